namespace Flipside.Services;

/// <summary>
/// The game-services platform as the game uses it: sign-in and the signed-in player, saved games, the platform's own
/// screens and scores. Every result is delivered on the game thread, through the dispatcher given at activation.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Initialises the platform with a configuration and makes it the active one.</summary>
    void Activate(GameServicesConfiguration configuration);

    /// <summary>Whether a player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's identifier, or the empty text.</summary>
    string LocalUserId { get; }

    /// <summary>The signed-in player's saved games (a substitute that fails every request where they are not supported).</summary>
    ISavedGameClient SavedGames { get; }

    /// <summary>Signs in; silently (no screen, only a remembered player) or interactively. The result comes on the game thread.</summary>
    void Authenticate(bool silent, Action<bool> callback);

    /// <summary>Signs the player out at once and forgets the remembered sign-in.</summary>
    void SignOut();

    /// <summary>Opens the platform's achievements screen over the game.</summary>
    void ShowAchievementsUI();

    /// <summary>Posts a score to a leaderboard; the result comes on the game thread.</summary>
    void ReportScore(long score, string board, Action<bool> callback);

    /// <summary>Looks an achievement up in the signed-in player's list: null when it is not registered (or nobody is signed in).</summary>
    AchievementState? FindAchievement(string id);

    /// <summary>Adds steps to an incremental achievement (unlocking it at its total); sent without waiting for an answer.</summary>
    void IncrementAchievement(string id, int steps);

    /// <summary>Unlocks an achievement; sent without waiting for an answer.</summary>
    void UnlockAchievement(string id);

    /// <summary>Loads a page of a leaderboard; the answer comes on the game thread (with a failure status when it could not load).</summary>
    void LoadScores(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback);

    /// <summary>Loads the profiles of user identifiers; the answer holds those that could be loaded, on the game thread.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> callback);

    /// <summary>Opens the platform's leaderboard screen of one board over the game.</summary>
    void ShowLeaderboardUI(string board, LeaderboardTimeSpan timeSpan);

    /// <summary>Where the platform draws its own screens; the scene assembly attaches it before the first frame.</summary>
    PlatformOverlay? Overlay { get; set; }

    /// <summary>Makes the game's achievements known to the platform, in the order given (the order its screen lists them).</summary>
    void RegisterAchievements(IEnumerable<AchievementDefinition> achievements);

    /// <summary>Makes a leaderboard known under the name its screen shows.</summary>
    void RegisterLeaderboard(string id, string name);

    /// <summary>Where the player's services are kept, as the options screen shows it (a folder, a server), or null.</summary>
    string? Location { get; }

    /// <summary>The term of the caption the options screen shows over <see cref="Location"/> ("SENTENCES/CLOUD_FOLDER", ...).</summary>
    string LocationTerm { get; }

    /// <summary>Waits up to a limit for the platform's own work under way (a sign-in, a commit); true when none is left.</summary>
    bool WaitIdle(TimeSpan limit);

    /// <summary>The term of what keeps the player's services from working now (a folder out of reach), shown under <see cref="Location"/>; null when all is well.</summary>
    string? Problem => null;

    /// <summary>Raised on the game thread when the platform itself signed the player out (the account went away).</summary>
    event Action? SignedOutByPlatform
    {
        add { }
        remove { }
    }
}
