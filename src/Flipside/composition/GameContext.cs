using Flipside.Analytics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Progress;
using Flipside.Run;
using Flipside.Services;
using Flipside.Track;

namespace Flipside.Composition;

/// <summary>
/// What one game keeps behind the names its callers reach as statics: the single instances, the live progress record,
/// the facades' configuration and subscribers, the language package. Every game has its own, so games can play side by
/// side in one process, each on its own thread.
/// The current context is the one of the scene stepping on this thread (its frame tasks and its game-thread queue run
/// inside the step), else the ambient one of this flow of control: <see cref="Begin"/> sets it (the scene assembly
/// does), and it flows on into the threads, tasks and continuations started from there. A flow that never began one
/// gets a context of its own at first use.
/// </summary>
public sealed class GameContext
{
    private static readonly AsyncLocal<GameContext?> Ambient = new();

    /// <summary>The context of the game that the calling code belongs to.</summary>
    public static GameContext Current => Scene.Current?.Context as GameContext ?? Ambient.Value ?? Begin();

    internal GameServices.State Services { get; set; } = new();

    internal Localization.State Languages { get; set; } = new();

    internal IAnalyticsService? Analytics { get; set; }

    internal GameInfo? GameInstance { get; set; }

    internal GameScroller? Scroller { get; set; }

    internal RunnerController2D? Runner { get; set; }

    internal BlockSpawner? Spawner { get; set; }

    internal BlockPool? Pool { get; set; }

    /// <summary>Makes a fresh context the ambient one of the calling flow and returns it.</summary>
    public static GameContext Begin()
    {
        var context = new GameContext();
        Ambient.Value = context;
        return context;
    }

    /// <summary>
    /// Makes a scene's game the ambient one of the calling flow: for a host that built the scene on another thread and
    /// drives it from this one (between steps too: the exit's last saves, the window's fonts).
    /// </summary>
    public static void Adopt(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Ambient.Value = scene.Context as GameContext
            ?? throw new ArgumentException("The scene was not assembled as a game: it has no game context.", nameof(scene));
    }

    /// <summary>
    /// Makes a fresh context the ambient one until the scope ends, when the one before comes back: for code that plays a
    /// game of its own in the middle of another's flow (a verification, a recording).
    /// </summary>
    public static Scope BeginScope()
    {
        var before = Ambient.Value;
        Begin();
        return new Scope(before);
    }

    /// <summary>The end of a <see cref="BeginScope"/>.</summary>
    public readonly struct Scope(GameContext? before) : IDisposable
    {
        /// <summary>Puts the ambient context from before the scope back.</summary>
        public void Dispose() => Ambient.Value = before;
    }
}
