namespace Flipside.Replays;

/// <summary>How a replay ended: the figures the replayed run reached, and whether they are the log's.</summary>
public sealed record ReplayOutcome(RunLogResult Result, bool Matches, string Reason)
{
    /// <summary>"match" or "mismatch", as the report says it.</summary>
    public string Verdict => Matches ? "match" : "mismatch";
}
