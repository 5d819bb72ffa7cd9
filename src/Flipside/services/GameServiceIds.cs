namespace Flipside;

/// <summary>The game's identifiers on the game-services platform.</summary>
public static class GameServiceIds
{
    /// <summary>The longest-run leaderboard.</summary>
    public const string leaderboard_longest_run = "leaderboard_longest_run";
}
