namespace Flipside.Desktop;

/// <summary>
/// Turns wall time into whole fixed steps: each frame the host runs as many steps as the wall clock owes, at most
/// <see cref="MaxStepsPerFrame"/>. Time owed beyond that is dropped, so a stall slows the game down instead of making it jump.
/// </summary>
internal sealed class FixedStepClock
{
    /// <summary>Most steps run before a frame is drawn.</summary>
    public const int MaxStepsPerFrame = 8;

    private double owed;

    /// <summary>Makes a clock for a step in seconds.</summary>
    public FixedStepClock(double step)
    {
        if (!(step > 0) || double.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "The fixed step must be a positive number of seconds.");
        }

        Step = step;
    }

    /// <summary>The fixed step in seconds.</summary>
    public double Step { get; }

    /// <summary>Wall time owed that has not yet become a step, in seconds.</summary>
    public double Owed => owed;

    /// <summary>Adds the wall time that passed since the last frame and returns how many steps to run now.</summary>
    public int Advance(double wallSeconds)
    {
        if (wallSeconds > 0 && !double.IsInfinity(wallSeconds))
        {
            owed += wallSeconds;
        }

        // A tiny tolerance keeps a frame of exactly one step from rounding down to none.
        var steps = (int)Math.Min(MaxStepsPerFrame, Math.Floor((owed + Step * 1e-6) / Step));
        owed = Math.Max(0, owed - steps * Step);
        if (steps == MaxStepsPerFrame && owed > Step)
        {
            owed = 0;
        }

        return steps;
    }
}
