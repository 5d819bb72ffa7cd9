namespace Flipside.Engine;

/// <summary>A handle on a running routine: it can be stopped and waited for.</summary>
public sealed class FrameTask
{
    private IEnumerator<Wait>? routine;
    private List<FrameTask>? waiters;

    internal FrameTask(TaskScheduler scheduler, Component owner, IEnumerator<Wait> routine)
    {
        Scheduler = scheduler;
        Owner = owner;
        this.routine = routine;
    }

    internal TaskScheduler Scheduler { get; }

    /// <summary>The component that started the task.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine ends or the task is stopped.</summary>
    public bool IsRunning => routine is not null;

    internal WaitKind WaitingKind { get; set; }

    internal double ResumeAt { get; set; }

    internal long ParkedFrame { get; set; }

    /// <summary>Ends the task now; tasks waiting for it go on in this step.</summary>
    public void Stop()
    {
        if (End())
        {
            WakeWaiters();
        }
    }

    internal bool End()
    {
        if (routine is null)
        {
            return false;
        }

        var r = routine;
        routine = null;
        r.Dispose();
        return true;
    }

    internal void AddWaiter(FrameTask waiter) => (waiters ??= new List<FrameTask>(1)).Add(waiter);

    internal void WakeWaiters()
    {
        if (waiters is null)
        {
            return;
        }

        var list = waiters;
        waiters = null;
        foreach (var w in list)
        {
            if (w.IsRunning && w.WaitingKind is WaitKind.Task or WaitKind.Routine)
            {
                w.Scheduler.Advance(w);
            }
        }
    }

    // Runs the routine up to its next wait; returns false when it has ended.
    internal bool MoveNext(out Wait wait)
    {
        wait = default;
        var r = routine;
        if (r is null)
        {
            return false;
        }

        bool more;
        try
        {
            more = r.MoveNext();
        }
        catch (Exception e)
        {
            if (Faults.Report($"Frame task of {Owner.GetType().Name} on '{Owner.GameObject.Name}'", e))
            {
                Scheduler.KeepFault(e);
            }

            more = false;
        }

        // The step may have stopped its own task (directly, or by switching off or destroying its owner).
        if (!more || routine is null)
        {
            End();
            return false;
        }

        wait = r.Current;
        return true;
    }
}
