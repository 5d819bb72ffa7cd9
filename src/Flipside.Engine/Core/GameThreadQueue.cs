using System.Collections.Concurrent;

namespace Flipside.Engine;

/// <summary>Actions handed to the game thread from any thread; drained in order at the start of each step.</summary>
public sealed class GameThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Adds an action; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>How many actions wait.</summary>
    public int Count => pending.Count;

    /// <summary>
    /// Runs every action queued before the call began, in order. Actions queued while draining wait for the next drain. A
    /// failing action does not stop the rest; its fault is handled by the <see cref="Faults"/> policy.
    /// </summary>
    public void Drain()
    {
        List<Exception>? kept = null;
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (CaughtFaultException e)
            {
                // Logged where it was caught (a worker posts its faults here, to reach the caller under test).
                (kept ??= new()).AddRange(e.InnerExceptions);
            }
            catch (Exception e)
            {
                if (Faults.Report("A queued game-thread action", e))
                {
                    (kept ??= new()).Add(e);
                }
            }
        }

        Faults.ThrowIfAny(kept);
    }

    /// <summary>
    /// Hands a fault caught off the game thread to the <see cref="Faults"/> policy: logged at once, and under test thrown at
    /// the next drain, to the caller that drains this queue.
    /// </summary>
    public void ReportFault(string what, Exception fault)
    {
        if (Faults.Report(what, fault))
        {
            Enqueue(() => throw new CaughtFaultException([fault]));
        }
    }
}
