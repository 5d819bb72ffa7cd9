namespace Flipside.Services.Online;

/// <summary>A report waiting in the offline queue, with the request id that makes posting it twice count once.</summary>
/// <param name="Kind">What it reports: <see cref="Score"/>, <see cref="Increment"/> or <see cref="Unlock"/>.</param>
/// <param name="Target">The board or the achievement.</param>
/// <param name="Value">The score, or the steps of an increment (0 for an unlock).</param>
/// <param name="RequestId">Made once, when the report was made; every post of it sends the same.</param>
/// <param name="Made">When the report was made.</param>
/// <param name="RunLog">A score's run log, which the server plays again before it takes the score; null for others.</param>
internal sealed record QueuedAction(string Kind, string Target, long Value, string RequestId, DateTimeOffset Made, string? RunLog = null)
{
    /// <summary>A score for a board.</summary>
    public const string Score = "score";

    /// <summary>Steps added to an achievement.</summary>
    public const string Increment = "increment";

    /// <summary>An achievement unlocked.</summary>
    public const string Unlock = "unlock";

    /// <summary>A new report with a fresh request id.</summary>
    public static QueuedAction Make(string kind, string target, long value, string? runLog = null) => new(kind, target, value, Guid.NewGuid().ToString("N"), DateTimeOffset.UtcNow, runLog);
}
