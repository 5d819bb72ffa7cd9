using Flipside.Progress;

namespace Flipside.Desktop;

/// <summary>The report's figures from the player's progress record: runs played, souls held, the longest run in metres.</summary>
internal readonly record struct ProgressFigures(long RunCount, long SoulsAvailable, long LongestRunDistance)
{
    /// <summary>Reads the figures from the live progress record (all 0 when there is none).</summary>
    public static ProgressFigures Read()
    {
        var record = GameInfo.GameInstance;
        return record is null ? default : new ProgressFigures(record.RunCount, record.SoulsAvailable, record.LongestRunDistance);
    }
}
