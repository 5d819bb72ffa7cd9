namespace Flipside.Replays;

/// <summary>The last line of a run log: how the run ended, which a replay must reach again exactly.</summary>
public sealed record RunLogResult
{
    /// <summary>The run's whole metres.</summary>
    public int Distance { get; init; }

    /// <summary>Souls picked up, before the character's multiplier.</summary>
    public int Souls { get; init; }

    /// <summary>Souls earned: picked up, times the multiplier, floored.</summary>
    public int SoulsEarned { get; init; }

    /// <summary>Jumps taken.</summary>
    public int Jumps { get; init; }

    /// <summary>The controller steps of the deaths, in order.</summary>
    public IReadOnlyList<int> DeathSteps { get; init; } = [];

    /// <summary>Lives lost to obstacles.</summary>
    public int Deaths => DeathSteps.Count;

    /// <summary>The controller steps the run took until it was folded.</summary>
    public int Steps { get; init; }

    /// <summary>The fingerprint of the runner's path (see <see cref="RunTrace"/>).</summary>
    public string Fingerprint { get; init; } = "";

    /// <summary>Whether another result is the same run's: every figure equal.</summary>
    public bool SameAs(RunLogResult other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Distance == other.Distance && Souls == other.Souls && SoulsEarned == other.SoulsEarned && Jumps == other.Jumps
            && Steps == other.Steps && Fingerprint == other.Fingerprint && DeathSteps.SequenceEqual(other.DeathSteps);
    }
}
