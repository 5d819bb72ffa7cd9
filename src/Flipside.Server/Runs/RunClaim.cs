namespace Flipside.Server.Runs;

/// <summary>A score as posted, with the run log that should back it.</summary>
/// <param name="PlayerId">The public id of the posting player.</param>
/// <param name="Board">The board posted to.</param>
/// <param name="Score">The score claimed.</param>
/// <param name="RunLog">The run's log as JSON-lines text, or null when none came.</param>
public sealed record RunClaim(string PlayerId, string Board, long Score, string? RunLog);
