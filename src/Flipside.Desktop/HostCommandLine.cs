/*
 * Turns the argument list into the HostOptions record that GameHost.Run acts on, or into an exit
 * code when there is nothing to run. Work goes in two passes: System.CommandLine splits the
 * arguments and runs the parsers and validators that BuildCommand attached to single options, then
 * Read checks how the options combine and fills the record. TryParse drives both passes, answers
 * version and help requests before the second one, and prints the problems with the usage text
 * when either pass found some. The option objects in Symbols are also the keys for looking values
 * up, so one instance must build the command and read its result.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Flipside.Services.Online;

namespace Flipside.Desktop;

/// <summary>
/// The executable's command line: parses the options into <see cref="HostOptions"/>, answers --help, and turns an
/// unknown option or a bad value into a message and the usage on standard error with exit code 2.
/// </summary>
internal static class HostCommandLine
{
    /// <summary>Exit code of a command line that could not be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Both bounds are inclusive and hold for width and height separately: 160x16384 passes,
    /// 159x720 does not.
    /// </summary>
    private const int MinimumWindowSide = 160;
    private const int MaximumWindowSide = 16384;

    /// <summary>
    /// Parses the arguments. True with the options when the host should run; false with the exit code when the command
    /// line was answered already (help: 0, a usage error: 2).
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out HostOptions options, out int exitCode)
    {
        // A fresh instance for this call: BuildCommand adds validators to the option objects, so
        // running it twice on one instance would report the same bad value twice.
        var symbols = new Symbols();
        var root = symbols.BuildCommand();
        var result = root.Parse(args);
        // Both out values are set before the early returns below, so version and help leave with
        // exit code 0 and default options. After a false return the options must not be used,
        // since Read may have filled them from arguments that were then refused.
        options = new HostOptions();
        exitCode = 0;

        // --version is answered here and ends the program; nothing else of the game starts.
        if (result.Errors.Count == 0 && root.Options.OfType<VersionOption>().FirstOrDefault() is { } version && result.GetResult(version) is not null)
        {
            output.WriteLine($"flipside {Version}");
            return false;
        }

        if (result.Errors.Count == 0 && result.Action is HelpAction)
        {
            // The configuration sends the help text to the caller's writers; without it the
            // library would write to the console directly.
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return false;
        }

        var problems = new List<string>();
        foreach (var e in result.Errors)
        {
            problems.Add(e.Message);
        }

        // Read relies on values that have passed their own checks, so it runs only on a parse
        // without errors. The two kinds of problem are therefore not reported together: '--step 5
        // --windowed --fullscreen' names only the step, and the clash shows once the step is
        // right.
        if (problems.Count == 0)
        {
            options = symbols.Read(result, problems);
        }

        if (problems.Count > 0)
        {
            foreach (var p in problems)
            {
                error.WriteLine($"flipside: {p}");
            }

            error.WriteLine();
            // The usage text comes from running a second, clean parse of --help on the same
            // command. Both writers are the error writer here, so a script reading standard output
            // gets nothing from a refused command line.
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = UsageExitCode;
            return false;
        }

        return true;
    }

    /// <summary>The game's version (the informational version, without the build metadata after a '+').</summary>
    public static string Version
    {
        get
        {
            // Falls back in order: the informational version, the first three parts of the
            // assembly version, then 0.0.0. An informational version of '1.4.0+abc' gives '1.4.0';
            // one without a plus sign is returned whole.
            var assembly = typeof(HostCommandLine).Assembly;
            var informational = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
            var text = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            var plus = text.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? text[..plus] : text;
        }
    }

    /// <summary>Parses "WxH" (for example 1280x720) into a window size within sensible bounds.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size, out string problem)
    {
        size = default;
        // Only the outer spaces are trimmed. NumberStyles.None then allows digits alone, so '1280
        // x 720' and '-1280x720' are refused, as is '1x2x3' for having three parts. A number too
        // large for an int also fails here, and so gets the message about the form rather than the
        // one about the range.
        var parts = text.Trim().Split('x', 'X', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            problem = $"--size wants WIDTHxHEIGHT in pixels, for example 1280x720, not '{text}'.";
            return false;
        }

        if (w < MinimumWindowSide || h < MinimumWindowSide || w > MaximumWindowSide || h > MaximumWindowSide)
        {
            problem = $"--size {text}: each side must be between {MinimumWindowSide} and {MaximumWindowSide} pixels.";
            return false;
        }

        size = (w, h);
        problem = "";
        return true;
    }

    /// <summary>Parses a UTC day written YYYY-MM-DD.</summary>
    public static bool TryParseDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The platform screens --services-screen opens.</summary>
    public static readonly string[] ServicesScreens = ["sign-in", "saved-games", "achievements", "leaderboard"];

    /// <summary>
    /// Holds the option objects and the code that depends on them. Nullable value types let Read
    /// tell an option that was not given from one given as zero or off.
    /// </summary>
    private sealed class Symbols
    {
        private readonly Option<string?> dataDir = new("--data-dir")
        {
            Description = "Folder for preferences, saves, the log and the local services (default: the per-user data folder).",
            HelpName = "DIR",
        };

        private readonly Option<int?> seed = new("--seed")
        {
            Description = "Seeds every random source, for a reproducible track.",
            HelpName = "N",
        };

        private readonly Option<float?> step = new("--step")
        {
            Description = "The fixed step in seconds (default 1/120).",
            HelpName = "S",
        };

        private readonly Option<bool> headless = new("--headless")
        {
            Description = "Runs without a window, as fast as the machine allows (needs --frames).",
        };

        private readonly Option<int?> frames = new("--frames")
        {
            Description = "Runs N steps, then exits (240 with --screenshot).",
            HelpName = "N",
        };

        private readonly Option<bool> autoplay = new("--autoplay")
        {
            Description = "The built-in player plays, pressing the screens' buttons: starts runs, continues with souls when it can, restarts or goes home.",
        };

        private readonly Option<bool> report = new("--report")
        {
            Description = "At exit, prints one JSON line of figures on standard output.",
        };

        private readonly Option<string?> screenshot = new("--screenshot")
        {
            Description = "Runs the steps in the window, writes a PNG of the last drawn frame to FILE, exits.",
            HelpName = "FILE",
        };

        private readonly Option<string?> audioOut = new("--audio-out")
        {
            Description = "Writes the session's mixed sound to FILE as a WAV file (in the window or headless).",
            HelpName = "FILE",
        };

        private readonly Option<bool> windowed = new("--windowed")
        {
            Description = "Opens in a window (remembered when changed in game).",
        };

        private readonly Option<bool> fullscreen = new("--fullscreen")
        {
            Description = "Opens fullscreen (F11 or Alt+Enter toggles).",
        };

        private readonly Option<string?> size = new("--size")
        {
            Description = "Window size in pixels, for example 1280x720.",
            HelpName = "WxH",
        };

        private readonly Option<string?> vsync = new("--vsync")
        {
            Description = "Vertical sync: on (default) or off.",
            HelpName = "on|off",
        };

        private readonly Option<bool> validateBlocks = new("--validate-blocks")
        {
            Description = "Checks every block template, prints a table, exits non-zero on a failure.",
        };

        private readonly Option<string?> input = new("--input")
        {
            Description = "Replays timed input from FILE, one event a line at a step number: '120 key space', '300 tap 640 600', '400 click Play Button', '200 pad a' (see the README).",
            HelpName = "FILE",
        };

        private readonly Option<string?> cloudDir = new("--cloud-dir")
        {
            Description = "The game-services cloud folder for this start (default: the one chosen in game, else services/cloud in the data folder).",
            HelpName = "DIR",
        };

        private readonly Option<string?> servicesUrl = new("--services-url")
        {
            Description = "The online game-services server for this start, for example http://127.0.0.1:5080 (instead of the cloud folder; default: the one in the preferences, else none).",
            HelpName = "URL",
        };

        private readonly Option<string?> servicesScreen = new("--services-screen")
        {
            Description = "Opens a screen of the game-services platform at the start: sign-in, saved-games, achievements or leaderboard.",
            HelpName = "NAME",
        };

        private readonly Option<string?> replay = new("--replay")
        {
            Description = "Plays a run log (*.flipside-run) back, in the window or headless; with --report, replayResult says whether it reached the logged result (exit code 1 when not).",
            HelpName = "FILE",
        };

        private readonly Option<string?> daily = new("--daily")
        {
            Description = "Starts that UTC day's daily run (the same track for everyone that day).",
            HelpName = "YYYY-MM-DD",
        };

        // Diagnostic: the bare window's cost, measured with --report.
        private readonly Option<bool> emptyScene = new("--empty-scene")
        {
            Hidden = true,
        };

        private readonly Option<bool> referenceScene = new("--reference-scene")
        {
            Description = "Draws the reference picture (a gradient fill and 200 moving 32 px sprites, one batch) instead of the game, to measure the game's frame cost against with --report",
        };

        /// <summary>
        /// Has to run before the arguments are parsed, because the parsers and validators take part
        /// in the parse itself. An error added by one of them lands in the parse result, and
        /// TryParse prints it like the library's own errors.
        /// </summary>
        public RootCommand BuildCommand()
        {
            // Numbers are parsed here rather than by the library, whose own failure names a CLR type (and, inside a
            // validator, throws past the usage message instead of reporting it).
            seed.CustomParser = r => ParseNumber(r, "--seed", "a whole number", static (string t, out int v) =>
                int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v));
            // The upper bound is included and zero is not: 1 passes, 0 and 1.5 fail. NaN fails
            // too, because a comparison with it is false.
            step.CustomParser = r => ParseNumber(r, "--step", "a number of seconds above 0 and at most 1", static (string t, out float v) =>
                float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0f && v <= 1f);
            // NumberStyles.None refuses any sign, so '+5' fails here, while the seed accepts '-7'.
            // The value 0 parses but fails the lower bound.
            frames.CustomParser = r => ParseNumber(r, "--frames", "a whole number of steps, at least 1", static (string t, out int v) =>
                int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= 1);
            // A validator can only report, so the parsed size is dropped here and Read parses the
            // same text again. A null value is passed over in this and the validators below.
            size.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && !TryParseSize(text, out _, out var problem))
                {
                    r.AddError(problem);
                }
            });
            vsync.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && ParseSwitch(text) is null)
                {
                    r.AddError($"--vsync wants on or off, not '{text}'.");
                }
            });
            // Refuses only a blank name. Whether the file can be written is asked later by
            // GameHost.Run, before the data folder is prepared.
            screenshot.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text))
                {
                    r.AddError("--screenshot needs a file name.");
                }
            });
            // The script itself is read later by GameHost.Run, which answers one it cannot read
            // with the same exit code as a usage error.
            input.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text))
                {
                    r.AddError("--input needs a file name.");
                }
            });
            cloudDir.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text))
                {
                    r.AddError("--cloud-dir needs a folder.");
                }
            });
            servicesUrl.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && !OnlineGameServicesPlatform.TryParseServerUrl(text, out _, out var problem))
                {
                    r.AddError("--services-url: " + problem);
                }
            });
            // The comparison is exact, so 'Sign-In' is refused. The names must stay in step with
            // the switch in GameHost.BuildScene: one added only to the list would be accepted here
            // and then open nothing.
            servicesScreen.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && !ServicesScreens.Contains(text))
                {
                    r.AddError($"--services-screen wants one of {string.Join(", ", ServicesScreens)}, not '{text}'.");
                }
            });
            audioOut.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text))
                {
                    r.AddError("--audio-out needs a file name.");
                }
            });
            replay.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text))
                {
                    r.AddError("--replay needs a run log file.");
                }
            });
            // The form is strict and the day must exist: '2027-1-3' and '2027-02-30' are both
            // refused.
            daily.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && !TryParseDay(text, out _))
                {
                    r.AddError($"--daily wants a date as YYYY-MM-DD, for example 2027-01-03, not '{text}'.");
                }
            });
            dataDir.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text))
                {
                    r.AddError("--data-dir needs a folder.");
                }
            });

            // RootCommand brings its own help and version options, the ones TryParse looks for, so
            // they are not in the list below. An option left out of that list would be reported as
            // unknown when given.
            var root = new RootCommand("Flipside: an endless runner on a track with two sides. Run without options to play.");
            foreach (var o in new Option[] { dataDir, seed, step, headless, frames, autoplay, report, screenshot, audioOut, windowed, fullscreen, size, vsync, validateBlocks, cloudDir, servicesUrl, servicesScreen, input, replay, daily, emptyScene, referenceScene })
            {
                root.Options.Add(o);
            }

            return root;
        }

        /// <summary>
        /// Adds to the problems instead of stopping at the first, so clashing pairs are reported
        /// together. The returned record counts only when nothing was added.
        /// </summary>
        public HostOptions Read(ParseResult r, List<string> problems)
        {
            var isHeadless = r.GetValue(headless);
            var frameCount = r.GetValue(frames);
            var shot = r.GetValue(screenshot);
            var isWindowed = r.GetValue(windowed);
            var isFullscreen = r.GetValue(fullscreen);

            if (isWindowed && isFullscreen)
            {
                problems.Add("--windowed and --fullscreen cannot both be given.");
            }

            if (isHeadless && shot is not null)
            {
                problems.Add("--screenshot needs the window; it cannot be used with --headless.");
            }

            var replayPath = r.GetValue(replay);
            if (replayPath is not null && r.GetValue(daily) is not null)
            {
                problems.Add("--replay and --daily cannot both be given: a run log says which day it was.");
            }

            if (replayPath is not null && r.GetValue(autoplay))
            {
                problems.Add("--replay and --autoplay cannot both be given: the log plays the run.");
            }

            // A headless run has no window to close, so it needs a step count to end by. A replay
            // is exempt because GameHost.RunHeadless derives its limit from the log's own steps,
            // and block validation because it returns before a scene is built.
            if (isHeadless && frameCount is null && !r.GetValue(validateBlocks) && replayPath is null)
            {
                problems.Add("--headless needs --frames N (how many steps to run).");
            }

            (int, int)? windowSize = null;
            // The validator has already refused a bad size, so the value stays null only when the
            // option was not given.
            if (r.GetValue(size) is { } sizeText && TryParseSize(sizeText, out var parsed, out _))
            {
                windowSize = parsed;
            }

            // Options left out stay null where the host must tell them from a choice: Fullscreen
            // is true, false for --windowed, or null for neither. The step gets its default here,
            // but GameHost.Run replaces it with the recorded step when a run log is played.
            return new HostOptions
            {
                DataDirectory = r.GetValue(dataDir),
                Seed = r.GetValue(seed),
                Step = r.GetValue(step) ?? Engine.SceneTime.DefaultStep,
                Headless = isHeadless,
                Frames = frameCount,
                Autoplay = r.GetValue(autoplay),
                Report = r.GetValue(report),
                ScreenshotPath = shot,
                AudioOutPath = r.GetValue(audioOut),
                Fullscreen = isFullscreen ? true : isWindowed ? false : null,
                Size = windowSize,
                VSync = r.GetValue(vsync) is { } v ? ParseSwitch(v) : null,
                ValidateBlocks = r.GetValue(validateBlocks),
                EmptyScene = r.GetValue(emptyScene),
                ReferenceScene = r.GetValue(referenceScene),
                InputPath = r.GetValue(input),
                CloudDirectory = r.GetValue(cloudDir),
                ServicesUrl = r.GetValue(servicesUrl),
                ServicesScreen = r.GetValue(servicesScreen),
                ReplayPath = replayPath,
                Daily = r.GetValue(daily) is { } d && TryParseDay(d, out var day) ? day : null,
            };
        }

        /// <summary>
        /// A delegate of its own, because Func cannot carry an out parameter.
        /// </summary>
        private delegate bool NumberReader<T>(string text, out T value);

        /// <summary>
        /// The struct constraint makes T? a real Nullable, so null can stand for no value. With
        /// '--frames 0' the reader returns false and the message becomes: --frames wants a whole
        /// number of steps, at least 1, not '0'.
        /// </summary>
        private static T? ParseNumber<T>(ArgumentResult result, string option, string wanted, NumberReader<T> read)
            where T : struct
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (read(text.Trim(), out var value))
            {
                return value;
            }

            // The error is what keeps a bad number from passing as an absent one: both give null,
            // but with an error recorded Read is not called.
            result.AddError($"{option} wants {wanted}, not '{text}'.");
            return null;
        }

        /// <summary>
        /// Ignores case and outer spaces, so ' ON ' is true. Null means neither word, which the
        /// --vsync validator turns into an error.
        /// </summary>
        private static bool? ParseSwitch(string text) => text.Trim().ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => null,
        };
    }
}
