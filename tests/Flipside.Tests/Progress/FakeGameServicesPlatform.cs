/*
 * Stands in for the online platform in tests, with outcomes set through properties and calls
 * recorded in counters and lists. Activate must come first, since it supplies the queue that the
 * asynchronous answers and the saved-game clients use. Calls are recorded at once, but callbacks
 * run only when the test drains the queue, so a test can see a request before its answer. The
 * second class is the saved-games client handed out when support is switched on, and it answers
 * its requests with failures through the same queue.
 */
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.Tests.Progress;

/// <summary>A platform whose sign-in outcomes the test chooses; results come through the dispatcher like a real one's.</summary>
internal sealed class FakeGameServicesPlatform : IGameServicesPlatform
{
    /// <summary>
    /// Null until Activate runs. Sign-in, score and user requests made before that throw on the
    /// missing queue.
    /// </summary>
    private GameThreadQueue? dispatcher;

    public bool IsAuthenticated { get; set; }

    public bool SupportsSavedGames { get; set; }

    public string LocalUserId => IsAuthenticated ? "0123456789abcdef0123456789abcdef" : "";

    // Where saved games are supported, this device's folder never answers in time.
    public ISavedGameClient SavedGames => SupportsSavedGames ? new TimingOutSavedGameClient(dispatcher!) : new SubstituteSavedGameClient(dispatcher!);

    public int AchievementScreensShown { get; private set; }

    public bool SilentSignInSucceeds { get; set; }

    public bool InteractiveSignInSucceeds { get; set; }

    public int SignInAttempts { get; private set; }

    public List<(long Score, string Board)> Reports { get; } = new();

    public GameServicesConfiguration? Configuration { get; private set; }

    public void Activate(GameServicesConfiguration configuration)
    {
        Configuration = configuration;
        dispatcher = configuration.Dispatcher;
    }

    public void Authenticate(bool silent, Action<bool> callback)
    {
        SignInAttempts++;
        // The outcome is fixed when the call is made. Changing the switches afterwards affects the
        // next attempt, not one already queued.
        var success = silent ? SilentSignInSucceeds : InteractiveSignInSucceeds;
        dispatcher!.Enqueue(() =>
        {
            // The "or" means a failed attempt leaves an existing sign-in alone; only SignOut or
            // the test itself clears it.
            IsAuthenticated |= success;
            callback(success);
        });
    }

    public void SignOut() => IsAuthenticated = false;

    public void ShowAchievementsUI() => AchievementScreensShown++;

    /// <summary>The player's achievement list as the platform would answer look-ups.</summary>
    public Dictionary<string, AchievementState> Achievements { get; } = new();

    /// <summary>Every increment and unlock sent, in order ("increment id n", "unlock id").</summary>
    public List<string> AchievementReports { get; } = new();

    /// <summary>What a score load answers.</summary>
    public List<LeaderboardScore> Scores { get; } = new();

    /// <summary>The profiles a user load can find.</summary>
    public List<PlayerProfile> Profiles { get; } = new();

    public int LeaderboardScreensShown { get; private set; }

    /// <summary>
    /// Registering the same identifier again replaces the earlier state, including its steps and
    /// unlocked flag.
    /// </summary>
    public void Register(AchievementDefinition definition, int steps = 0, bool unlocked = false) =>
        Achievements[definition.Id] = new AchievementState(definition, steps, unlocked);

    /// <summary>
    /// Gives null both for an unknown identifier and for a signed-out player, even when the
    /// achievement was registered.
    /// </summary>
    public AchievementState? FindAchievement(string id) => IsAuthenticated && Achievements.TryGetValue(id, out var a) ? a : null;

    public void IncrementAchievement(string id, int steps)
    {
        // Recorded before the look-up, so a report for an unregistered identifier still shows up
        // in the list while no state changes.
        AchievementReports.Add($"increment {id} {steps}");
        if (Achievements.TryGetValue(id, out var a))
        {
            // Steps stop at the total: with 8 of 10 done, an increment of 5 gives 10 and unlocks.
            // An achievement already unlocked stays so even if its steps are short of the total.
            var reached = Math.Min(a.TotalSteps, a.CurrentSteps + steps);
            Achievements[id] = a with { CurrentSteps = reached, IsUnlocked = a.IsUnlocked || reached >= a.TotalSteps };
        }
    }

    public void UnlockAchievement(string id)
    {
        AchievementReports.Add($"unlock {id}");
        if (Achievements.TryGetValue(id, out var a))
        {
            // Sets only the flag; the current steps keep their value and may stay below the total.
            Achievements[id] = a with { IsUnlocked = true };
        }
    }

    public void LoadScores(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        var page = Scores.Take(rowCount).ToList();
        // The page is cut when the call is made, but sign-in state and total count are read when
        // the queue runs. With 30 scores and a rowCount of 10, the answer holds 10 rows and a
        // total of 30. A signed-out player gets an authentication error and no rows, but still the
        // total. Board, start, collection and time span don't affect the answer.
        dispatcher!.Enqueue(() => callback(new LeaderboardScoreData(IsAuthenticated ? SavedGameRequestStatus.Success : SavedGameRequestStatus.AuthenticationError, IsAuthenticated ? page : [], null, Scores.Count)));
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> callback)
    {
        // Profiles come back in the order of the Profiles list, not of the request, and unknown
        // identifiers are left out without an error.
        var found = Profiles.Where(p => userIds.Contains(p.Id)).ToList();
        dispatcher!.Enqueue(() => callback(found));
    }

    public void ShowLeaderboardUI(string board, LeaderboardTimeSpan timeSpan) => LeaderboardScreensShown++;

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        // Posts are recorded and answered with success even when signed out, so an empty list
        // proves that the game itself held the score back.
        Reports.Add((score, board));
        dispatcher!.Enqueue(() => callback(true));
    }

    public PlatformOverlay? Overlay { get; set; }

    /// <summary>The leaderboards the game made known, by identifier.</summary>
    public Dictionary<string, string> Leaderboards { get; } = new();

    /// <summary>The achievements the game made known; the player's list stays what the test registered.</summary>
    public List<AchievementDefinition> Registered { get; } = new();

    /// <summary>
    /// Appends, so registering twice leaves duplicates here, whereas a leaderboard registered twice
    /// keeps only its last name.
    /// </summary>
    public void RegisterAchievements(IEnumerable<AchievementDefinition> achievements) => Registered.AddRange(achievements);

    public void RegisterLeaderboard(string id, string name) => Leaderboards[id] = name;

    public string? Location => "fake services";

    public string LocationTerm => "SENTENCES/CLOUD_FOLDER";

    /// <summary>How often the game waited for the platform's work, and what the wait answers.</summary>
    public int Waits { get; private set; }

    public bool IdleWithinLimit { get; set; } = true;

    /// <summary>
    /// Returns at once whatever the limit, so tests of the waiting path take no real time.
    /// </summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Waits++;
        return IdleWithinLimit;
    }
}

/// <summary>A saved-games client whose every request times out.</summary>
internal sealed class TimingOutSavedGameClient(GameThreadQueue dispatcher) : ISavedGameClient
{
    /// <summary>
    /// Reports itself as a real client, so code that asks can't dismiss it as the substitute and
    /// has to handle the failed requests.
    /// </summary>
    public bool IsSubstitute => false;

    public int Opens { get; private set; }

    public void OpenWithManualConflictResolution(
        string filename, DataSource source, bool prefetchDataOnConflict, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        Opens++;
        // The conflict callback is never used, because a request that times out has no two
        // versions to choose between.
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.TimeoutError, null));
    }

    /// <summary>
    /// No open ever succeeds here, so no metadata can be in the open state.
    /// </summary>
    public bool IsOpen(SavedGameMetadata metadata) => false;

    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> completedCallback) =>
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.TimeoutError, []));

    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] updatedBinaryData, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) =>
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.TimeoutError, null));

    public void Delete(SavedGameMetadata metadata)
    {
    }

    public void ShowSelectSavedGameUI(string uiTitle, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI, Action<SelectUIStatus, SavedGameMetadata?> callback) =>
        dispatcher.Enqueue(() => callback(SelectUIStatus.InternalError, null));
}
