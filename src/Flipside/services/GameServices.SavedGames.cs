using System.Globalization;
using System.Text;
using Flipside.Analytics;
using Flipside.Progress;
using Flipside.Services.CloudFolder;

namespace Flipside.Services;

/// <summary>The cloud half of the saved progress, the platform's screens and the diagnostic hooks.</summary>
public static partial class GameServices
{
    /// <summary>The name of the one cloud saved game.</summary>
    public const string SavedGameName = "default";

    /// <summary>The term of the title of the platform's saved-game selection screen.</summary>
    public const string SavedGamesTitle = "PLATFORM/SELECT_SAVED_GAME";

    /// <summary>The most saved games the selection screen lists.</summary>
    public const int SavedGamesShown = 5;

    // The platform's handle of the saved game as last opened; reused while the platform says it is still open.
    private static SavedGameMetadata? lastGameMetadata;

    /// <summary>The game-services cloud folder in use (for the options screen), or null when the platform keeps none.</summary>
    public static string? CloudDirectory => (session?.Platform as DesktopGameServicesPlatform)?.CloudDirectory;

    // The configured platform, for tests and tools.
    internal static IGameServicesPlatform? ActivePlatform => session?.Platform;

    /// <summary>Opens the platform's achievements screen, through the sign-in gate.</summary>
    public static void ShowAchievementsUI()
    {
        if (session is not { } s)
        {
            WarnUnconfigured();
            return;
        }

        ValidateConnection(() => s.Platform.ShowAchievementsUI());
    }

    /// <summary>Opens the platform's saved-game selection screen, through the sign-in gate; its answer is not used.</summary>
    public static void ShowSavedGamesUI()
    {
        if (session is not { } s)
        {
            WarnUnconfigured();
            return;
        }

        ValidateConnection(() => s.Platform.SavedGames.ShowSelectSavedGameUI(
            SavedGamesTitle, SavedGamesShown, showCreateSaveUI: false, showDeleteSaveUI: true, (status, _) => Log("Saved games screen closed: {0}.", status)));
    }

    /// <summary>
    /// Opens the named saved game with the longest-run conflict rule, the conflicting versions' data fetched ahead; the
    /// callback gets the request status and, on success, the open handle.
    /// </summary>
    public static void OpenWithLongestRunConflictResolution(string filename, DataSource source, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(filename);
        ArgumentNullException.ThrowIfNull(callback);
        Current.Platform.SavedGames.OpenWithManualConflictResolution(filename, source, prefetchDataOnConflict: true, LongestRunConflictResolution, callback);
    }

    // Runs an action on the open saved game, opening it first unless the last handle is still open.
    private static void OpenGame(Action<SavedGameMetadata, Action<bool>?> actionCallback, Action<bool>? resultCallback)
    {
        var s = Current;
        if (lastGameMetadata is { } last && s.Platform.SavedGames.IsOpen(last))
        {
            Log("OpenGame: reusing the open handle of version {0}.", last.Version);
            actionCallback(last, resultCallback);
            return;
        }

        ValidateConnection(() =>
        {
            var client = s.Platform.SavedGames;
            if (client.IsSubstitute)
            {
                LogWarning("OpenGame: this device has no saved games.");
                GameAnalytics.SavedGamesError("unsupported_client", "");
                resultCallback?.Invoke(false);
                return;
            }

            OpenWithLongestRunConflictResolution(SavedGameName, DataSource.ReadCacheOrNetwork, (status, metadata) =>
            {
                if (status == SavedGameRequestStatus.Success && metadata is not null)
                {
                    lastGameMetadata = metadata;
                    actionCallback(metadata, resultCallback);
                    return;
                }

                LogWarning("OpenGame: opening the saved game failed: {0}.", status);
                GameAnalytics.SavedGamesError("open_saved_game", status.ToString());
                resultCallback?.Invoke(false);
            });
        });
    }

    // Keeps the version with the longer total run distance; empty data loses to anything.
    private static void LongestRunConflictResolution(
        IConflictResolver resolver, SavedGameMetadata original, byte[] originalData, SavedGameMetadata unmerged, byte[] unmergedData)
    {
        bool keepOriginal;
        string reason;
        int originalDistance = -1, unmergedDistance = -1;
        if (unmergedData.Length == 0)
        {
            (keepOriginal, reason) = (true, "Empty data");
        }
        else if (originalData.Length == 0)
        {
            (keepOriginal, reason) = (false, "Empty data");
        }
        else
        {
            var originalText = Encoding.UTF8.GetString(originalData);
            var unmergedText = Encoding.UTF8.GetString(unmergedData);
            if (unmergedText.Length == 0)
            {
                (keepOriginal, reason) = (true, "Empty string");
            }
            else if (originalText.Length == 0)
            {
                (keepOriginal, reason) = (false, "Empty string");
            }
            else
            {
                originalDistance = TotalRunDistance(originalText);
                unmergedDistance = TotalRunDistance(unmergedText);
                (keepOriginal, reason) = (originalDistance >= unmergedDistance, "Longer run distance");
            }
        }

        resolver.ChooseMetadata(keepOriginal ? original : unmerged);
        Log("Conflict settled: kept {0} ({1}).", keepOriginal ? "Original" : "Unmerged", reason);
        GameAnalytics.SavedGamesConflictResolution(
            keepOriginal ? "Original" : "Unmerged", reason, originalData.Length, unmergedData.Length, originalDistance, unmergedDistance);
    }

    // Read into a scratch record, so the live one is untouched; a text that is not a record counts as no distance.
    private static int TotalRunDistance(string json)
    {
        var scratch = new GameInfo();
        scratch.FromJsonOverwrite(json);
        return (int)Math.Clamp((long)scratch.RegularRunDistance + scratch.InvertedRunDistance, 0, int.MaxValue);
    }

    private static void ReadGameMetadata(SavedGameMetadata gameMetadata, Action<bool>? callback, long savesBefore)
    {
        var s = Current;
        s.Platform.SavedGames.ReadBinaryData(gameMetadata, (status, data) =>
        {
            if (status != SavedGameRequestStatus.Success)
            {
                LogWarning("ReadGameMetadata: reading failed: {0}.", status);
                GameAnalytics.SavedGamesError("read_binary_data", status.ToString());
                callback?.Invoke(false);
                return;
            }

            if (data.Length == 0)
            {
                // Never written (new, or made anew after a reset): the local copy has more to say.
                Log("ReadGameMetadata: the saved game holds no data.");
                callback?.Invoke(false);
                return;
            }

            var record = GameInfo.GameInstance;
            if (IsOvertaken(s, savesBefore))
            {
                Engine.Log.Info("A cloud load that started before a newer save finished after it; the live progress is kept.");
            }
            else if (record is null || !record.FromJsonOverwrite(Encoding.UTF8.GetString(data)))
            {
                LogWarning("ReadGameMetadata: the saved game does not hold progress.");
                callback?.Invoke(false);
                return;
            }

            callback?.Invoke(true);
            GameLoaded?.Invoke();
        });
    }

    private static void UpdateGameMetadata(SavedGameMetadata gameMetadata, Action<bool>? callback)
    {
        var record = RequireRecord();
        var data = Encoding.UTF8.GetBytes(record.ToJson());
        var update = new SavedGameMetadataUpdate(
            "Saved game at " + DateTime.Now.ToString(CultureInfo.CurrentCulture), TimeSpan.FromSeconds(Math.Max(0f, record.TotalPlayedTime)));
        Current.Platform.SavedGames.CommitUpdate(gameMetadata, update, data, (status, _) =>
        {
            callback?.Invoke(status == SavedGameRequestStatus.Success);
            if (status != SavedGameRequestStatus.Success)
            {
                LogWarning("UpdateGameMetadata: the commit failed: {0}.", status);
                GameAnalytics.SavedGamesError("commit_update", status.ToString());
            }
        });
    }

    private static void DeleteGameMetadata(SavedGameMetadata gameMetadata, Action<bool>? callback)
    {
        Current.Platform.SavedGames.Delete(gameMetadata);
        callback?.Invoke(true);
    }

    private static bool WaitForPlatform(Session s, TimeSpan limit) =>
        s.Platform is not DesktopGameServicesPlatform desktop || desktop.Worker.WaitIdle(limit);

    // Whether a save was started after a load that began when saves-before was read.
    private static bool IsOvertaken(Session s, long savesBefore) => s.SnapshotsTaken != savesBefore;

    // Diagnostic hooks at the facade's steps: debug lines in the game's log.
    private static void Log(string message, params object?[] args) =>
        Engine.Log.Debug("Game services: " + string.Format(CultureInfo.InvariantCulture, message, args));

    private static void LogWarning(string message, params object?[] args) =>
        Engine.Log.Warning("Game services: " + string.Format(CultureInfo.InvariantCulture, message, args));
}
