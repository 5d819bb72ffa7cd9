using Flipside.Composition;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Replays;
using Flipside.Run;
using Flipside.Tests.Audio;
using Flipside.Tests.Run;
using Flipside.Tests.Services;
using Flipside.UI;

namespace Flipside.Tests.Replays;

/// <summary>
/// Plays runs of the real game on the shipped blocks, as a player would press through it (Space to jump at random
/// steps, Escape to pause and resume, the continue offer's buttons), and returns each run's log.
/// </summary>
internal sealed class RecordedRuns : IDisposable
{
    public const float Step = 1f / 120f;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "flipside-replays-" + Guid.NewGuid().ToString("N"));

    /// <summary>Builds the scene on a seed, with a player who has the given souls and has or has not done the tutorial.</summary>
    public RecordedRuns(int seed, int souls = 1000, bool tutorialDone = true, bool keepLogs = false)
    {
        GameStatics.Reset();
        TestGame.SeedProgress(dataDirectory, new GameInfo { SoulsAvailable = souls, HasCompletedTutorial = tutorialDone });
        Scene = GameScene.Build(new GameOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            Sounds = ShippedSounds.Bank,
            Analytics = new RecordingAnalytics(),
            KeepRunLogs = keepLogs,
        }.WithCloudFolder());
        Controller = Scene.FindObjectOfType<GameController>()!;
        Hud = Scene.FindObjectOfType<GameHUD>()!;
        Recorder = Scene.FindObjectOfType<RunRecorder>()!;
        for (var i = 0; i < 600 && !Controller.HasLoadedProgress; i++)
        {
            Flipside.Services.GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
            Scene.Step(Step);
        }

        Assert.True(Controller.HasLoadedProgress, "The saved progress was never loaded.");
        Scene.Step(Step);
    }

    public Scene Scene { get; }

    public GameController Controller { get; }

    public GameHUD Hud { get; }

    public RunRecorder Recorder { get; }

    public string DataDirectory => dataDirectory;

    public Flipside.Track.BlockSpawner Spawner() => Scene.FindObjectOfType<Flipside.Track.BlockSpawner>()!;

    /// <summary>
    /// Plays one run from the title to its fold: Space on about one step in jumpEvery, a pause and resume by Escape when
    /// asked, and at the continue offer the souls choice or the decline. Returns the run's log.
    /// </summary>
    public RunLog Play(Random script, bool takeContinue, bool pause, int jumpEvery = 45, int maxSteps = 60_000)
    {
        var before = Recorder.LastLog;
        if (Controller.IsIdle && Hud.mainMenu.GameObject.ActiveInHierarchy)
        {
            Scene.GameThread.Enqueue(Hud.StartGame);
        }

        var offerSeen = -1;
        var pausedAt = -1;
        for (var i = 0; i < maxSteps; i++)
        {
            if (Recorder.LastLog != before && Recorder.LastLog is { } log)
            {
                return log;
            }

            if (pause && i == 400)
            {
                Press(Key.Escape);
                pausedAt = i;
            }
            else if (pause && pausedAt >= 0 && i == pausedAt + 90)
            {
                Press(Key.Escape);
            }
            else if (Controller.isPlaying && !Controller.isPaused && script.Next(jumpEvery) == 0)
            {
                Press(Key.Space);
            }

            if (Hud.isExtraLifeTimerActive && offerSeen < 0)
            {
                offerSeen = i;
            }

            if (offerSeen >= 0 && i == offerSeen + 50 && Hud.isExtraLifeTimerActive)
            {
                // As a press would, inside the next step.
                Scene.GameThread.Enqueue(takeContinue ? Hud.ContinueUsingSouls : Hud.CancelExtraLifeTimer);
            }

            Scene.Step(Step);
        }

        throw new InvalidOperationException($"The run did not end within {maxSteps} steps.");
    }

    /// <summary>From the final score back to the main menu, ready for the next run.</summary>
    public void BackToMenu()
    {
        for (var i = 0; i < 1200 && !Hud.finalScorePanel.GameObject.ActiveInHierarchy; i++)
        {
            Scene.Step(Step);
        }

        if (Hud.finalScorePanel.GameObject.ActiveInHierarchy)
        {
            Scene.GameThread.Enqueue(Hud.BackToMainMenu);
        }

        for (var i = 0; i < 240; i++)
        {
            Scene.Step(Step);
        }
    }

    private void Press(Key key)
    {
        Scene.Input.PushKeyDown(key);
        Scene.Input.PushKeyUp(key);
    }

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
        {
            Scene.Destroy(root);
        }

        Scene.Step(Step);
        Flipside.Services.GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
        GameStatics.Reset();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
