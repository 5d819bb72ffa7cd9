using Flipside.Analytics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.Replays;

/// <summary>What a game played without a player (a recording, a verification) needs around it: no analytics, and an end that leaves nothing behind.</summary>
internal static class ScratchGame
{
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
