using System.Globalization;
using System.Text;
using Flipside.Analytics;
using Flipside.Progress;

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
    private static SavedGameMetadata? lastGameMetadata
    {
        get => Game.LastGameMetadata;
        set => Game.LastGameMetadata = value;
    }

    // The cloud version the game has weighed against its live record on the game thread in this sign-in (read into it,
    // or found behind it, or committed from it). A commit goes straight through only from this version; from any other
    // (nothing loaded yet, a load that failed, timed out or was overtaken, a commit whose answer never came) the save
    // first reads what stands in the cloud and settles with it, so a commit never replaces progress the game never saw.
    private static string? settledVersion
    {
        get => Game.SettledVersion;
        set => Game.SettledVersion = value;
    }

    /// <summary>Where the player's services are kept (for the options screen: the cloud folder, a server), or null.</summary>
    public static string? CloudDirectory => session?.Platform.Location;

    /// <summary>The term of the caption over <see cref="CloudDirectory"/> on the options screen.</summary>
    public static string LocationTerm => session?.Platform.LocationTerm ?? "SENTENCES/CLOUD_FOLDER";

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

    // The signed-in load: reads the cloud copy, weighs it against the local copy, and overlays the winner. A local winner
    // is then committed to the cloud, so that offline play, a refused commit or a kill between the two writes loses nothing.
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

            ReadLocalText(local => SettleLoad(s, gameMetadata, data, local, callback, savesBefore));
        });
    }

    private static void SettleLoad(Session s, SavedGameMetadata gameMetadata, byte[] cloudData, string localText, Action<bool>? callback, long savesBefore)
    {
        var record = GameInfo.GameInstance;
        if (IsOvertaken(s, savesBefore))
        {
            // The live record moved on while this load ran; the next save weighs it against the cloud instead.
            Engine.Log.Info("A cloud load that started before a newer save finished after it; the live progress is kept and the next save settles with the cloud.");
            callback?.Invoke(true);
            Game.RaiseGameLoaded();
            return;
        }

        if (record is null)
        {
            Engine.Log.Error("Loading progress found no live progress record to load into.");
            callback?.Invoke(true);
            return;
        }

        var cloudText = Encoding.UTF8.GetString(cloudData);
        var cloud = ReadScratch(cloudText);
        var local = ReadScratch(localText);
        bool cloudWins;
        string reason;
        if (cloud is null)
        {
            (cloudWins, reason) = (false, cloudData.Length == 0 ? "Empty data" : "Damaged data");
        }
        else
        {
            (cloudWins, reason) = (local is null || Total(cloud) >= Total(local), "Longer run distance");
        }

        var localHasProgress = local is not null && localText != "{}";
        if (localHasProgress && localText != cloudText)
        {
            Log("LoadGame: the local copy ({0} m) and the cloud copy ({1} m) differ; the {2} copy is kept ({3}).", Total(local!), cloud is null ? 0 : Total(cloud), cloudWins ? "cloud" : "local", reason);
            GameAnalytics.SavedGamesConflictResolution(
                cloudWins ? "Cloud" : "Local", reason, cloudData.Length, Encoding.UTF8.GetByteCount(localText), cloud is null ? -1 : Total(cloud), Total(local!));
        }

        settledVersion = gameMetadata.Version;
        if (cloudWins)
        {
            record.FromJsonOverwrite(cloudText);
            if (localHasProgress && localText != cloudText)
            {
                WriteLocal(null);
            }
        }
        else if (localHasProgress)
        {
            record.FromJsonOverwrite(localText);
            OpenGame(CommitSettled, null);
        }
        else
        {
            // Neither copy holds progress: the live record keeps its defaults.
            record.FromJsonOverwrite(localText);
        }

        callback?.Invoke(true);
        Game.RaiseGameLoaded();
    }

    // A save's commit: straight from the settled version; from any other, the cloud's data is read and weighed first.
    private static void CommitSettled(SavedGameMetadata gameMetadata, Action<bool>? callback)
    {
        if (settledVersion is { } settled && settled == gameMetadata.Version)
        {
            UpdateGameMetadata(gameMetadata, callback);
            return;
        }

        var s = Current;
        s.Platform.SavedGames.ReadBinaryData(gameMetadata, (status, data) =>
        {
            if (status != SavedGameRequestStatus.Success)
            {
                // Committing now would replace what the game never saw.
                LogWarning("SaveGame: the cloud copy could not be read before the commit ({0}); nothing is committed.", status);
                GameAnalytics.SavedGamesError("read_binary_data", status.ToString());
                callback?.Invoke(false);
                return;
            }

            var record = RequireRecord();
            var text = Encoding.UTF8.GetString(data);
            if (ReadScratch(text) is { } cloud && Total(cloud) > record.TotalRunDistance)
            {
                // The cloud is ahead of the live record (another machine, or a load that came too late): it wins.
                Log("SaveGame: the cloud copy ({0} m) is ahead of the live progress ({1} m); it is loaded instead of overwritten.", Total(cloud), record.TotalRunDistance);
                GameAnalytics.SavedGamesConflictResolution("Cloud", "Longer run distance", data.Length, Encoding.UTF8.GetByteCount(record.ToJson()), Total(cloud), record.TotalRunDistance);
                settledVersion = gameMetadata.Version;
                record.FromJsonOverwrite(text);
                WriteLocal(null);
                Game.RaiseGameLoaded();
                callback?.Invoke(true);
                return;
            }

            // Equal totals keep the live record here: it is the cloud's progress and what the player did since.
            settledVersion = gameMetadata.Version;
            UpdateGameMetadata(gameMetadata, callback);
        });
    }

    private static GameInfo? ReadScratch(string json)
    {
        if (json.Length == 0)
        {
            return null;
        }

        var scratch = new GameInfo();
        return scratch.FromJsonOverwrite(json) ? scratch : null;
    }

    private static int Total(GameInfo record) => (int)Math.Clamp((long)record.RegularRunDistance + record.InvertedRunDistance, 0, int.MaxValue);

    private static void UpdateGameMetadata(SavedGameMetadata gameMetadata, Action<bool>? callback)
    {
        var record = RequireRecord();
        var data = Encoding.UTF8.GetBytes(record.ToJson());
        var update = new SavedGameMetadataUpdate(
            "Saved game at " + DateTime.Now.ToString(CultureInfo.CurrentCulture), TimeSpan.FromSeconds(Math.Max(0f, record.TotalPlayedTime)));
        Current.Platform.SavedGames.CommitUpdate(gameMetadata, update, data, (status, committed) =>
        {
            // Only a commit whose answer came says what the cloud holds; after any other the next save reads it first.
            settledVersion = status == SavedGameRequestStatus.Success && committed is not null ? committed.Version : null;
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

    private static bool WaitForPlatform(Session s, TimeSpan limit) => s.Platform.WaitIdle(limit);

    // Whether a save was started after a load that began when saves-before was read.
    private static bool IsOvertaken(Session s, long savesBefore) => s.SnapshotsTaken != savesBefore;

    // Diagnostic hooks at the facade's steps: debug lines in the game's log.
    private static void Log(string message, params object?[] args) =>
        Engine.Log.Debug("Game services: " + string.Format(CultureInfo.InvariantCulture, message, args));

    private static void LogWarning(string message, params object?[] args) =>
        Engine.Log.Warning("Game services: " + string.Format(CultureInfo.InvariantCulture, message, args));
}
