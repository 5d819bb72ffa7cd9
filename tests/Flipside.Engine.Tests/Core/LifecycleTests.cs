/*
 * Pins down when a scene calls the lifecycle steps of its components and in what order. Probes
 * append "id.Step" entries to one shared log, and each test compares that log with a full expected
 * list, so a missing, extra or misplaced call fails. Several tests clear the log after their
 * setup, so that only the calls under test remain. Hooks on the probes make changes from inside a
 * running step.
 */
namespace Flipside.Engine.Tests;

public class LifecycleTests
{
    private readonly Scene scene = new(seed: 1);
    private readonly List<string> log = new();

    /// <summary>
    /// Outside a batch and on an active object, Awake and OnEnable have already run when this
    /// returns. An OnAwake hook set on the returned probe therefore fires only if waking was held
    /// back by a batch or an inactive object.
    /// </summary>
    private Probe Add(GameObject obj, string id) => obj.AddComponent(new Probe(log, id));

    [Fact]
    public void AComponentOnAnActiveObjectWakesAtOnce()
    {
        Add(new GameObject(scene, "A"), "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
    }

    [Fact]
    public void InsideABuildBatchCreationStepsWaitForItsEndAndRunInCreationOrder()
    {
        using (scene.BeginBatch())
        {
            var root = new GameObject(scene, "Root");
            Add(root, "a");
            // Closing this inner batch must not wake anything: the log is still empty after it,
            // and only the end of the outer batch releases both components.
            using (scene.BeginBatch())
            {
                Add(new GameObject(scene, "Child", root), "b");
            }

            Assert.Empty(log);
        }

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
    }

    [Fact]
    public void AnInstanceMadeInACreationStepWakesAtOnceAndTheRestOfTheBatchKeepsItsOrder()
    {
        var template = new Template("Made", s =>
        {
            var made = new GameObject(s, "Made");
            Add(made, "made");
            return made;
        });
        using (scene.BeginBatch())
        {
            // The hook can be set after Add because the open batch holds back Awake until the
            // block ends.
            Add(new GameObject(scene, "A"), "a").OnAwake = p =>
            {
                // This runs while the outer batch is being released. The new instance wakes before
                // Instantiate returns, so both "made" entries precede "a.instantiated", while
                // "a.OnEnable" and all of "b" still follow.
                p.Scene.Instantiate(template);
                log.Add("a.instantiated");
            };
            Add(new GameObject(scene, "B"), "b");
        }

        Assert.Equal(new[] { "a.Awake", "made.Awake", "made.OnEnable", "a.instantiated", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
    }

    [Fact]
    public void AComponentUnderAnInactiveAncestorWakesOnItsFirstActivationOnly()
    {
        var parent = new GameObject(scene, "Parent");
        parent.SetActive(false);
        var probe = Add(new GameObject(scene, "Child", parent), "a");
        // A step under an inactive parent gives the component nothing, not even Awake.
        scene.Step(0.01f);
        Assert.Empty(log);

        parent.SetActive(true);
        scene.Step(0.01f);
        // The second round trip adds only OnDisable and OnEnable: Awake and Start are not
        // repeated. No step follows, so no further Update is expected.
        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable" }, log);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void ACreationStepRunByActivationMayAddAComponentToItsOwnObject()
    {
        var obj = new GameObject(scene, "Late");
        obj.SetActive(false);
        // Awake is still pending because the object is inactive, so the hook is in place in time.
        // When it runs, the object already counts as active, so "b" goes through Awake and
        // OnEnable before "a" reaches its own OnEnable.
        Add(obj, "a").OnAwake = p => Add(p.GameObject, "b");

        obj.SetActive(true);

        Assert.Equal(new[] { "a.Awake", "b.Awake", "b.OnEnable", "a.OnEnable" }, log);
    }

    [Fact]
    public void EachStepRunsFirstFrameStepsThenUpdatesThenLateUpdatesInCreationOrder()
    {
        var first = new GameObject(scene, "First");
        var second = new GameObject(scene, "Second");
        Add(first, "a");
        Add(second, "b");
        // This third component sits on the first object but is made after "b". The expected order
        // a, b, c thus shows that calls follow component creation and are not grouped by object.
        Add(first, "c");
        log.Clear();

        scene.Step(0.01f);
        scene.Step(0.01f);

        Assert.Equal(
            new[]
            {
                "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
                "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
            },
            log);
    }

    [Fact]
    public void AComponentAddedDuringAStepWakesAtOnceAndStartsInTheNextStep()
    {
        var host = Add(new GameObject(scene, "Host"), "a");
        host.OnUpdate = p =>
        {
            // The hook removes itself first, otherwise the second step would add another "late"
            // component.
            p.OnUpdate = null;
            Add(p.GameObject, "late");
        };
        scene.Step(0.01f);
        scene.Step(0.01f);

        // In the step that adds it, "late" gets only Awake and OnEnable, not even the LateUpdate
        // that is still to come. The next step runs its Start before any Update.
        Assert.Equal(
            new[]
            {
                "a.Awake", "a.OnEnable", "a.Start", "a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate",
                "late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate",
            },
            log);
    }

    [Fact]
    public void ADisabledComponentGetsNoPerFrameCallsUntilEnabledAgain()
    {
        var probe = Add(new GameObject(scene, "A"), "a");
        scene.Step(0.01f);
        log.Clear();

        // OnDisable is logged by the assignment itself, and the step after it adds nothing. Start
        // is absent from the expected list because it already ran in the first step.
        probe.Enabled = false;
        scene.Step(0.01f);
        probe.Enabled = true;
        scene.Step(0.01f);

        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void PauseFocusAndQuitReachOnlyActiveEnabledComponentsAndQuitOnlyOnce()
    {
        Add(new GameObject(scene, "A"), "a");
        var hidden = new GameObject(scene, "Hidden");
        Add(hidden, "hidden");
        hidden.SetActive(false);
        // Disabling logs an OnDisable for "off", as hiding does for "hidden". The clear below
        // drops both.
        Add(new GameObject(scene, "Off"), "off").Enabled = false;
        log.Clear();

        scene.NotifyApplicationPause(true);
        scene.NotifyApplicationFocus(false);
        scene.NotifyApplicationPause(false);
        scene.NotifyApplicationQuit();
        scene.NotifyApplicationQuit();

        Assert.Equal(new[] { "a.Pause(True)", "a.Focus(False)", "a.Pause(False)", "a.Quit" }, log);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheStepAfterEveryPerFrameCallAndTask()
    {
        var killer = Add(new GameObject(scene, "Killer"), "killer");
        var victimObject = new GameObject(scene, "Victim");
        var victim = Add(victimObject, "victim");
        var child = Add(new GameObject(scene, "Child", victimObject), "child");
        // This step gets the Start calls out of the way, so the list checked later holds only
        // per-frame and destruction calls.
        scene.Step(0.01f);

        IEnumerator<Wait> Ticking()
        {
            while (true)
            {
                log.Add("victim.task");
                yield return Wait.NextFrame;
            }
        }

        var task = victim.StartTask(Ticking());
        // Clearing after StartTask keeps the expected list free of whatever the routine logs on
        // being started.
        log.Clear();
        killer.OnUpdate = p =>
        {
            p.OnUpdate = null;
            // Destroy only marks the object. It is pending but not yet destroyed, and the victim,
            // its child and its task still get their turn in this step.
            scene.Destroy(victimObject);
            Assert.False(victimObject.IsDestroyed);
            Assert.True(victimObject.IsPendingDestroy);
        };
        scene.Step(0.01f);

        // Tasks run between the Update and LateUpdate passes. At the end of the step every
        // OnDisable comes before the first OnDestroy, with the parent ahead of the child in both.
        Assert.Equal(
            new[]
            {
                "killer.Update", "victim.Update", "child.Update", "victim.task",
                "killer.LateUpdate", "victim.LateUpdate", "child.LateUpdate",
                "victim.OnDisable", "child.OnDisable", "victim.OnDestroy", "child.OnDestroy",
            },
            log);
        Assert.True(victimObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(task.IsRunning);
        Assert.DoesNotContain(victimObject, scene.Roots);
        var remaining = new List<Probe>();
        // Including inactive objects makes the check strict: a victim that was merely switched off
        // would still be found here.
        scene.FindObjectsOfType(remaining, includeInactive: true);
        Assert.Equal(new[] { "killer" }, remaining.Select(r => r.Id));

        log.Clear();
        scene.Step(0.01f);
        Assert.Equal(new[] { "killer.Update", "killer.LateUpdate" }, log);
    }

    [Fact]
    public void DestroyingAnObjectThatNeverWokeCallsNoDestructionStep()
    {
        var obj = new GameObject(scene, "Asleep");
        // Switching the object off before adding the component keeps Awake from running. Without
        // an Awake there is no OnDisable or OnDestroy either, yet the object itself is destroyed.
        obj.SetActive(false);
        Add(obj, "a");
        scene.Destroy(obj);
        scene.Step(0.01f);

        Assert.Empty(log);
        Assert.True(obj.IsDestroyed);
    }
}
