namespace Flipside.Services;

/// <summary>A loaded page of a leaderboard.</summary>
/// <param name="Status">Whether the load worked.</param>
/// <param name="Scores">The page's entries, best first.</param>
/// <param name="PlayerScore">The signed-in player's own entry, or null when the player has no score.</param>
/// <param name="TotalEntries">How many entries the leaderboard holds.</param>
public sealed record LeaderboardScoreData(SavedGameRequestStatus Status, IReadOnlyList<LeaderboardScore> Scores, LeaderboardScore? PlayerScore, int TotalEntries)
{
    /// <summary>Whether the load worked.</summary>
    public bool Valid => Status == SavedGameRequestStatus.Success;
}
