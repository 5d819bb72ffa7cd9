using Flipside.Engine;

namespace Flipside.Services;

/// <summary>
/// The platform of a game played with no game services at all: nobody is ever signed in, and every request answers as a
/// signed-out platform does, on the game thread. For a scene that must reach no services and leave nothing behind, such
/// as the replay of a run log that checks it.
/// </summary>
public sealed class OfflineGameServicesPlatform : IGameServicesPlatform
{
    private GameThreadQueue? dispatcher;
    private ISavedGameClient? savedGames;

    /// <inheritdoc/>
    public bool IsAuthenticated => false;

    /// <inheritdoc/>
    public string LocalUserId => "";

    /// <inheritdoc/>
    public ISavedGameClient SavedGames =>
        savedGames ?? throw new InvalidOperationException("The game-services platform must be activated before it is used.");

    /// <inheritdoc/>
    public PlatformOverlay? Overlay { get; set; }

    /// <inheritdoc/>
    public string? Location => null;

    /// <inheritdoc/>
    public string LocationTerm => "PLATFORM/SIGNED_OUT";

    private GameThreadQueue Dispatcher =>
        dispatcher ?? throw new InvalidOperationException("The game-services platform must be activated before it is used.");

    /// <inheritdoc/>
    public void Activate(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        dispatcher = configuration.Dispatcher;
        savedGames = new SubstituteSavedGameClient(configuration.Dispatcher);
    }

    /// <inheritdoc/>
    public void Authenticate(bool silent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Dispatcher.Enqueue(() => callback(false));
    }

    /// <inheritdoc/>
    public void SignOut()
    {
    }

    /// <inheritdoc/>
    public void ShowAchievementsUI()
    {
    }

    /// <inheritdoc/>
    public void ReportScore(long score, string board, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Dispatcher.Enqueue(() => callback(false));
    }

    /// <inheritdoc/>
    public AchievementState? FindAchievement(string id) => null;

    /// <inheritdoc/>
    public void IncrementAchievement(string id, int steps)
    {
    }

    /// <inheritdoc/>
    public void UnlockAchievement(string id)
    {
    }

    /// <inheritdoc/>
    public void LoadScores(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Dispatcher.Enqueue(() => callback(new LeaderboardScoreData(SavedGameRequestStatus.AuthenticationError, [], null, 0)));
    }

    /// <inheritdoc/>
    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Dispatcher.Enqueue(() => callback([]));
    }

    /// <inheritdoc/>
    public void ShowLeaderboardUI(string board, LeaderboardTimeSpan timeSpan)
    {
    }

    /// <inheritdoc/>
    public void RegisterAchievements(IEnumerable<AchievementDefinition> achievements)
    {
    }

    /// <inheritdoc/>
    public void RegisterLeaderboard(string id, string name)
    {
    }

    /// <inheritdoc/>
    public bool WaitIdle(TimeSpan limit) => true;
}
