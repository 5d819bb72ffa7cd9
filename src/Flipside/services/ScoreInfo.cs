namespace Flipside.Services;

/// <summary>One row of the longest-run leaderboard as the ranking panel shows it.</summary>
/// <param name="Rank">The entry's rank, as the platform gives it.</param>
/// <param name="PlayerID">The player's display name (not the account identifier).</param>
/// <param name="Score">The entry's score in whole metres.</param>
/// <param name="IsMine">Whether the entry is the signed-in player's.</param>
public readonly record struct ScoreInfo(int Rank, string PlayerID, float Score, bool IsMine);
