using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle, per component, in creation order within a step:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component exists on an object active in the hierarchy (at once, or at the end of
/// the scene's build batch, or when the object is first activated).</item>
/// <item><see cref="OnEnable"/>: after Awake, and whenever the component becomes enabled on an active object again.</item>
/// <item><see cref="Start"/>: once, at the start of the first step in which the component is enabled and active, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> then, after every component's update and the frame tasks, <see cref="LateUpdate"/>: once per step while enabled and active.</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationFocus"/>: when the host reports them, to active components.</item>
/// <item><see cref="OnApplicationQuit"/>: once, when the application is closing, to active components, before the host exits.</item>
/// <item><see cref="OnDisable"/> when it stops being enabled and active; <see cref="OnDestroy"/> when its destruction takes effect at the end of the step.</item>
/// </list>
/// Deactivating the object or destroying it ends the frame tasks that the component started.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool isEnabledCalled;

    /// <summary>The object the component is on.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene the component lives in.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The scene's clock.</summary>
    public SceneTime Time => GameObject.Scene.Time;

    /// <summary>The object's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>Whether per-step calls reach this component (together with the object's activity).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAwake && GameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    IsEnabledCalled = true;
                    OnEnable();
                }
                else if (IsEnabledCalled)
                {
                    IsEnabledCalled = false;
                    OnDisable();
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Set when destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsAwakeQueued { get; set; }

    internal bool IsStarted { get; set; }

    // True between OnEnable and OnDisable: exactly while the scene's per-step passes must see the component.
    internal bool IsEnabledCalled
    {
        get => isEnabledCalled;
        set
        {
            isEnabledCalled = value;
            if (value)
            {
                GameObject.Scene.JoinPasses(this);
            }
            else
            {
                GameObject.Scene.LeavePasses();
            }
        }
    }

    // Whether the scene's pass list holds the component (it may lag behind activity until the end of the step).
    internal bool InPasses { get; set; }

    internal int CreationIndex { get; set; }

    // The slot in the one registry (physics or rendering) that holds this component, or -1.
    internal int RegistrySlot { get; set; } = -1;

    /// <summary>Creation step.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>First-frame step.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Per-step call.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Per-step call after all updates and frame tasks.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Destruction step.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>The application is closing: the last chance to keep what must not be lost. No step follows.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a frame task owned by this component; its first step runs now.</summary>
    public FrameTask StartTask(IEnumerator<Wait> routine) => Scene.Tasks.Start(this, routine);

    /// <summary>Stops a frame task (no effect on one that has ended).</summary>
    public void StopTask(FrameTask? task) => task?.Stop();

    /// <summary>Stops every frame task this component started.</summary>
    public void StopAllTasks() => Scene.Tasks.StopAll(this);

    /// <summary>Shortcut for the object's component lookup.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Shortcut for the lookup on the object and its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Shortcut for the lookup on the object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The world position of the object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Whether the object's tag matches.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
}
