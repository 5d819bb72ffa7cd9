using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.Replays;

/// <summary>What a game played without a player (a recording, a verification) needs around it: no analytics, and an end that leaves nothing behind.</summary>
internal static class ScratchGame
{
    /// <summary>A new, empty data folder of its own under the temporary folder.</summary>
    public static string NewFolder(string kind)
    {
        var data = Path.Combine(Path.GetTempPath(), "flipside-" + kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>A scene's options for a game nobody plays: its own data folder and preferences, no run logs kept, no analytics sent, nobody signed in.</summary>
    public static GameOptions Options(string dataDirectory, PreferencesStore preferences, SoundBank? sounds) => new()
    {
        DataDirectory = dataDirectory,
        KeepRunLogs = false,
        Analytics = new DiscardingAnalytics(),
        Sounds = sounds,
        Preferences = preferences,
        ServicesPlatform = new OfflineGameServicesPlatform(),
    };

    /// <summary>
    /// One step, after waiting for the saved progress while it is still loading on its worker: so that it lands at the
    /// same step in every process, and a seed or a log plays the same run everywhere.
    /// </summary>
    public static void Step(Scene scene, GameController controller, float step)
    {
        if (!controller.HasLoadedProgress)
        {
            GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
        }

        scene.Step(step);
    }

    /// <summary>Ends a scratch scene (its objects destroyed at one more step), lets its saves land, forgets its statics and removes its data folder.</summary>
    public static void TearDown(Scene? scene, float step, string dataDirectory)
    {
        if (scene is not null)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                scene.Destroy(root);
            }

            scene.Step(step);
        }

        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
        GameStatics.Reset();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left behind in the temporary folder harms nothing.
        }
    }

    /// <summary>Analytics that a game played by nobody does not send.</summary>
    public sealed class DiscardingAnalytics : IAnalyticsService
    {
        /// <inheritdoc/>
        public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
        {
        }
    }
}
