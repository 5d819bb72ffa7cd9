/*
 * Records the order of component lifecycle calls for tests to compare. Several probes can share
 * one list, which then shows how their calls interleave, told apart by id. The optional actions
 * let a test change things from inside Awake or Update.
 */
namespace Flipside.Engine.Tests;

/// <summary>A component that writes each lifecycle call into a shared log as "id.Call" and can run an action in its per-frame call.</summary>
internal sealed class Probe : Component
{
    private readonly List<string> log;

    public Probe(List<string> log, string id)
    {
        this.log = log;
        Id = id;
    }

    public string Id { get; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    /// <summary>
    /// The entry is added before the action runs, so calls that the action sets off appear after it
    /// in the log.
    /// </summary>
    protected internal override void Awake()
    {
        log.Add($"{Id}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => log.Add($"{Id}.OnEnable");

    protected internal override void Start() => log.Add($"{Id}.Start");

    protected internal override void Update()
    {
        log.Add($"{Id}.Update");
        // Runs on each Update while set, so an action meant to happen once must guard itself or
        // clear OnUpdate.
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => log.Add($"{Id}.LateUpdate");

    protected internal override void OnDisable() => log.Add($"{Id}.OnDisable");

    protected internal override void OnDestroy() => log.Add($"{Id}.OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => log.Add($"{Id}.Pause({paused})");

    protected internal override void OnApplicationFocus(bool focused) => log.Add($"{Id}.Focus({focused})");

    protected internal override void OnApplicationQuit() => log.Add($"{Id}.Quit");
}
