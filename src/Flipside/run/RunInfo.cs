namespace Flipside;

/// <summary>The statistics of one run, by value; whole metres and souls are read through the floored derived values.</summary>
public struct RunInfo
{
    /// <summary>Light souls picked up.</summary>
    public int LightSouls;

    /// <summary>Dark souls picked up.</summary>
    public int DarkSouls;

    /// <summary>Soul multiplier of the runner's character, copied when a life ends; 0 until then.</summary>
    public float SoulMultiplier;

    /// <summary>Jumps started on the regular side.</summary>
    public int RegularJumps;

    /// <summary>Jumps started on the inverted side.</summary>
    public int InvertedJumps;

    /// <summary>Metres run on the regular side.</summary>
    public float RegularRunDistance;

    /// <summary>Metres run on the inverted side.</summary>
    public float InvertedRunDistance;

    /// <summary>Seconds run on the regular side.</summary>
    public float RegularPlayedTime;

    /// <summary>Seconds run on the inverted side.</summary>
    public float InvertedPlayedTime;

    /// <summary>How the run was continued after its first death.</summary>
    public ExtraLifeType ExtraLife;

    /// <summary>The runner was on the inverted side when its latest life ended.</summary>
    public bool IsInvertedDeath;

    /// <summary>How a run was continued.</summary>
    public enum ExtraLifeType
    {
        None = 0,
        VideoAd = 1,
        Souls = 2,
    }

    /// <summary>Both kinds of souls.</summary>
    public readonly int Souls => LightSouls + DarkSouls;

    /// <summary>floor(multiplier × souls), the product taken in 32-bit float.</summary>
    public readonly int SoulsWithMultiplier => (int)MathF.Floor(SoulMultiplier * (LightSouls + DarkSouls));

    /// <summary>Both sides' jumps.</summary>
    public readonly int Jumps => RegularJumps + InvertedJumps;

    /// <summary>Whole metres on the regular side.</summary>
    public readonly int RoundedRegularRunDistance => (int)MathF.Floor(RegularRunDistance);

    /// <summary>Whole metres on the inverted side.</summary>
    public readonly int RoundedInvertedRunDistance => (int)MathF.Floor(InvertedRunDistance);

    /// <summary>The run's distance: each side floored, then added.</summary>
    public readonly int RoundedRunDistance => RoundedRegularRunDistance + RoundedInvertedRunDistance;

    /// <summary>Seconds on both sides.</summary>
    public readonly float PlayedTime => RegularPlayedTime + InvertedPlayedTime;
}
