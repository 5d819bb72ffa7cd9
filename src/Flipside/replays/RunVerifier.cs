using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.Replays;

/// <summary>
/// Plays a run log again from nothing: a fresh game scene, headless, with a scratch data folder, and the log's inputs
/// alone steering it. The scene holds only what decides how the run goes (no interface, sound or particles), which plays
/// exactly as the full one does. What the server relies on. Each verification is a game of its own (its own context
/// behind the statics), so threads verify side by side.
/// </summary>
public static class RunVerifier
{
    /// <summary>Steps a verification allows for the start-up and the wait for the title before the run.</summary>
    public const int StartSteps = 2_000;

    /// <summary>Re-runs a log and returns how it ended. The content folder is the game's own unless given.</summary>
    public static ReplayOutcome Verify(RunLog log, string? contentDirectory = null, CancellationToken cancel = default) =>
        Play(log, runOnly: true, contentDirectory, null, null, cancel);

    /// <summary>
    /// Re-runs a log in the whole game's scene (interface, sound, particles and all), calling back after every step: what
    /// shows that the scene of <see cref="Verify"/> leaves out nothing that changes a run.
    /// </summary>
    internal static ReplayOutcome PlayInFullScene(RunLog log, SoundBank? sounds, Action<Scene>? afterStep = null) =>
        Play(log, runOnly: false, null, sounds, afterStep, default);

    /// <summary>As <see cref="Verify"/>, calling back after every step.</summary>
    internal static ReplayOutcome Verify(RunLog log, Action<Scene> afterStep) =>
        Play(log, runOnly: true, null, null, afterStep, default);

    private static ReplayOutcome Play(RunLog log, bool runOnly, string? contentDirectory, SoundBank? sounds, Action<Scene>? afterStep, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(log);
        // The caller's own game (a test's, say) is the current one again afterwards.
        using (GameContext.BeginScope())
        {
            var data = ScratchGame.NewFolder("verify");
            Scene? scene = null;
            try
            {
                var options = ScratchGame.Options(data, new PreferencesStore(data), sounds) with { Seed = 1, RunOnly = runOnly };
                if (contentDirectory is not null)
                {
                    options = options with { ContentDirectory = contentDirectory };
                }

                scene = GameScene.Build(options);
                var controller = scene.FindObjectOfType<GameController>()!;
                var replayer = scene.FindObjectOfType<RunReplayer>()!;
                var step = log.Header.Step;
                for (var i = 0; i < StartSteps && !controller.HasLoadedProgress; i++)
                {
                    ScratchGame.Step(scene, controller, step);
                }

                if (RunReplayer.ProblemIn(scene, log) is { } unfit)
                {
                    return new ReplayOutcome(new RunLogResult(), false, unfit);
                }

                ReplayOutcome? outcome = null;
                replayer.Play(log, o => outcome = o);
                var limit = (long)log.Result.Steps + StartSteps;
                for (long i = 0; i < limit && outcome is null; i++)
                {
                    if ((i & 1023) == 0)
                    {
                        cancel.ThrowIfCancellationRequested();
                    }

                    scene.Step(step);
                    afterStep?.Invoke(scene);
                }

                return outcome ?? new ReplayOutcome(new RunLogResult(), false, "The replayed run did not end.");
            }
            catch (RunLogException e)
            {
                return new ReplayOutcome(new RunLogResult(), false, e.Message);
            }
            finally
            {
                ScratchGame.TearDown(scene, log.Header.Step, data);
            }
        }
    }
}
