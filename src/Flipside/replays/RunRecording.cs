using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.Replays;

/// <summary>
/// Records a run without a player: a fresh headless scene on a seed, the built-in player at the controls, until the
/// first run is folded. For tests and benchmarks that need a real log of this build.
/// </summary>
public static class RunRecording
{
    /// <summary>
    /// The first autoplayed run of a scene on a seed, or null when none ended within the steps. The player starts with
    /// the given souls (for a continue) and with the tutorial done.
    /// </summary>
    public static RunLog? Autoplayed(int seed, long maxSteps = 200_000, int souls = 0, SoundBank? sounds = null)
    {
        using (GameContext.BeginScope())
        {
            return Record(seed, maxSteps, souls, sounds);
        }
    }

    private static RunLog? Record(int seed, long maxSteps, int souls, SoundBank? sounds)
    {
        var data = ScratchGame.NewFolder("record");
        Scene? scene = null;
        try
        {
            var preferences = new PreferencesStore(data);
            var progress = new Progress.GameInfo { SoulsAvailable = souls, HasCompletedTutorial = true };
            preferences.SetString(GameServices.SaveKey, Progress.AESHMAC.SimpleEncryptWithPassword(progress.ToJson(), GameServices.ResolveSavePassword(Environment.GetEnvironmentVariable(GameServices.SavePasswordSetting))));
            preferences.Save();
            scene = GameScene.Build(ScratchGame.Options(data, preferences, sounds) with { Seed = seed, Autoplay = true });
            var recorder = scene.FindObjectOfType<RunRecorder>()!;
            var controller = scene.FindObjectOfType<GameController>()!;
            for (long i = 0; i < maxSteps && recorder.LastLog is null; i++)
            {
                ScratchGame.Step(scene, controller, SceneTime.DefaultStep);
            }

            return recorder.LastLog;
        }
        finally
        {
            ScratchGame.TearDown(scene, SceneTime.DefaultStep, data);
        }
    }
}
