using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Services;

namespace Flipside.Composition;

/// <summary>How the host asks for the game scene to be built.</summary>
public sealed record GameOptions
{
    /// <summary>Seeds every random source when set; otherwise the clock does.</summary>
    public int? Seed { get; init; }

    /// <summary>Keeps every run's log in the data folder's replays folder; off for a scene that only re-runs logs.</summary>
    public bool KeepRunLogs { get; init; } = true;

    /// <summary>
    /// Builds only what decides how a run goes (a run played again to check it, which nobody watches or hears): no
    /// interface, sound, backdrop, feel effects, colour blending, achievements or particles. What is left steps exactly as
    /// in the full scene.
    /// </summary>
    public bool RunOnly { get; init; }

    /// <summary>A run log to play back as soon as the game is ready, or none.</summary>
    public Replays.RunLog? Replay { get; init; }

    /// <summary>Every run of the session is that UTC day's daily run, or none.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The built-in player plays: starts runs, jumps, declines continues, restarts.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where preferences, saves, logs and the local services live.</summary>
    public string DataDirectory { get; init; } = ".";

    /// <summary>Folder of the authored content (blocks, palettes, characters, shaders, fonts).</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The track's block templates; none loads them from the content folder.</summary>
    public IReadOnlyList<Engine.ITemplate>? Blocks { get; init; }

    /// <summary>The sound events and their decoded clips; none loads them from the content folder.</summary>
    public SoundBank? Sounds { get; init; }

    /// <summary>Where analytics events go; none appends them to the file in the data folder.</summary>
    public IAnalyticsService? Analytics { get; init; }

    /// <summary>The preferences store the saves go to; none opens the one in the data folder. Share the host's, so that one file has one writer.</summary>
    public Engine.PreferencesStore? Preferences { get; init; }

    /// <summary>The device's locale name ("fr_FR.UTF-8") for the language at first start; none asks the system.</summary>
    public string? DeviceLocale { get; init; }

    /// <summary>
    /// The game-services platform the host chose (the cloud folder, an online server, a test's own); it must be given, and
    /// when the platform keeps state in the preferences, it shares <see cref="Preferences"/> with the game.
    /// </summary>
    public IGameServicesPlatform? ServicesPlatform { get; init; }
}
