namespace Flipside.Look;

/// <summary>
/// Which of the run's extra effects play: the death shake and flash, the spark of a soul taken, the speed lines near the
/// top speed. The comfort options set <see cref="ReduceFlashing"/> and <see cref="ReduceMotion"/>; each effect also has
/// a switch of its own. Read every frame, so a change takes effect at once.
/// </summary>
public sealed class FeelSettings
{
    /// <summary>No full-screen flash (the death flash).</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>No screen shake and no speed lines.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>The short shake of the view when the runner dies.</summary>
    public bool DeathShake { get; set; } = true;

    /// <summary>The flash of light when the runner dies.</summary>
    public bool DeathFlash { get; set; } = true;

    /// <summary>A spark where each soul is taken.</summary>
    public bool SoulSparks { get; set; } = true;

    /// <summary>Streaks across the view near the top speed.</summary>
    public bool SpeedLines { get; set; } = true;

    /// <summary>Whether the death shake plays.</summary>
    public bool ShakeOn => DeathShake && !ReduceMotion;

    /// <summary>Whether the death flash plays.</summary>
    public bool FlashOn => DeathFlash && !ReduceFlashing;

    /// <summary>Whether a soul taken sparks.</summary>
    public bool SparksOn => SoulSparks && !ReduceFlashing;

    /// <summary>Whether speed lines show.</summary>
    public bool SpeedLinesOn => SpeedLines && !ReduceMotion;
}
