namespace Flipside.Services;

/// <summary>
/// A platform whose boards take a score with the run log that backs it (the online server, which plays the log again
/// before it takes the score).
/// </summary>
public interface IRunLogScores
{
    /// <summary>Posts a score with its run log (JSON lines); the result comes on the game thread.</summary>
    void ReportScore(long score, string board, string? runLog, Action<bool> callback);
}
