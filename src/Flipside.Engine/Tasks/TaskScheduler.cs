namespace Flipside.Engine;

/// <summary>Advances the frame tasks of one scene once per step, in the order they were started.</summary>
public sealed class TaskScheduler
{
    private const double TimeEpsilon = 1e-7;
    private readonly Scene scene;
    private readonly List<FrameTask> tasks = new();
    private List<Exception>? keptFaults;

    internal TaskScheduler(Scene scene) => this.scene = scene;

    /// <summary>How many tasks are running.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in tasks)
            {
                if (t.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts a task; its first step runs before this returns. An owner that is not active gets a task that has already ended.</summary>
    public FrameTask Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(this, owner, routine);
        if (owner.IsDestroyed || owner.GameObject.IsPendingDestroy || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A frame task cannot start on inactive '{owner.GameObject.Name}'.");
            task.End();
            return task;
        }

        tasks.Add(task);
        Advance(task);

        // Started from outside a step (a test, a host): its first step's fault goes straight back to the starter.
        if (Scene.Current != scene)
        {
            ThrowKeptFaults();
        }

        return task;
    }

    /// <summary>Stops every task of an owner; tasks of other owners that wait for them go on.</summary>
    public void StopAll(Component owner)
    {
        // By index: ending a routine runs its finally blocks, which may start tasks of other owners.
        List<FrameTask>? ended = null;
        for (var i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.Owner == owner && t.End())
            {
                (ended ??= new List<FrameTask>()).Add(t);
            }
        }

        if (ended is not null)
        {
            foreach (var t in ended)
            {
                t.WakeWaiters();
            }
        }
    }

    // Steps a task until it parks on a wait that is not yet satisfied, or ends.
    internal void Advance(FrameTask task)
    {
        var previous = Scene.Enter(scene);
        try
        {
            AdvanceInside(task);
        }
        finally
        {
            Scene.Exit(previous);
        }
    }

    private void AdvanceInside(FrameTask task)
    {
        while (task.MoveNext(out var wait))
        {
            switch (wait.Kind)
            {
                case WaitKind.NextFrame:
                    Park(task, WaitKind.NextFrame, 0);
                    return;
                case WaitKind.Seconds:
                    Park(task, WaitKind.Seconds, scene.Time.SinceLoadAsDouble + Math.Max(0, wait.Duration));
                    return;
                case WaitKind.Task:
                    if (wait.Task!.IsRunning)
                    {
                        Park(task, WaitKind.Task, 0);
                        wait.Task.AddWaiter(task);
                        return;
                    }

                    break;
                case WaitKind.Routine:
                    var child = Start(task.Owner, wait.Routine!);
                    if (child.IsRunning)
                    {
                        Park(task, WaitKind.Routine, 0);
                        child.AddWaiter(task);
                        return;
                    }

                    break;
            }
        }

        task.WakeWaiters();
    }

    private void Park(FrameTask task, WaitKind kind, double resumeAt)
    {
        task.WaitingKind = kind;
        task.ResumeAt = resumeAt;
        task.ParkedFrame = scene.Time.FrameCount;
    }

    // Faults of tasks kept for the caller of the step under test (see Faults).
    internal void KeepFault(Exception fault) => (keptFaults ??= new()).Add(fault);

    internal void ThrowKeptFaults() => Faults.ThrowIfAny(keptFaults);

    internal void Tick()
    {
        var now = scene.Time.SinceLoadAsDouble;
        var frame = scene.Time.FrameCount;
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning || t.ParkedFrame == frame)
            {
                continue;
            }

            if (t.WaitingKind == WaitKind.NextFrame || (t.WaitingKind == WaitKind.Seconds && now + TimeEpsilon >= t.ResumeAt))
            {
                Advance(t);
            }
        }

        tasks.RemoveAll(static t => !t.IsRunning);
    }
}
