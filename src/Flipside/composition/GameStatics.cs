using Flipside.Services;

namespace Flipside.Composition;

/// <summary>
/// The start of a game's statics: the scene assembly calls <see cref="Reset"/> before it builds a scene, and test
/// fixtures between scenes. What the statics read (the single instances, the live record, the facades' configuration
/// and subscribers, the language package) is a <see cref="GameContext"/>, and each reset begins a fresh one for the
/// calling flow, so no scene sees another's. A static added to the game keeps its state in the context.
/// </summary>
internal static class GameStatics
{
    /// <summary>
    /// Lets the calling flow's game go (its platform subscription, its advertising player's thread) and begins a fresh
    /// context for the flow, which it returns. The engine's log is left alone: it belongs to the process, which the host
    /// configures before any scene exists.
    /// </summary>
    internal static GameContext Reset()
    {
        GameServices.Reset();
        return GameContext.Begin();
    }
}
