/*
 * Holds a recorded run in memory, turns it into line-by-line JSON text and back, and decides
 * whether this build can replay it. ToText writes the header, the inputs and the result through
 * Line, and Load hands a file's text to Parse, which passes each non-blank line to ReadHeader,
 * ReadInput or ReadResult. The writers and readers are a pair: a property renamed or added on one
 * side must change on the other. Parse checks only that the text is well formed, so CheckFits has
 * to be called before playing a log. Problems in a log's text, its file or its fit surface as
 * RunLogException.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Flipside.Player;
using Flipside.Track;

namespace Flipside.Replays;

/// <summary>
/// One recorded run, as JSON lines (<c>*.flipside-run</c>): a header object, one object per input with its step, and a
/// result object. Small and plain, so that a bug report can carry it and a test can edit it.
/// </summary>
public sealed class RunLog
{
    /// <summary>The file name extension of run logs.</summary>
    public const string Extension = ".flipside-run";

    /// <summary>
    /// The single table for both directions: ReadInput looks names up in it and NameOf searches it
    /// by value. Names compare ordinally, so "Jump" is refused where "jump" is read. A new RunInput
    /// member needs an entry here, or ToText throws on the first log that contains it.
    /// </summary>
    private static readonly Dictionary<string, RunInput> InputsByName = new(StringComparer.Ordinal)
    {
        ["jump"] = RunInput.Jump,
        ["pause"] = RunInput.Pause,
        ["resume"] = RunInput.Resume,
        ["continue-souls"] = RunInput.ContinueSouls,
        ["continue-video"] = RunInput.ContinueVideo,
        ["end"] = RunInput.End,
        ["abandon"] = RunInput.Abandon,
        ["abandon-restart"] = RunInput.AbandonRestart,
        ["restart"] = RunInput.Restart,
        ["quit"] = RunInput.Quit,
    };

    // Plain text for people who read or edit a log: no escapes beyond what JSON needs.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Makes a log.</summary>
    public RunLog(RunLogHeader header, IReadOnlyList<RunLogEvent> inputs, RunLogResult result)
    {
        // The list is kept by reference and its order is not checked here. Code that builds a log
        // itself must supply the events in step order, or Parse will refuse the text that ToText
        // makes of it.
        Header = header ?? throw new ArgumentNullException(nameof(header));
        Inputs = inputs ?? throw new ArgumentNullException(nameof(inputs));
        Result = result ?? throw new ArgumentNullException(nameof(result));
    }

    /// <summary>What the run depends on besides its inputs.</summary>
    public RunLogHeader Header { get; }

    /// <summary>The inputs, in step order.</summary>
    public IReadOnlyList<RunLogEvent> Inputs { get; }

    /// <summary>How the run ended.</summary>
    public RunLogResult Result { get; }

    /// <summary>The name of an input in the file.</summary>
    public static string NameOf(RunInput input)
    {
        // The table is keyed by name, so the reverse lookup is a scan; each value occurs once,
        // which makes the answer unambiguous.
        foreach (var (name, value) in InputsByName)
        {
            if (value == input)
            {
                return name;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(input), input, "Not a run input.");
    }

    /// <summary>The log as text: one JSON object a line.</summary>
    public string ToText()
    {
        // Only a starting capacity, guessed at 64 characters a line with four lines to spare for
        // the longer header and result; ten inputs reserve 896 characters, and the builder grows
        // when that is too little.
        var text = new StringBuilder(64 * (Inputs.Count + 4));
        text.Append(Line(WriteHeader)).Append('\n');
        foreach (var input in Inputs)
        {
            var e = input;
            text.Append(Line(w =>
            {
                w.WriteNumber("step", e.Step);
                w.WriteString("input", NameOf(e.Input));
                // Written only when true, which keeps ordinary inputs short; ReadInput takes a
                // missing "back" as false.
                if (e.Back)
                {
                    w.WriteBoolean("back", true);
                }
            })).Append('\n');
        }

        // The result must come last: Parse refuses text after it, and takes its absence as the
        // sign of a recording that was cut short.
        text.Append(Line(WriteResult)).Append('\n');
        return text.ToString();
    }

    /// <summary>Reads a log from its text; a <see cref="RunLogException"/> says what is wrong and on which line.</summary>
    public static RunLog Parse(string text, string source = "the run log")
    {
        ArgumentNullException.ThrowIfNull(text);
        // Splitting on the line feed alone is enough, because the Trim below also takes off the
        // carriage return of a log saved with Windows line ends.
        var lines = text.Split('\n');
        RunLogHeader? header = null;
        RunLogResult? result = null;
        var inputs = new List<RunLogEvent>();
        // Starts below the lowest step ReadInput accepts, which is 1, so the first input passes
        // the order check.
        var lastStep = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Blank lines are skipped but still counted by i, so the line number in a message is
            // the one an editor shows. The final line feed from ToText leaves such an empty last
            // line.
            if (line.Length == 0)
            {
                continue;
            }

            var where = $"{source}, line {i + 1}";
            // Tested before the line is parsed, so trailing text gets this message even when it is
            // not JSON.
            if (result is not null)
            {
                throw new RunLogException($"{where}: nothing may follow the result.");
            }

            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line);
            }
            catch (JsonException e)
            {
                throw new RunLogException($"{where} is not JSON ({e.Message.TrimEnd('.')}).", e);
            }

            // The elements read below are views into the document and become invalid once it is
            // disposed, so the Read methods copy out strings, numbers and lists and keep no
            // JsonElement.
            using (doc)
            {
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object)
                {
                    throw new RunLogException($"{where} is not a JSON object.");
                }

                try
                {
                    // Position decides the header: the first non-blank line is read as one
                    // whatever it holds. After it, a "result" property marks the result, and the
                    // remaining lines are inputs.
                    if (header is null)
                    {
                        header = ReadHeader(o, where);
                    }
                    else if (o.TryGetProperty("result", out var r))
                    {
                        result = ReadResult(r, where);
                    }
                    else
                    {
                        var e = ReadInput(o, where);
                        // Equal steps are allowed, since several inputs can fall in one step: 5,
                        // 5, 7 is read, while 5, 4 is refused.
                        if (e.Step < lastStep)
                        {
                            throw new RunLogException($"{where}: step {e.Step} comes after step {lastStep}; the inputs must be in step order.");
                        }

                        lastStep = e.Step;
                        inputs.Add(e);
                    }
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or KeyNotFoundException)
                {
                    // The JSON getters throw these types when a value has the wrong kind or does
                    // not fit, such as a "step" of 1.5 read as an integer. Wrapping them adds the
                    // line and leaves callers one exception type to catch.
                    throw new RunLogException($"{where}: {e.Message}", e);
                }
            }
        }

        if (header is null)
        {
            throw new RunLogException($"{source} is empty: it has no header.");
        }

        if (result is null)
        {
            throw new RunLogException($"{source} ends before its result: the run was not recorded to its end.");
        }

        return new RunLog(header, inputs, result);
    }

    /// <summary>Reads a log file; a <see cref="RunLogException"/> names the file and what is wrong.</summary>
    public static RunLog Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RunLogException($"The run log '{path}' cannot be read ({e.Message.TrimEnd('.')}).", e);
        }

        // Called outside the try, so a fault in the content keeps its own message and line number
        // and is not reported as an unreadable file.
        return Parse(text, $"the run log '{path}'");
    }

    /// <summary>
    /// Refuses a log that this build cannot play as it was recorded: another build, another step, a character or a
    /// block that this build does not have, or a character whose figures changed.
    /// </summary>
    public void CheckFits(IReadOnlyList<CharacterModifier> characters, Func<string, bool> hasBlock, float step)
    {
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(hasBlock);
        var h = Header;
        // Compared as whole strings, so builds that differ only in their source revision do not
        // fit either. It comes first because it is the broadest reason for a refusal.
        if (h.Build != BuildInfo.Version)
        {
            throw new RunLogException($"The run was recorded with build {h.Build}; this is build {BuildInfo.Version}, which may play it differently.");
        }

        // Exact equality works on these floats because the writer emits enough digits for
        // GetSingle to restore the same value. The "R" format in the message likewise keeps two
        // nearly equal steps distinguishable.
        if (h.Step != step)
        {
            throw new RunLogException($"The run was recorded at a step of {h.Step.ToString("R", CultureInfo.InvariantCulture)} s; this game steps {step.ToString("R", CultureInfo.InvariantCulture)} s.");
        }

        var character = FindCharacter(characters) ?? throw new RunLogException($"The run was played as '{h.Character}', a character this build does not have.");
        // A matching identifier is not enough, because these figures are part of what the run
        // depends on; any difference, however small, refuses the log.
        if (character.initialSpeedMultiplier != h.InitialSpeedMultiplier || character.maxSpeedMultiplier != h.MaxSpeedMultiplier
            || character.coinMultiplier != h.SoulMultiplier || character.shouldAttractCoins != h.AttractsSouls)
        {
            throw new RunLogException($"The character '{h.Character}' has other figures in this build than when the run was recorded.");
        }

        foreach (var block in h.Track.Blocks)
        {
            if (!hasBlock(block))
            {
                throw new RunLogException($"The run starts on the block '{block}', which this build does not have.");
            }
        }
    }

    /// <summary>The header's character among these, or null.</summary>
    public CharacterModifier? FindCharacter(IReadOnlyList<CharacterModifier> characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        foreach (var c in characters)
        {
            if (c.uniqueId == Header.Character)
            {
                return c;
            }
        }

        // CheckFits turns this null into a refusal, while the replay bar falls back to showing the
        // identifier from the header.
        return null;
    }

    /// <summary>
    /// Supplies the outer braces, so a body writes properties only. The writer does not indent, and
    /// line breaks inside strings are escaped, so an object stays on one line as Parse requires.
    /// </summary>
    private static string Line(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so it must be disposed before the
        // buffer is read; otherwise the text would be cut off or empty.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteHeader(Utf8JsonWriter w)
    {
        var h = Header;
        w.WriteNumber("flipsideRun", h.Format);
        w.WriteString("build", h.Build);
        // Converted to UTC first, so the literal Z is true; fractions of a second are dropped and
        // do not survive a round trip.
        w.WriteString("recorded", h.Recorded.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        // Left out for a run that is not a daily one, which ReadHeader reads back as null.
        if (h.Daily is { } day)
        {
            w.WriteString("daily", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        w.WriteStartObject("seeds");
        w.WriteNumber("track", h.Track.Seed);
        w.WriteNumber("distribution", h.Track.DistributionSeed);
        w.WriteEndObject();
        w.WriteNumber("distributionTry", h.Track.DistributionTry);
        w.WriteStartArray("blocks");
        foreach (var b in h.Track.Blocks)
        {
            w.WriteStringValue(b);
        }

        w.WriteEndArray();
        w.WriteString("character", h.Character);
        w.WriteStartObject("modifiers");
        w.WriteNumber("initialSpeed", h.InitialSpeedMultiplier);
        w.WriteNumber("maxSpeed", h.MaxSpeedMultiplier);
        // This "souls" is the character's multiplier; the one under "start" is the number of souls
        // the run began with.
        w.WriteNumber("souls", h.SoulMultiplier);
        w.WriteBoolean("attract", h.AttractsSouls);
        w.WriteEndObject();
        w.WriteStartObject("settings");
        w.WriteNumber("assist", h.Assist);
        w.WriteNumber("step", h.Step);
        w.WriteEndObject();
        w.WriteStartObject("start");
        w.WriteNumber("souls", h.StartingSouls);
        w.WriteBoolean("tutorialCompleted", h.TutorialCompleted);
        w.WriteNumber("continueCost", h.ContinueCost);
        w.WriteEndObject();
    }

    private void WriteResult(Utf8JsonWriter w)
    {
        var r = Result;
        w.WriteStartObject("result");
        w.WriteNumber("distance", r.Distance);
        w.WriteNumber("souls", r.Souls);
        w.WriteNumber("soulsEarned", r.SoulsEarned);
        w.WriteNumber("jumps", r.Jumps);
        // Repeats the length of the list below, and ReadResult refuses a log in which the two
        // disagree.
        w.WriteNumber("deaths", r.Deaths);
        w.WriteStartArray("deathSteps");
        foreach (var s in r.DeathSteps)
        {
            w.WriteNumberValue(s);
        }

        w.WriteEndArray();
        w.WriteNumber("steps", r.Steps);
        w.WriteString("fingerprint", r.Fingerprint);
        w.WriteEndObject();
    }

    private static RunLogHeader ReadHeader(JsonElement o, string where)
    {
        if (!o.TryGetProperty("flipsideRun", out var format) || format.ValueKind != JsonValueKind.Number)
        {
            throw new RunLogException($"{where}: this is not a Flipside run log (its header has no \"flipsideRun\" format version).");
        }

        // Checked ahead of the other properties, so a log of another format is reported by its
        // version and not by whichever property happens to be missing.
        if (format.GetInt32() != RunLogHeader.CurrentFormat)
        {
            throw new RunLogException($"{where}: the run log's format is version {format.GetInt32()}; this build reads version {RunLogHeader.CurrentFormat}.");
        }

        var seeds = Required(o, "seeds", where);
        var blocks = new List<string>();
        foreach (var b in Required(o, "blocks", where).EnumerateArray())
        {
            blocks.Add(b.GetString() ?? throw new RunLogException($"{where}: a block name is null."));
        }

        if (blocks.Count == 0)
        {
            throw new RunLogException($"{where}: the header lays no blocks.");
        }

        var modifiers = Required(o, "modifiers", where);
        var settings = Required(o, "settings", where);
        var start = Required(o, "start", where);
        var step = Required(settings, "step", where).GetSingle();
        // Zero is refused and exactly 1 is accepted. The negated range would also turn away a
        // value that is not a number.
        if (!(step > 0f && step <= 1f))
        {
            throw new RunLogException($"{where}: the step must be above 0 and at most 1 second.");
        }

        var tryIndex = Required(o, "distributionTry", where).GetInt32();
        if (tryIndex < 1)
        {
            throw new RunLogException($"{where}: the distribution's trial number must be at least 1.");
        }

        DateOnly? daily = null;
        // Optional: a missing or non-string "daily" means no daily run, but a string that is not a
        // yyyy-MM-dd date throws a FormatException, which Parse reports with the line.
        if (o.TryGetProperty("daily", out var d) && d.ValueKind == JsonValueKind.String)
        {
            daily = DateOnly.ParseExact(d.GetString()!, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        }

        // Required has already refused nulls, so the empty-string fallbacks serve the compiler's
        // null checks. A "recorded" time without a zone is taken as UTC.
        return new RunLogHeader
        {
            Format = RunLogHeader.CurrentFormat,
            Build = Required(o, "build", where).GetString() ?? "",
            Recorded = DateTimeOffset.Parse(Required(o, "recorded", where).GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
            Daily = daily,
            Track = new TrackStart(blocks, Required(seeds, "track", where).GetInt32(), Required(seeds, "distribution", where).GetInt32(), tryIndex),
            Character = Required(o, "character", where).GetString() ?? "",
            InitialSpeedMultiplier = Required(modifiers, "initialSpeed", where).GetSingle(),
            MaxSpeedMultiplier = Required(modifiers, "maxSpeed", where).GetSingle(),
            SoulMultiplier = Required(modifiers, "souls", where).GetSingle(),
            AttractsSouls = Required(modifiers, "attract", where).GetBoolean(),
            Assist = Required(settings, "assist", where).GetSingle(),
            Step = step,
            StartingSouls = Required(start, "souls", where).GetInt32(),
            TutorialCompleted = Required(start, "tutorialCompleted", where).GetBoolean(),
            ContinueCost = Required(start, "continueCost", where).GetInt32(),
        };
    }

    private static RunLogEvent ReadInput(JsonElement o, string where)
    {
        var step = Required(o, "step", where).GetInt32();
        if (step < 1)
        {
            throw new RunLogException($"{where}: steps count from 1, not {step}.");
        }

        var name = Required(o, "input", where).GetString() ?? "";
        if (!InputsByName.TryGetValue(name, out var input))
        {
            // The names are written out by hand here, so a change to the table must be repeated in
            // this message.
            throw new RunLogException($"{where}: '{name}' is not an input (jump, pause, resume, continue-souls, continue-video, end, abandon, abandon-restart, restart, quit).");
        }

        // May be absent, but if present it must be true or false; another kind of value throws and
        // is reported by Parse.
        var back = o.TryGetProperty("back", out var b) && b.GetBoolean();
        return new RunLogEvent(step, input, back);
    }

    private static RunLogResult ReadResult(JsonElement r, string where)
    {
        var deaths = new List<int>();
        foreach (var s in Required(r, "deathSteps", where).EnumerateArray())
        {
            deaths.Add(s.GetInt32());
        }

        // The count may be left out, but if given it must match: "deaths" of 2 with one entry in
        // "deathSteps" is refused. Required has by now established that r is an object, which
        // TryGetProperty needs.
        if (r.TryGetProperty("deaths", out var count) && count.GetInt32() != deaths.Count)
        {
            throw new RunLogException($"{where}: the result counts {count.GetInt32()} deaths but lists {deaths.Count} death steps.");
        }

        return new RunLogResult
        {
            Distance = Required(r, "distance", where).GetInt32(),
            Souls = Required(r, "souls", where).GetInt32(),
            SoulsEarned = Required(r, "soulsEarned", where).GetInt32(),
            Jumps = Required(r, "jumps", where).GetInt32(),
            DeathSteps = deaths,
            Steps = Required(r, "steps", where).GetInt32(),
            Fingerprint = Required(r, "fingerprint", where).GetString() ?? "",
        };
    }

    /// <summary>
    /// An explicit null counts as missing, and so does a parent that is not an object: with "seeds"
    /// set to 5, the message names "track". The kind of the value found is left to the caller's
    /// getter, and unknown properties go unnoticed.
    /// </summary>
    private static JsonElement Required(JsonElement o, string name, string where) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null
            ? v
            : throw new RunLogException($"{where}: \"{name}\" is missing.");
}
