namespace Flipside.Server.Runs;

/// <summary>Whether a claimed score stands, and why not.</summary>
public readonly record struct RunVerdict(bool Accepted, string? Reason)
{
    /// <summary>The score stands.</summary>
    public static RunVerdict Accept() => new(true, null);

    /// <summary>The score is refused, for the reason given to the player.</summary>
    public static RunVerdict Reject(string reason) => new(false, reason);
}
