namespace Flipside.Engine;

/// <summary>The clocks of a scene: the step's elapsed game time and the game time since the scene was loaded.</summary>
public sealed class SceneTime
{
    /// <summary>The default fixed step: 1/120 s.</summary>
    public const float DefaultStep = 1f / 120f;

    /// <summary>Game time of the current step, in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game time since the scene was loaded, in seconds (the scene clock).</summary>
    public double SinceLoadAsDouble { get; internal set; }

    /// <summary>The scene clock as a float.</summary>
    public float SinceLoad => (float)SinceLoadAsDouble;

    /// <summary>How many steps have begun since the scene was loaded.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Wall time of the host, unaffected by game-time scaling (seconds since the scene was made).</summary>
    public double RealtimeSinceStartup => System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;

    private readonly long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
}
