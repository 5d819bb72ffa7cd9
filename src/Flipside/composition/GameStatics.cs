using Flipside.Analytics;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Progress;
using Flipside.Run;
using Flipside.Services;
using Flipside.Track;

namespace Flipside.Composition;

/// <summary>
/// Every static the game keeps, forgotten in one place: the scene assembly calls <see cref="Reset"/> before it builds a
/// scene, and every test fixture between scenes, so no scene sees the single instances, the live record, the facades'
/// configuration or the event subscribers of another. A static added to the game is added here.
/// </summary>
internal static class GameStatics
{
    /// <summary>
    /// Forgets the single instances, the live progress record and the facades' state and subscribers. The engine's log
    /// is left alone: it belongs to the process, which the host configures before any scene exists.
    /// </summary>
    internal static void Reset()
    {
        GameServices.Reset();
        GameAnalytics.Service = null;
        GameInfo.GameInstance = null;
        GameScroller.ResetInstance();
        RunnerController2D.ResetInstance();
        BlockSpawner.ResetInstance();
        BlockPool.ResetInstance();
        Localization.Reset();
    }
}
