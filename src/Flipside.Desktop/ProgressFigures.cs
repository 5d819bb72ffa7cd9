using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>The report's figures from the player's progress record: runs played, souls held, the longest run in metres.</summary>
internal readonly record struct ProgressFigures(long RunCount, long SoulsAvailable, long LongestRunDistance)
{
    /// <summary>The figures of the live progress record; all 0 before the game has made one.</summary>
    public static ProgressFigures Read(Scene scene)
    {
        _ = scene;
        return GameInfo.GameInstance is { } record
            ? new ProgressFigures(record.RunCount, record.SoulsAvailable, record.LongestRunDistance)
            : default;
    }
}
