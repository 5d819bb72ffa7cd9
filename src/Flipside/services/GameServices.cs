using Flipside.Engine;
using Flipside.Progress;

namespace Flipside.Services;

/// <summary>
/// The game's facade to the game-services platform and to the saved progress. The scene assembly calls
/// <see cref="Configure"/> once per scene, before the run controller calls <see cref="Setup"/>. Unconfigured (a scene
/// built without a data folder, as in some tests) it plays signed out with nothing stored: loads find nothing, saves
/// report false, and one warning says why.
/// Local saves seal the record's JSON on a worker thread and hand the sealed text back through the game-thread queue;
/// every access to the record and to the preferences store stays on the game thread.
/// </summary>
public static partial class GameServices
{
    /// <summary>The environment variable that holds the save password.</summary>
    public const string SavePasswordSetting = "FLIPSIDE_SAVE_PASSWORD";

    /// <summary>The preferences key of the sealed local save.</summary>
    public const string SaveKey = "data";

    /// <summary>
    /// The preferences key of the profile the local save was written for while signed in (empty: written signed out).
    /// A signed-in load weighs the local copy against the cloud only when it is the player's own or was made signed out.
    /// </summary>
    public const string SaveOwnerKey = "dataOwner";

    // The save password when no setting gives one.
    private const string DefaultSavePassword = "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74";

    private static Session? session
    {
        get => Game.Session;
        set => Game.Session = value;
    }

    /// <summary>Raised on the game thread when a sign-in succeeds. Subscribing is safe from any thread.</summary>
    public static event Action? ServicesConnected
    {
        add => Game.ServicesConnected += value;
        remove => Game.ServicesConnected -= value;
    }

    /// <summary>Raised on the game thread when <see cref="Disconnect"/> has signed the player out. Subscribing is safe from any thread.</summary>
    public static event Action? ServicesDisconnected
    {
        add => Game.ServicesDisconnected += value;
        remove => Game.ServicesDisconnected -= value;
    }

    /// <summary>Raised on the game thread after progress has been loaded or reset. Subscribing is safe from any thread.</summary>
    public static event Action? GameLoaded
    {
        add => Game.GameLoaded += value;
        remove => Game.GameLoaded -= value;
    }

    /// <summary>
    /// Raised on the game thread when saving progress starts failing (<see cref="SaveFailure"/> set) or works again
    /// (cleared). Subscribing is safe from any thread.
    /// </summary>
    public static event Action? SaveStatusChanged
    {
        add => Game.SaveStatusChanged += value;
        remove => Game.SaveStatusChanged -= value;
    }

    /// <summary>Why the last save of progress could not be written, or null while saving works.</summary>
    public static string? SaveFailure => session?.SaveFailure;

    /// <summary>Whether the player is signed in (asked of the platform on every read).</summary>
    public static bool IsConnected => session?.Platform.IsAuthenticated ?? false;

    /// <summary>The preferences store of the configured scene (one per data folder: settings share it with the save), or null.</summary>
    public static PreferencesStore? Preferences => session?.Preferences;

    /// <summary>Whether <see cref="Configure"/> has run.</summary>
    public static bool IsConfigured => session is not null;

    // When set, runs a worker's body instead of a new thread; tests use it to finish workers in a chosen order.
    internal static Action<Action>? WorkerOverride
    {
        get => Game.WorkerOverride;
        set => Game.WorkerOverride = value;
    }

    /// <summary>
    /// Wires the facade for a scene: its preferences store, its game-thread queue, the game-services platform the host
    /// chose and the save password (when none is given, the <see cref="SavePasswordSetting"/>
    /// environment variable, else the built-in default). Throws <see cref="GameSettingException"/> for a password shorter
    /// than 12 characters.
    /// </summary>
    public static void Configure(PreferencesStore preferences, GameThreadQueue gameThread, IGameServicesPlatform platform, string? savePassword = null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(gameThread);
        ArgumentNullException.ThrowIfNull(platform);
        var password = ResolveSavePassword(savePassword ?? Environment.GetEnvironmentVariable(SavePasswordSetting));

        // Only a load can tell whether the sealed save opens; until it has, the file holding it stays out of the backup.
        preferences.RequireCheck(SaveKey);
        var game = Game;
        game.Session = new Session(preferences, gameThread, platform, password);
        platform.SignedOutByPlatform += game.SignedOutByPlatform;
    }

    /// <summary>
    /// The save password a setting gives: the default when the setting is unset or empty; otherwise the setting itself,
    /// which must hold at least 12 characters. The value never appears in a message.
    /// </summary>
    public static string ResolveSavePassword(string? setting)
    {
        if (string.IsNullOrEmpty(setting))
        {
            return DefaultSavePassword;
        }

        if (setting.Length < AESHMAC.MinPasswordLength)
        {
            throw new GameSettingException(
                $"The save password in {SavePasswordSetting} is too short: it must hold at least {AESHMAC.MinPasswordLength} characters.");
        }

        return setting;
    }

    /// <summary>Forgets the current game's configuration and every subscriber, so its next scene (or test) starts clean.</summary>
    public static void Reset()
    {
        var context = Composition.GameContext.Current;
        context.Services.Retire();
        context.Services = new State();
    }

    /// <summary>
    /// Activates the platform with saved games and its debug logging on, then starts a silent sign-in: on success
    /// <see cref="ServicesConnected"/> is raised, then the completion gets the result. Without waiting for it, the first
    /// rewarded video starts loading.
    /// </summary>
    public static void Setup(Action<bool>? callback = null)
    {
        if (session is not { } s)
        {
            WarnUnconfigured();
            callback?.Invoke(false);
            return;
        }

        Log("Setup: activating the platform and signing in silently.");
        s.Platform.Activate(new GameServicesConfiguration(s.GameThread, EnableSavedGames: true, DebugLogging: true));
        s.Platform.Authenticate(silent: true, success =>
        {
            Log("Setup: silent sign-in {0}.", success ? "succeeded" : "failed");
            if (success)
            {
                Game.RaiseServicesConnected();
            }

            callback?.Invoke(success);
        });

        // Without waiting for the sign-in.
        SetupRewardedVideo(s);
    }

    /// <summary>Starts an interactive sign-in; on success raises <see cref="ServicesConnected"/>.</summary>
    public static void Connect()
    {
        if (session is null)
        {
            WarnUnconfigured();
            return;
        }

        session.Platform.Authenticate(silent: false, success =>
        {
            Log("Connect: interactive sign-in {0}.", success ? "succeeded" : "failed");
            if (success)
            {
                Game.RaiseServicesConnected();
            }
        });
    }

    /// <summary>What keeps the services from working now (the term of a notice for the options screen), or null.</summary>
    public static string? ServicesProblem => session?.Platform.Problem;

    /// <summary>Signs out at once, then raises <see cref="ServicesDisconnected"/>.</summary>
    public static void Disconnect()
    {
        Game.SettledVersion = null;
        session?.Platform.SignOut();
        Game.RaiseServicesDisconnected();
    }

    /// <summary>Posts a score to a leaderboard through the sign-in gate; the action runs when the platform answers, whatever it says.</summary>
    public static void ReportScore(long score, string board, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (session is null)
        {
            WarnUnconfigured();
            return;
        }

        var platform = session.Platform;
        ValidateConnection(() => platform.ReportScore(score, board, _ => callback?.Invoke()));
    }

    /// <summary>
    /// The check of a run log before its score goes to a board that cannot check it itself (the cloud folder): true when
    /// the log plays again to its own result. The host sets it (it plays the log in a process of its own); it runs on a
    /// worker thread. None posts such scores unchecked.
    /// </summary>
    public static Func<string, bool>? RunCheck
    {
        get => Game.RunCheck;
        set => Game.RunCheck = value;
    }

    /// <summary>
    /// Posts a score with the run log that backs it: to a platform that checks runs (the online server) with the log;
    /// to any other after <see cref="RunCheck"/> has played the log again, and not at all when it does not match.
    /// </summary>
    public static void ReportScore(long score, string board, string? runLog, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (runLog is null || session is null)
        {
            ReportScore(score, board, callback);
            return;
        }

        var s = session;
        if (s.Platform is IRunLogScores withLog)
        {
            ValidateConnection(() => withLog.ReportScore(score, board, runLog, _ => callback?.Invoke()));
            return;
        }

        if (RunCheck is not { } check)
        {
            ReportScore(score, board, callback);
            return;
        }

        // On a worker the saves' flush waits for, so a score checked as the game closes still lands.
        ValidateConnection(() => Run(s, () =>
        {
            bool matches;
            try
            {
                matches = check(runLog);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
            {
                s.GameThread.Enqueue(() => Engine.Log.Warning($"The run behind the score {score} could not be checked ({e.Message}); it is not posted."));
                return;
            }

            s.GameThread.Enqueue(() =>
            {
                if (matches)
                {
                    s.Platform.ReportScore(score, board, _ => callback?.Invoke());
                }
                else
                {
                    Engine.Log.Warning($"The score {score} is not posted to {board}: its run log did not play again to its result.");
                }
            });
        }));
    }

    /// <summary>Persists the live record: the local copy always; while signed in also the cloud copy, whose outcome the completion reports.</summary>
    public static void SaveGame(Action<bool>? callback = null)
    {
        if (session is null)
        {
            WarnUnconfigured();
            callback?.Invoke(false);
            return;
        }

        if (!IsConnected)
        {
            WriteLocal(callback);
            return;
        }

        OpenGame(CommitSettled, callback);
        WriteLocal(null);
    }

    /// <summary>
    /// Overlays the stored progress onto the live record and raises <see cref="GameLoaded"/>. While signed in the local
    /// copy is weighed against the cloud copy: the one with the longer total run distance wins (equal totals keep the
    /// cloud's), and a local winner is committed to the cloud.
    /// </summary>
    public static void LoadGame(Action<bool>? callback = null)
    {
        if (session is null)
        {
            WarnUnconfigured();
            Game.RaiseGameLoaded();
            callback?.Invoke(true);
            return;
        }

        // A save started after this load makes what it reads older than the live record.
        var savesBefore = session.SnapshotsTaken;
        if (!IsConnected)
        {
            ReadLocal(callback, savesBefore);
            return;
        }

        OpenGame(
            (metadata, completion) => ReadGameMetadata(metadata, completion, savesBefore),
            success =>
            {
                if (success)
                {
                    callback?.Invoke(true);
                }
                else
                {
                    ReadLocal(callback, savesBefore);
                }
            });
    }

    /// <summary>Clears all progress (the tutorial flag stays), stores the cleared record, then raises <see cref="GameLoaded"/>.</summary>
    public static void ResetGame()
    {
        Game.SettledVersion = null;
        if (IsConnected)
        {
            OpenGame(DeleteGameMetadata, null);
        }

        RequireRecord().ResetToDefault(false);
        if (session is null)
        {
            WarnUnconfigured();
            Game.RaiseGameLoaded();
            return;
        }

        WriteLocal(_ => Game.RaiseGameLoaded());
    }

    /// <summary>
    /// Waits (up to a timeout) for the workers of saves and loads still under way and runs their hand-backs, then writes
    /// the preferences store. For the host at exit, on the game thread. False when a worker did not finish in time.
    /// </summary>
    public static bool FlushPendingOperations(TimeSpan timeout)
    {
        var s = session;
        if (s is null)
        {
            return true;
        }

        var deadline = DateTime.UtcNow + timeout;

        // A hand-back may start another operation (a sign-in result starts a load), so go round until all is quiet.
        do
        {
            foreach (var worker in s.Workers.ToArray())
            {
                var left = deadline - DateTime.UtcNow;
                if (!worker.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
                {
                    s.GameThread.Drain();
                    SaveAtExit(s);
                    return false;
                }
            }

            // The platform's own file work (a sign-in, a cloud commit) hands back through the same queue.
            var remaining = deadline - DateTime.UtcNow;
            if (!WaitForPlatform(s, remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero))
            {
                s.GameThread.Drain();
                SaveAtExit(s);
                return false;
            }

            s.Workers.RemoveAll(w => !w.IsAlive);
            s.GameThread.Drain();
        }
        while ((s.Workers.Count > 0 || !WaitForPlatform(s, TimeSpan.Zero) || s.GameThread.Count > 0) && DateTime.UtcNow < deadline);

        SaveAtExit(s);
        return s.Workers.Count == 0 && WaitForPlatform(s, TimeSpan.Zero);
    }

    // A disk that refuses the last write is logged, never thrown: the store keeps the changes and says why it could not
    // write them (LastWriteFailure), for the host's parting line.
    private static void SaveAtExit(Session s)
    {
        try
        {
            s.Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Saving at exit failed: {s.Preferences.FilePath} could not be written ({e.Message}).");
        }
    }

    private static void WarnUnconfigured()
    {
        var game = Game;
        if (!game.WarnedUnconfigured)
        {
            game.WarnedUnconfigured = true;
            Engine.Log.Warning("GameServices is not configured with a preferences store: progress is neither loaded nor saved in this scene.");
        }
    }

    private static Session Current =>
        session ?? throw new InvalidOperationException("GameServices.Configure must run (in the scene assembly) before the game services are used.");

    // The gate of every online operation: runs the action when signed in, else after a successful silent sign-in, else drops it.
    private static void ValidateConnection(Action callback)
    {
        var s = Current;
        if (s.Platform.IsAuthenticated)
        {
            callback();
            return;
        }

        s.Platform.Authenticate(silent: true, success =>
        {
            if (success)
            {
                Game.RaiseServicesConnected();
                callback();
            }
        });
    }

    private static void WriteLocal(Action<bool>? callback)
    {
        var s = Current;
        var snapshot = RequireRecord().ToJson();

        // Workers may finish out of order; the number lets the hand-back refuse a snapshot older than the one stored.
        var sequence = ++s.SnapshotsTaken;
        var owner = s.Platform.LocalUserId;
        var password = s.Password;
        Run(s, () =>
        {
            string? sealedText = null;
            string? failure = null;
            try
            {
                sealedText = AESHMAC.SimpleEncryptWithPassword(snapshot, password);
            }
            catch (Exception e)
            {
                failure = e.Message;
            }

            s.GameThread.Enqueue(() => FinishWrite(s, sequence, owner, sealedText, failure, callback));
        });
    }

    private static void FinishWrite(Session s, long sequence, string owner, string? sealedText, string? failure, Action<bool>? callback)
    {
        if (sealedText is null)
        {
            Engine.Log.Error($"Saving progress failed: {failure}");
            callback?.Invoke(false);
            return;
        }

        // The store in memory keeps the newest text even when the disk refuses it, so a later hand-back of an older
        // snapshot cannot replace it, and any hand-back's write retries it.
        if (sequence > s.SnapshotStored)
        {
            s.Preferences.SetString(SaveKey, sealedText);
            s.Preferences.SetString(SaveOwnerKey, owner);
            s.SnapshotStored = sequence;
        }

        // Only references are copied here; the file work (whatever prefs.json holds) runs on a worker.
        var snapshot = s.Preferences.PrepareSave();
        if (snapshot is null)
        {
            callback?.Invoke(true);
            return;
        }

        Run(s, () =>
        {
            string? refused = null;
            try
            {
                snapshot.Write();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refused = e.Message;
            }

            s.GameThread.Enqueue(() => FinishStore(s, refused, callback));
        });
    }

    // What the player is told: the store's own account of the failure (it names a folder in a file's place), without
    // the file's name it starts with, which the reason names again.
    private static string SaveFailureReason(PreferencesStore preferences, string refused)
    {
        var reason = preferences.LastWriteFailure ?? refused;
        var prefix = preferences.FilePath + " could not be written: ";
        return reason.StartsWith(prefix, StringComparison.Ordinal) ? reason[prefix.Length..] : reason;
    }

    private static void FinishStore(Session s, string? refused, Action<bool>? callback)
    {
        if (refused is not null)
        {
            Engine.Log.Error($"Saving progress failed: {s.Preferences.FilePath} could not be written ({refused}); it is tried again at the next save.");
            var first = s.SaveFailure is null;
            s.SaveFailure = SaveFailureReason(s.Preferences, refused);
            if (first)
            {
                Game.RaiseSaveStatusChanged();
            }

            callback?.Invoke(false);
            return;
        }

        if (s.SaveFailure is not null)
        {
            s.SaveFailure = null;
            Game.RaiseSaveStatusChanged();
        }

        callback?.Invoke(true);
    }

    private static void ReadLocal(Action<bool>? callback, long savesBefore)
    {
        var s = Current;
        var judge = LocalSaveJudgement.Take(s.Preferences, s.Password);
        Run(s, () =>
        {
            var (text, fault, replacement) = judge.Open();
            s.GameThread.Enqueue(() => FinishRead(s, judge.Checking, fault, replacement, text, callback, savesBefore));
        });
    }

    // The local copy for a signed-in load to weigh against the cloud: its JSON ("{}" when there is none, it is damaged,
    // or it was written for another profile), judged once like any local read.
    private static void ReadLocalText(Action<string> then)
    {
        var s = Current;
        var judge = LocalSaveJudgement.Take(s.Preferences, s.Password);
        var owner = s.Preferences.GetString(SaveOwnerKey, "");
        var mine = owner.Length == 0 || owner == s.Platform.LocalUserId;
        Run(s, () =>
        {
            var (text, fault, replacement) = judge.Open();
            s.GameThread.Enqueue(() =>
            {
                if (judge.Checking)
                {
                    Verdict(s.Preferences, fault, replacement);
                }

                if (!mine)
                {
                    Log("LoadGame: the local copy belongs to another profile; only the cloud copy counts.");
                }

                then(mine ? text : "{}");
            });
        });
    }

    private static void Verdict(PreferencesStore store, string? fault, string? replacement)
    {
        if (fault is null)
        {
            store.AcceptChecked(SaveKey);
        }
        else
        {
            store.RejectChecked(SaveKey, fault, replacement);
        }
    }

    private static void FinishRead(Session s, bool checking, string? fault, string? replacement, string text, Action<bool>? callback, long savesBefore)
    {
        if (checking)
        {
            Verdict(s.Preferences, fault, replacement);
        }

        var record = GameInfo.GameInstance;
        if (IsOvertaken(s, savesBefore))
        {
            Engine.Log.Info("A load that started before a newer save finished after it; the live progress is kept.");
        }
        else if (record is null)
        {
            Engine.Log.Error("Loading progress found no live progress record to load into.");
        }
        else if (!record.FromJsonOverwrite(text))
        {
            Engine.Log.Error(string.Format("Saved data is corrupted! {0}", "The stored progress is not a JSON object."));
        }

        Game.RaiseGameLoaded();
        callback?.Invoke(true);
    }

    private static GameInfo RequireRecord() =>
        GameInfo.GameInstance ?? throw new InvalidOperationException("No live progress record: the run controller publishes GameInfo.GameInstance at its creation.");

    private static void Run(Session s, Action work)
    {
        if (WorkerOverride is { } run)
        {
            run(work);
            return;
        }

        s.Workers.RemoveAll(w => !w.IsAlive);
        var thread = new Thread(() => work()) { IsBackground = true, Name = "Flipside save worker" };
        s.Workers.Add(thread);
        thread.Start();
    }

    internal sealed class Session(PreferencesStore preferences, GameThreadQueue gameThread, IGameServicesPlatform platform, string password)
    {
        public PreferencesStore Preferences { get; } = preferences;

        public GameThreadQueue GameThread { get; } = gameThread;

        public IGameServicesPlatform Platform { get; } = platform;

        public string Password { get; } = password;

        // Game thread only.
        public long SnapshotsTaken { get; set; }

        // Game thread only.
        public long SnapshotStored { get; set; }

        // Game thread only: why the last save of progress failed, null while saving works.
        public string? SaveFailure { get; set; }

        // Game thread only: the workers started by this session, so the host can wait for them at exit.
        public List<Thread> Workers { get; } = new();
    }
}
