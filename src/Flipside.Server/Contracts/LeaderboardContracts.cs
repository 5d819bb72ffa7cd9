namespace Flipside.Server.Contracts;

/// <summary>The body of POST /v1/leaderboards/{board}/scores.</summary>
public sealed record ScoreRequest(long? Score, string? RequestId, string? RunLog = null);

/// <summary>The answer of a score post: the best that stands and its rank.</summary>
public sealed record ScoreResponse(long Best, int Rank);

/// <summary>One row of a leaderboard page.</summary>
public sealed record LeaderboardEntry(int Rank, string PlayerId, string DisplayName, long Score);

/// <summary>A leaderboard page and the number of entries on the board.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Entries, int Total);

/// <summary>A player's rank and score.</summary>
public sealed record PlayerRankResponse(int Rank, long Score);

/// <summary>
/// The checking of posted runs: "replay" or "trust", the claims waiting for or in their re-run, and the scores accepted
/// and refused since the server started.
/// </summary>
public sealed record RunVerificationResponse(string Mode, long Waiting, long Accepted, long Refused);
