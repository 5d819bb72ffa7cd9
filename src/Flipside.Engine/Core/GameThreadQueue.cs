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

    /// <summary>Runs every action queued before the call began, in order. Actions queued while draining wait for the next drain.</summary>
    public void Drain()
    {
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A queued game-thread action failed: {e}");
            }
        }
    }
}
