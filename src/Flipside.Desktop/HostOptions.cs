namespace Flipside.Desktop;

/// <summary>What the command line asked of the host.</summary>
internal sealed record HostOptions
{
    /// <summary>The design resolution the game is laid out in.</summary>
    public const int DesignWidth = 1280;

    /// <summary>The design resolution's height.</summary>
    public const int DesignHeight = 720;

    /// <summary>Steps a screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 240;

    /// <summary>Where preferences, saves, logs and the local services live; null for the platform's default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of every random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The fixed step in seconds.</summary>
    public float Step { get; init; } = Engine.SceneTime.DefaultStep;

    /// <summary>Runs without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Steps to run before exiting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>The built-in player plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Prints the JSON report line at exit.</summary>
    public bool Report { get; init; }

    /// <summary>Writes a PNG of the last drawn frame here, then exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Writes the session's mixed sound to this WAV file.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>True for fullscreen, false for windowed, null when neither was asked for.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Window size in pixels, when asked for.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Vertical sync, when asked for.</summary>
    public bool? VSync { get; init; }

    /// <summary>Checks every block template and exits.</summary>
    public bool ValidateBlocks { get; init; }

    /// <summary>A file of timed input events to replay (see <see cref="InputScript"/>), or null.</summary>
    public string? InputPath { get; init; }

    /// <summary>A run log to play back, or null.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The UTC day whose daily run starts, or null.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>Runs an empty scene instead of the game (to measure the bare window).</summary>
    public bool EmptyScene { get; init; }

    /// <summary>Draws the reference picture instead of the game, for measuring.</summary>
    public bool ReferenceScene { get; init; }

    /// <summary>How many steps the run takes, or null when open-ended.</summary>
    public int? StepLimit => Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    /// <summary>The game-services cloud folder for this start, or null.</summary>
    public string? CloudDirectory { get; init; }

    /// <summary>The online game-services server for this start (an http or https URL), or null.</summary>
    public string? ServicesUrl { get; init; }

    /// <summary>A game-services screen to open at the start (see <see cref="HostCommandLine.ServicesScreens"/>), or null.</summary>
    public string? ServicesScreen { get; init; }
}
