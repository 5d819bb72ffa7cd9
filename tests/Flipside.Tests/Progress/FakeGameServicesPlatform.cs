using Flipside.Engine;

namespace Flipside.Tests.Progress;

/// <summary>A platform whose sign-in outcomes the test chooses; results come through the dispatcher like a real one's.</summary>
internal sealed class FakeGameServicesPlatform : IGameServicesPlatform
{
    private GameThreadQueue? dispatcher;

    public bool IsAuthenticated { get; set; }

    public bool SupportsSavedGames { get; set; }

    public string LocalUserId => IsAuthenticated ? "0123456789abcdef0123456789abcdef" : "";

    // Where saved games are supported, this device's folder never answers in time.
    public ISavedGameClient SavedGames => SupportsSavedGames ? new TimingOutSavedGameClient(dispatcher!) : new SubstituteSavedGameClient(dispatcher!);

    public int AchievementScreensShown { get; private set; }

    public bool SilentSignInSucceeds { get; set; }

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
        var success = silent && SilentSignInSucceeds;
        dispatcher!.Enqueue(() =>
        {
            IsAuthenticated |= success;
            callback(success);
        });
    }

    public void SignOut() => IsAuthenticated = false;

    public void ShowAchievementsUI() => AchievementScreensShown++;

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        Reports.Add((score, board));
        dispatcher!.Enqueue(() => callback(true));
    }
}

/// <summary>A saved-games client whose every request times out.</summary>
internal sealed class TimingOutSavedGameClient(GameThreadQueue dispatcher) : ISavedGameClient
{
    public bool IsSubstitute => false;

    public int Opens { get; private set; }

    public void OpenWithManualConflictResolution(
        string filename, DataSource source, bool prefetchDataOnConflict, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        Opens++;
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.TimeoutError, null));
    }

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
