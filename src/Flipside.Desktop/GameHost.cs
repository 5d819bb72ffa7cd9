using Flipside.Audio;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Replays;
using Flipside.Look;
using Flipside.Services;
using Flipside.Services.CloudFolder;
using Flipside.Services.Online;
using Flipside.Track;

namespace Flipside.Desktop;

/// <summary>
/// The executable's body: reads the command line, opens the data folder and its log, builds the scene and runs it in the
/// window or headless, then prints the report when asked. Exit codes: 0 done, 1 the run failed, 2 a bad command line.
/// </summary>
internal static class GameHost
{
    /// <summary>Exit code of a run that failed.</summary>
    public const int FailureExitCode = 1;

    /// <summary>Runs the whole program for a command line.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!HostCommandLine.TryParse(args, output, error, out var options, out var exitCode))
        {
            return exitCode;
        }

        // Before anything touches raylib: without a display it would crash instead of saying so.
        if (!options.Headless && !options.ValidateBlocks && DisplayCheck.Problem() is { } noDisplay)
        {
            error.WriteLine($"flipside: {noDisplay}.");
            return FailureExitCode;
        }

        if (options.ScreenshotPath is { } shot && ScreenshotFile.Problem(shot) is { } unwritable)
        {
            error.WriteLine($"flipside: {unwritable}.");
            return FailureExitCode;
        }

        var dataDirectory = DataFolder.Resolve(options.DataDirectory);
        if (DataFolder.Prepare(dataDirectory) is { } unusable)
        {
            error.WriteLine($"flipside: {unusable}.");
            return FailureExitCode;
        }

        try
        {
            Log.OpenFile(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game plays on without its log file, as it does when the file stops growing later.
            error.WriteLine($"flipside: the log file in '{dataDirectory}' cannot be written ({e.Message.TrimEnd('.')}); the game runs without it.");
        }

        try
        {
            if (options.ValidateBlocks)
            {
                return RunValidateBlocks(WindowHost.ContentDirectory, output, error);
            }

            if (!options.Headless && ContentCheck.Problem(WindowHost.ContentDirectory, ContentCheck.WindowFiles(WindowHost.ContentDirectory)) is { } missing)
            {
                throw new InvalidDataException(char.ToUpperInvariant(missing[0]) + missing[1..] + ".");
            }

            // A script that does not read is the caller's to fix, before anything is opened.
            InputScript? script = null;
            if (options.InputPath is { } inputPath)
            {
                try
                {
                    script = InputScript.Load(inputPath);
                }
                catch (InvalidDataException e)
                {
                    error.WriteLine($"flipside: {e.Message}");
                    return HostCommandLine.UsageExitCode;
                }
            }

            // A run log that does not read is refused before anything opens; it plays at the step it was recorded at.
            RunLog? replayLog = null;
            if (options.ReplayPath is { } replayPath)
            {
                try
                {
                    replayLog = RunLog.Load(replayPath);
                }
                catch (RunLogException e)
                {
                    error.WriteLine($"flipside: {e.Message}");
                    return HostCommandLine.UsageExitCode;
                }

                options = options with { Step = replayLog.Header.Step };
            }

            var preferences = new PreferencesStore(dataDirectory);
            using var opened = OpenWhileBuilding(options, dataDirectory, preferences, replayLog, out var scene);
            if (replayLog is not null && RunReplayer.ProblemIn(scene, replayLog) is { } unfit)
            {
                error.WriteLine($"flipside: the run log '{options.ReplayPath}' cannot be played: {unfit}");
                EndSession(scene);
                return HostCommandLine.UsageExitCode;
            }

            var meter = new RunMeter();
            using var audioOut = AudioOutput.Attach(scene, options.AudioOutPath);

            // The first Ctrl+C ends the session as the game's own quit would (a run under way is saved, and the report
            // and the settings are written); a second one ends the process at once.
            ConsoleCancelEventHandler interrupt = (_, e) =>
            {
                e.Cancel = !scene.QuitRequested;
                scene.Quit();
            };
            Console.CancelKeyPress += interrupt;
            try
            {
                var result = options.Headless ? RunHeadless(scene, options, meter, script, replayLog) : WindowHost.Run(opened!, scene, options, meter, preferences, script);
                EndSession(scene);

                if (options.Report && result == 0)
                {
                    output.WriteLine(RunReport.Build(meter, scene));
                }

                // A replay that does not reach its logged result must not read as a success.
                if (replayLog is not null && result == 0 && ReplayOutcomeOf(scene) is not { Matches: true })
                {
                    error.WriteLine($"flipside: the replay did not reach the logged result: {ReplayOutcomeOf(scene)?.Reason ?? "it did not end"}");
                    result = FailureExitCode;
                }

                // The player must hear it once, plainly, when this session's progress is not on the disk; a script
                // must not read the run as a success either.
                if (preferences.HasUnsavedChanges)
                {
                    var what = preferences.IsUnsaved(GameServices.SaveKey) ? "progress" : "settings";
                    error.WriteLine($"flipside: the {what} of this session could not be saved ({preferences.LastWriteFailure ?? "the save did not finish"}).");
                    result = FailureExitCode;
                }

                return result;
            }
            finally
            {
                Console.CancelKeyPress -= interrupt;
            }
        }
        catch (Exception e) when (e is GameSettingException or BlockContentException or PaletteFormatException or InvalidDataException)
        {
            // A bad setting or bad content is the player's or the author's to fix: say what and where, without a trace.
            // One line for the player; the log file keeps it too, without a second copy on the console.
            error.WriteLine($"flipside: {e.Message}");
            LogToFileOnly(e.Message);
            return FailureExitCode;
        }
        catch (Exception e) when (e is FileNotFoundException { FileName: { } missing })
        {
            // A file the game cannot do without, which no loader named itself: one line for the player, the trace in the log file.
            error.WriteLine($"flipside: the file '{missing}' is missing.");
            LogToFileOnly($"The game stopped on a missing file: {e}");
            return FailureExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an error: {e}");
            return FailureExitCode;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The last work of a session on the game thread: a quit (the window closed, Ctrl+C, the game's own quit) tells the
    /// scene, so a run under way is ended and saved; then the saves and loads still under way are waited for.
    /// </summary>
    public static void EndSession(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.QuitRequested)
        {
            scene.NotifyApplicationQuit();
        }

        // A save or load may still be sealing or opening on its worker: let it land, so nothing is lost at exit.
        if (!GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5)))
        {
            Log.Warning("A save was still under way at exit and did not finish in time.");
        }

        if (scene.FindObjectOfType<RunRecorder>(includeInactive: true)?.store is { } logs && !logs.Flush(TimeSpan.FromSeconds(5)))
        {
            Log.Warning("A run log was still being written at exit and did not finish in time.");
        }
    }

    // The player has had the one line already; the log file keeps the whole of it.
    private static void LogToFileOnly(string message)
    {
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Error(message);
        Log.ToConsole = toConsole;
    }

    /// <summary>
    /// Builds the scene and, for a window run, opens the window meanwhile: the scene builds on a worker while this thread
    /// opens the window and loads the renderer, the two largest parts of the start. A replay is checked against its
    /// scene before any window opens, and a headless run has none.
    /// </summary>
    private static OpenedWindow? OpenWhileBuilding(HostOptions options, string dataDirectory, PreferencesStore preferences, RunLog? replayLog, out Scene scene)
    {
        if (options.Headless || replayLog is not null)
        {
            scene = BuildScene(options, dataDirectory, preferences, replayLog);
            return null;
        }

        // Read before the build starts, so that only the build touches the preferences while it runs.
        var settings = WindowHost.Settings(options, preferences);
        var building = Task.Run(() => BuildScene(options, dataDirectory, preferences, replayLog));
        OpenedWindow opened;
        try
        {
            opened = WindowHost.Open(settings);
        }
        catch
        {
            // The build's own outcome no longer matters, but it must not run on past the end of the session.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            throw;
        }

        try
        {
            scene = building.GetAwaiter().GetResult();

            // Built on a worker: its game's statics are this thread's from here on. The reference picture is no game.
            if (!options.ReferenceScene)
            {
                GameContext.Adopt(scene);
            }

            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>Builds the game scene (or, for measuring the bare host, an empty one).</summary>
    public static Scene BuildScene(HostOptions options, string dataDirectory, PreferencesStore preferences, RunLog? replay = null)
    {
        if (options.EmptyScene)
        {
            return new Scene(options.Seed);
        }

        if (options.ReferenceScene)
        {
            return ReferenceScene.Build(options.Seed);
        }

        // The host chooses the game-services backend; the game only knows the interface.
        var scene = GameScene.Build(new GameOptions
        {
            Seed = options.Seed,
            Autoplay = options.Autoplay,
            DataDirectory = dataDirectory,
            Preferences = preferences,
            ServicesPlatform = (IGameServicesPlatform?)OnlineGameServicesPlatform.ForDataFolder(preferences, options.ServicesUrl)
                ?? DesktopGameServicesPlatform.ForDataFolder(preferences, options.CloudDirectory),
            Replay = replay,
            Daily = options.Daily,
        });

        // A board that cannot play runs again itself gets only scores whose logs the game's own executable replayed.
        GameServices.RunCheck = RunCheckProcess.Matches;

        // After the scene's first drain, so the platform is active; the screens that need a player sign in silently first.
        Action? open = options.ServicesScreen switch
        {
            "sign-in" => GameServices.Connect,
            "saved-games" => GameServices.ShowSavedGamesUI,
            "achievements" => GameServices.ShowAchievementsUI,
            "leaderboard" => GameServices.ShowLeaderboardUI,
            _ => null,
        };
        if (open is not null)
        {
            scene.GameThread.Enqueue(open);
        }

        return scene;
    }

    /// <summary>Runs the steps back to back without a window; stops early when the game quits.</summary>
    public static int RunHeadless(Scene scene, HostOptions options, RunMeter meter, InputScript? script = null, RunLog? replay = null)
    {
        // A replay runs until it has ended (the start-up and its own steps, with room to spare), unless told otherwise.
        var steps = options.StepLimit is { } given ? given : replay is not null ? replay.Result.Steps + (long)ReplayStartSteps : (long?)null;
        var limit = steps ?? throw new ArgumentException("A headless run needs a number of steps.", nameof(options));
        scene.FindObjectOfType<AudioSystem>(includeInactive: true)?.WaitForBank();
        for (var i = 0; i < limit && !scene.QuitRequested; i++)
        {
            if (replay is not null && ReplayOutcomeOf(scene) is not null)
            {
                break;
            }

            script?.Apply(scene, i);
            meter.BeginStep();
            scene.Step(options.Step);
            meter.EndStep(scene.Time.SinceLoadAsDouble);
        }

        return 0;
    }

    // Steps a headless replay allows before and after the logged run: the load, the wait for the menu, the fold.
    private const int ReplayStartSteps = 20_000;

    /// <summary>How the session's --replay ended, or null while it has not.</summary>
    public static ReplayOutcome? ReplayOutcomeOf(Scene scene) => scene.FindObjectOfType<ReplayOverlay>(includeInactive: true)?.StartOutcome;

    /// <summary>The --validate-blocks command: checks every block template of a content folder and prints the table.</summary>
    public static int RunValidateBlocks(string content, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(Path.Combine(content, "blocks")))
        {
            error.WriteLine($"flipside: --validate-blocks: no block templates in {Path.Combine(content, "blocks")}.");
            return FailureExitCode;
        }

        return BlockValidator.Run(content, output);
    }
}
