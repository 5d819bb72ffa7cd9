using System.Numerics;
using System.Reflection;

namespace Flipside.Engine;

/// <summary>
/// One scene: its objects, the components in creation order, its clocks, random generator, frame tasks, tweens, physics,
/// input and interface. <see cref="Step"/> runs one fixed step:
/// advance the clocks; drain the game-thread queue; the interface handles pointer input; first-frame steps of components
/// not yet started; per-step calls; frame tasks; tweens; particle emitters; late per-step calls; destruction of objects
/// requested during the step; the per-step passes updated for components enabled or disabled; input of the step cleared.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> awakeQueue = new();
    private readonly List<GameObject> destroyQueue = new();

    // The per-step passes see only enabled components on active objects, in creation order. New components append to
    // passList; components enabled again wait in passJoiners (sorted) and are merged in at the end of the step, when the
    // ones that left are dropped, so parking and lending objects costs nothing per step and O(1) per component.
    private List<Component> passList = new();
    private List<Component> passSpare = new();
    private readonly List<Component> passJoiners = new();
    private int joinerCursor = int.MaxValue;
    private bool passesDirty;
    private readonly Dictionary<Type, bool> stepCallsByType = new();
    private int batchDepth;
    private int flushDepth;
    private int creationCounter;
    private bool componentsDirty;
    private bool quitNotified;

    /// <summary>Makes an empty scene; a null seed seeds the shared generator from the clock.</summary>
    public Scene(int? seed = null)
    {
        Time = new SceneTime();
        Random = new SharedRandom(seed);
        Tasks = new TaskScheduler(this);
        Tweens = new Tweener();
        Physics = new Physics2D();
        Input = new InputState();
        Rendering = new RenderWorld();
        Ui = new UiSystem(this);
    }

    /// <summary>The scene's clocks.</summary>
    public SceneTime Time { get; }

    /// <summary>The shared uniform generator.</summary>
    public SharedRandom Random { get; }

    /// <summary>The frame tasks.</summary>
    public TaskScheduler Tasks { get; }

    /// <summary>The value-tweening facility.</summary>
    public Tweener Tweens { get; }

    /// <summary>2D physics queries.</summary>
    public Physics2D Physics { get; }

    /// <summary>The step's device-neutral input.</summary>
    public InputState Input { get; }

    /// <summary>What the host draws: renderers, emitters, cameras.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>The interface layer.</summary>
    public UiSystem Ui { get; }

    /// <summary>Work handed to the game thread from other threads.</summary>
    public GameThreadQueue GameThread { get; } = new();

    /// <summary>What the game keeps for this scene (its single instances, its facades' state); the engine only carries it.</summary>
    public object? Context { get; set; }

    /// <summary>Set when the game asked to quit; the host ends the loop.</summary>
    public bool QuitRequested { get; private set; }

    [ThreadStatic]
    private static Scene? current;

    /// <summary>The scene whose step (or frame task) is running on this thread, or null outside any.</summary>
    public static Scene? Current => current;

    internal static Scene? Enter(Scene scene)
    {
        var previous = current;
        current = scene;
        return previous;
    }

    internal static void Exit(Scene? previous) => current = previous;

    /// <summary>Objects at the root, in order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Asks the host to quit the application.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Counts the live objects of the scene (all depths).</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var r in roots)
        {
            n += CountTree(r);
        }

        return n;
    }

    private static int CountTree(GameObject o)
    {
        var n = 1;
        foreach (var c in o.Children)
        {
            n += CountTree(c);
        }

        return n;
    }

    /// <summary>Defers creation steps until the returned scope ends, so a whole tree is built before any component wakes.</summary>
    public BuildBatch BeginBatch()
    {
        batchDepth++;
        return new BuildBatch(this, awakeQueue.Count);
    }

    internal void EndBatch(int queueStart)
    {
        if (--batchDepth != 0)
        {
            return;
        }

        // A batch that ends inside a creation step (an Awake that instantiates) wakes only what it built, at once, and
        // leaves the components queued before it to the flush that is already under way, in their order.
        if (flushDepth > 0)
        {
            FlushAwake(queueStart);
        }
        else
        {
            FlushAwake(0);
        }
    }

    /// <summary>Builds an instance of a template; the root carries the template's name. Creation steps run once the tree is complete.</summary>
    public GameObject Instantiate(ITemplate template, GameObject? parent = null, Vector3? position = null)
    {
        using (BeginBatch())
        {
            var root = template.Build(this);
            root.Name = template.Name;
            if (parent is not null)
            {
                root.SetParent(parent, worldPositionStays: false);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            return root;
        }
    }

    /// <summary>Asks for an object (and its descendants) to be destroyed at the end of the step.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }

        obj.IsPendingDestroy = true;
        destroyQueue.Add(obj);
    }

    /// <summary>The first component of a type on an active object (any object with includeInactive), in creation order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Fills results with every component of a type, in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first root object with a name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Runs one step of the given game time.</summary>
    public void Step(float deltaTime)
    {
        var previous = Enter(this);
        try
        {
            StepInside(deltaTime);
        }
        finally
        {
            Exit(previous);
        }
    }

    private void StepInside(float deltaTime)
    {
        Time.DeltaTime = deltaTime;
        Time.SinceLoadAsDouble += deltaTime;
        Time.FrameCount++;
        Input.BeginStep();
        GameThread.Drain();
        Ui.ProcessInput();

        RunPass(StepPass.Start);
        RunPass(StepPass.Update);
        Tasks.Tick();
        Tweens.Tick(deltaTime);
        Rendering.TickEmitters(deltaTime);
        RunPass(StepPass.LateUpdate);

        ProcessDestroyQueue();
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.IsDestroyed);
            componentsDirty = false;
        }

        RebuildPasses();

        Input.EndStep();
        Tasks.ThrowKeptFaults();
    }

    private enum StepPass
    {
        Start,
        Update,
        LateUpdate,
    }

    private void RunPass(StepPass pass)
    {
        // Components made during the pass wait for the next one, as components enabled again behind the cursor do.
        var limit = creationCounter;
        var i = 0;
        var visited = -1;
        joinerCursor = 0;
        while (true)
        {
            var a = i < passList.Count ? passList[i] : null;
            var b = joinerCursor < passJoiners.Count ? passJoiners[joinerCursor] : null;
            Component c;
            if (b is null || (a is not null && a.CreationIndex < b.CreationIndex))
            {
                if (a is null)
                {
                    break;
                }

                c = a;
                i++;
            }
            else
            {
                c = b;
                joinerCursor++;
            }

            if (c.CreationIndex >= limit)
            {
                break;
            }

            // A component switched back on behind the pass waits for the next step.
            if (c.CreationIndex < visited)
            {
                continue;
            }

            visited = c.CreationIndex;
            switch (pass)
            {
                case StepPass.Start:
                    if (!c.IsStarted && c.IsAwake && c.IsActiveAndEnabled)
                    {
                        c.IsStarted = true;
                        Guard(c, static x => x.Start());
                    }

                    break;
                case StepPass.Update:
                    if (c.IsStarted && c.IsActiveAndEnabled)
                    {
                        c.Update();
                    }

                    break;
                default:
                    if (c.IsStarted && c.IsActiveAndEnabled)
                    {
                        c.LateUpdate();
                    }

                    break;
            }
        }

        joinerCursor = int.MaxValue;
    }

    internal void JoinPasses(Component c)
    {
        if (c.InPasses || !HasStepCalls(c))
        {
            return;
        }

        c.InPasses = true;
        if (passList.Count == 0 || passList[^1].CreationIndex < c.CreationIndex)
        {
            passList.Add(c);
            return;
        }

        var at = passJoiners.Count;
        while (at > 0 && passJoiners[at - 1].CreationIndex > c.CreationIndex)
        {
            at--;
        }

        passJoiners.Insert(at, c);
        if (at < joinerCursor && joinerCursor != int.MaxValue)
        {
            joinerCursor++;
        }

        passesDirty = true;
    }

    internal void LeavePasses() => passesDirty = true;

    // Colliders, renderers and other data-only components have no per-step calls: the passes never need to see them.
    private bool HasStepCalls(Component c)
    {
        var type = c.GetType();
        if (!stepCallsByType.TryGetValue(type, out var has))
        {
            has = Overrides(type, nameof(Component.Start)) || Overrides(type, nameof(Component.Update)) || Overrides(type, nameof(Component.LateUpdate));
            stepCallsByType.Add(type, has);
        }

        return has;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private void RebuildPasses()
    {
        if (!passesDirty)
        {
            return;
        }

        passesDirty = false;
        var merged = passSpare;
        merged.Clear();
        int i = 0, j = 0;
        while (i < passList.Count || j < passJoiners.Count)
        {
            Component c;
            if (j >= passJoiners.Count || (i < passList.Count && passList[i].CreationIndex < passJoiners[j].CreationIndex))
            {
                c = passList[i++];
            }
            else
            {
                c = passJoiners[j++];
            }

            if (c.IsEnabledCalled && !c.IsDestroyed)
            {
                merged.Add(c);
            }
            else
            {
                c.InPasses = false;
            }
        }

        passJoiners.Clear();
        passSpare = passList;
        passSpare.Clear();
        passList = merged;
    }

    /// <summary>Tells every active component that the application paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i].IsActiveAndEnabled && components[i].IsAwake)
            {
                components[i].OnApplicationPause(paused);
            }
        }
    }

    /// <summary>Tells every active component that the application gained or lost focus.</summary>
    public void NotifyApplicationFocus(bool focused)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i].IsActiveAndEnabled && components[i].IsAwake)
            {
                components[i].OnApplicationFocus(focused);
            }
        }
    }

    /// <summary>Tells every active component, once, that the application is closing; later calls do nothing.</summary>
    public void NotifyApplicationQuit()
    {
        if (quitNotified)
        {
            return;
        }

        quitNotified = true;
        var previous = Enter(this);
        try
        {
            // Components added by another's last work need no notice.
            var count = components.Count;
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && c.IsAwake)
                {
                    Guard(c, static x => x.OnApplicationQuit());
                }
            }
        }
        finally
        {
            Exit(previous);
        }
    }

    private static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e}");
            throw;
        }
    }

    private long transformStamps;

    // A fresh stamp for a transform that changed, and for everything under it (see Transform.FrameStamp).
    internal long NextTransformStamp() => ++transformStamps;

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal void RegisterComponent(Component c)
    {
        c.CreationIndex = creationCounter++;
        components.Add(c);
    }

    internal void RequestAwake(Component c)
    {
        if (c.IsAwake || c.IsAwakeQueued)
        {
            return;
        }

        if (batchDepth > 0)
        {
            c.IsAwakeQueued = true;
            awakeQueue.Add(c);
            return;
        }

        Wake(c);
    }

    private void FlushAwake(int start)
    {
        flushDepth++;
        try
        {
            // Components added by creation steps run too, after the ones queued before them.
            for (var i = start; i < awakeQueue.Count; i++)
            {
                var c = awakeQueue[i];
                c.IsAwakeQueued = false;
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                {
                    Wake(c);
                }
            }
        }
        finally
        {
            flushDepth--;
        }

        awakeQueue.RemoveRange(start, awakeQueue.Count - start);
    }

    private void Wake(Component c)
    {
        if (c.IsAwake)
        {
            return;
        }

        c.IsAwake = true;
        c.Awake();
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.IsEnabledCalled)
        {
            c.IsEnabledCalled = true;
            c.OnEnable();
        }
    }

    internal void OnComponentActivated(Component c)
    {
        if (!c.IsAwake)
        {
            RequestAwake(c);
            return;
        }

        if (c.Enabled && !c.IsEnabledCalled)
        {
            c.IsEnabledCalled = true;
            c.OnEnable();
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        Tasks.StopAll(c);
        if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            c.OnDisable();
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destruction requested by destruction steps takes effect in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyTree(destroyQueue[i], detach: true);
        }

        destroyQueue.Clear();
    }

    private void DestroyTree(GameObject o, bool detach)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            DisableTree(o);
        }

        MarkDestroyed(o);
        if (detach)
        {
            o.DetachFromParentOnDestroy();
        }
    }

    private void DisableTree(GameObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            OnComponentDeactivated(list[i]);
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DisableTree(children[i]);
        }
    }

    private void MarkDestroyed(GameObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        foreach (var c in o.ComponentList)
        {
            Tasks.StopAll(c);
        }

        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            if (c.IsAwake)
            {
                c.OnDestroy();
            }

            c.IsDestroyed = true;
        }

        componentsDirty = true;
        foreach (var child in o.ChildList)
        {
            MarkDestroyed(child);
        }
    }
}
