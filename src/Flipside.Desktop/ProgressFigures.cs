using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>The report's figures from the player's progress record: runs played, souls held, the longest run in metres.</summary>
internal readonly record struct ProgressFigures(long RunCount, long SoulsAvailable, long LongestRunDistance)
{
    /// <summary>
    /// Reads the figures for a scene. This build has no progress record yet, so every figure is 0; the integrator
    /// points this at the record once it exists.
    /// </summary>
    public static ProgressFigures Read(Scene scene)
    {
        _ = scene;
        return default;
    }
}
