namespace Flipside.Services;

/// <summary>One entry of a leaderboard as the platform loads it.</summary>
/// <param name="UserId">The profile's identifier.</param>
/// <param name="Rank">1 for the best; ties go to whoever reached the score first.</param>
/// <param name="Value">The score.</param>
/// <param name="Reached">When the score was reached.</param>
public sealed record LeaderboardScore(string UserId, int Rank, long Value, DateTimeOffset Reached);
