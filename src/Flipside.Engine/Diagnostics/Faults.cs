namespace Flipside.Engine;

/// <summary>
/// The one policy for faults in game code that a runner catches so that the game goes on (a frame task, a queued
/// game-thread action, a platform job): the fault is always logged as an error, and under test (<see cref="Strict"/>)
/// it is also thrown to whoever ran the runner, once the runner has finished its round, so the test that caused it
/// fails instead of passing over a line in the log.
/// </summary>
public static class Faults
{
    private static readonly AsyncLocal<int> Tolerating = new();
    private static bool strict;

    /// <summary>Whether caught faults fail their caller; test assemblies switch it on as they load.</summary>
    public static bool Strict
    {
        get => strict && Tolerating.Value == 0;
        set => strict = value;
    }

    /// <summary>
    /// Until disposed, on this thread and the work it starts, caught faults are only logged, as in a release build: for
    /// the tests of that behaviour itself.
    /// </summary>
    public static IDisposable Tolerate()
    {
        Tolerating.Value++;
        return new Toleration();
    }

    /// <summary>Logs a fault that a runner caught (<paramref name="what"/> names the work); true when it must fail the caller too.</summary>
    public static bool Report(string what, Exception fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        Log.Error($"{what} failed: {fault}");
        return Strict;
    }

    /// <summary>Throws the faults a runner kept for its caller, if it kept any.</summary>
    public static void ThrowIfAny(List<Exception>? kept)
    {
        if (kept is { Count: > 0 })
        {
            var faults = kept.ToArray();
            kept.Clear();
            throw new CaughtFaultException(faults);
        }
    }

    private sealed class Toleration : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                Tolerating.Value--;
            }
        }
    }
}
