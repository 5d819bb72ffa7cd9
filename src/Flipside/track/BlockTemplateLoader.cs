/*
 * Turns block JSON into BlockTemplate objects and refuses data that the code building and laying
 * blocks could not use. LoadDirectory hands each path to LoadFile, which reads the text and passes
 * it to Parse; Parse deserialises it, converts the type, entrance and exit strings, runs Check and
 * only then creates the template. Check looks at one block alone, so rules that span blocks live
 * in CheckSet, which the caller runs itself on the loaded array. Nothing is kept between calls,
 * and the first fault found ends the load with no partial result.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Flipside.Player;
using Flipside.Composition;
using Flipside.Souls;

namespace Flipside.Track;

/// <summary>
/// Reads the block templates (one JSON file per block) and checks them against the content rules the spawner relies on.
/// Any fault stops the load with a <see cref="BlockContentException"/> that names the file and the field.
/// </summary>
public static class BlockTemplateLoader
{
    /// <summary>The narrowest obstacle allowed: narrower ones are hard to see and to time at top speed.</summary>
    public const float MinimumObstacleWidth = 0.4f;

    /// <summary>Colour-mix blocks blend over their width less this, so they must be longer.</summary>
    public const float ColorMixMargin = 8f;


    /// <summary>Every "*.json" file of a folder, in file-name order, as checked templates.</summary>
    public static BlockTemplate[] LoadDirectory(string directory)
    {
        // Tested first so that a missing folder is reported as a content fault, not as the
        // exception GetFiles would raise. A folder that exists but holds no JSON gives an empty
        // array here; CheckSet is what refuses that.
        if (!Directory.Exists(directory))
        {
            throw new BlockContentException(directory, "(folder)", "the block folder does not exist");
        }

        var files = Directory.GetFiles(directory, "*.json");
        // GetFiles promises no order. An ordinal sort gives the same template order on every
        // machine and culture.
        Array.Sort(files, StringComparer.Ordinal);
        var templates = new BlockTemplate[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            templates[i] = LoadFile(files[i]);
        }

        return templates;
    }

    /// <summary>Reads and checks one block file; the template is named after the file.</summary>
    public static BlockTemplate LoadFile(string path)
    {
        var file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers a file that is locked, forbidden or deleted since the folder was listed.
            // Other exception types pass through unwrapped.
            throw new BlockContentException(file, "(file)", $"cannot be read: {e.Message}", e);
        }

        return Parse(Path.GetFileNameWithoutExtension(path), text, file);
    }

    /// <summary>Parses and checks a block's JSON text.</summary>
    public static BlockTemplate Parse(string name, string json, string? file = null)
    {
        // Only used in error messages: a name of "gap" is reported as "gap.json".
        file ??= name + ".json";
        BlockDefinition? d;
        try
        {
            // Uses the options on BlockJson: comments and trailing commas are accepted, while a
            // property the definition does not know, such as a misspelt one, raises JsonException
            // and is reported below.
            d = JsonSerializer.Deserialize(json, BlockJson.Default.BlockDefinition);
        }
        catch (JsonException e)
        {
            throw new BlockContentException(file, ContentJson.Field(e), ContentJson.Problem(e), e);
        }

        // The JSON text "null" is valid and deserialises to null without an exception.
        if (d is null)
        {
            throw new BlockContentException(file, "(document)", "the file holds no block");
        }

        // The strings are converted before Check because its colour-mix rules need the parsed
        // type.
        var type = ParseEnum<BlockType>(file, "type", d.Type);
        var entrance = ParseAccess(file, "entrance", d.Entrance);
        var exit = ParseAccess(file, "exit", d.Exit);
        Check(file, d, type);
        return new BlockTemplate(name, d, type, entrance, exit);
    }

    /// <summary>Checks the rules for the set as a whole: an opening of each kind and enough blocks for the rewind.</summary>
    public static void CheckSet(IReadOnlyList<BlockTemplate> templates, int blocksToSpawn)
    {
        var starting = 0;
        var tutorial = 0;
        foreach (var t in templates)
        {
            starting += t.Type == BlockType.Starting ? 1 : 0;
            tutorial += t.Type == BlockType.Tutorial ? 1 : 0;
        }

        if (starting == 0)
        {
            throw new BlockContentException("(block set)", "type", "no block is of type Starting");
        }

        if (tutorial == 0)
        {
            throw new BlockContentException("(block set)", "type", "no block is of type Tutorial");
        }

        // With 3 blocks to spawn, 2 * 3 - 1 = 5 templates are needed.
        var needed = 2 * blocksToSpawn - 1;
        if (templates.Count < needed)
        {
            throw new BlockContentException("(block set)", "(count)", $"{templates.Count} blocks, but {needed} are out at once during the rewind");
        }
    }

    /// <summary>
    /// Order matters inside: each entry is tested for null before its fields are read, and the
    /// furthest right edge is gathered from track and obstacles before it is compared with the
    /// length.
    /// </summary>
    private static void Check(string file, BlockDefinition d, BlockType type)
    {
        // Written as !(x > 0) rather than x <= 0 because every comparison with NaN is false, so
        // NaN is refused too. The same form is used for the sizes below.
        if (!(d.Length > 0f) || !float.IsFinite(d.Length))
        {
            throw new BlockContentException(file, "length", "must be a positive number");
        }

        if (d.Difficulty < 0)
        {
            throw new BlockContentException(file, "difficulty", "must be 0 or more");
        }

        if (d.Track.Count == 0 && d.Obstacles.Count == 0)
        {
            throw new BlockContentException(file, "track", "a block needs at least one piece of track or one obstacle");
        }

        // Right edge of the furthest slab or obstacle so far. Taking the maximum means entries may
        // be listed in any order.
        var right = 0f;
        for (var i = 0; i < d.Track.Count; i++)
        {
            // A JSON array may hold null entries, as in [null].
            var s = d.Track[i] ?? throw new BlockContentException(file, $"track[{i}]", "is empty");
            Within(file, $"track[{i}].from", s.From, d.Length);
            Within(file, $"track[{i}].to", s.To, d.Length);
            if (!(s.To > s.From))
            {
                throw new BlockContentException(file, $"track[{i}].to", "must be greater than from");
            }

            right = MathF.Max(right, s.To);
        }

        for (var i = 0; i < d.Obstacles.Count; i++)
        {
            var o = d.Obstacles[i] ?? throw new BlockContentException(file, $"obstacles[{i}]", "is empty");
            var at = $"obstacles[{i}]";
            // Required here, while trails and messages may leave the side out and are then placed
            // on top by BlockTemplate.SideSign.
            ParseSide(file, at + ".side", o.Side, required: true);
            // A missing shape is allowed; BlockTemplate.Build draws everything but "Wall" as a
            // triangle.
            if (o.Shape is not (null or "Spike" or "Wall"))
            {
                throw new BlockContentException(file, at + ".shape", $"'{o.Shape}' is not one of Spike, Wall");
            }

            // An infinite width passes this test but is stopped by the right-edge check below.
            if (!(o.Width >= MinimumObstacleWidth))
            {
                throw new BlockContentException(file, at + ".width", $"must be at least {MinimumObstacleWidth}");
            }

            // Height is never compared with the block's length, so infinity has to be refused
            // here.
            if (!(o.Height > 0f) || !float.IsFinite(o.Height))
            {
                throw new BlockContentException(file, at + ".height", "must be a positive number");
            }

            if (!(o.Lift >= 0f) || !float.IsFinite(o.Lift))
            {
                throw new BlockContentException(file, at + ".lift", "must be 0 or more");
            }

            // A cue marks where a jump from the surface clears the obstacle; over one that no jump clears it would lie.
            if (o.Cue && (o.Lift > 0f || !(o.Height < JumpCue.DefaultJumpHeight)))
            {
                throw new BlockContentException(file, at + ".cue", $"needs an obstacle standing on the track and lower than a jump ({JumpCue.DefaultJumpHeight})");
            }

            Within(file, at + ".x", o.X, d.Length);
            // X is the left edge, so both ends are tested: in a block of length 10, x 9 with width
            // 2 ends at 11 and is refused.
            Within(file, at + ".width", o.X + o.Width, d.Length);
            right = MathF.Max(right, o.X + o.Width);
        }

        for (var i = 0; i < d.Trails.Count; i++)
        {
            var t = d.Trails[i] ?? throw new BlockContentException(file, $"trails[{i}]", "is empty");
            var at = $"trails[{i}]";
            // Build treats any soul other than "Dark" as light, so a misspelling would otherwise
            // pass unnoticed.
            if (t.Soul is not ("Light" or "Dark"))
            {
                throw new BlockContentException(file, at + ".soul", $"'{t.Soul}' is not one of Light, Dark");
            }

            ParseSide(file, at + ".side", t.Side, required: false);
            if (t.Count is < 0 or > 64)
            {
                throw new BlockContentException(file, at + ".count", "must be from 0 to 64");
            }

            // Build indexes p[0] and p[1] of all four points, and so do the lines below, so null
            // and wrong-length arrays must be refused first.
            foreach (var (field, p) in new[] { ("start", t.Start), ("startTangent", t.StartTangent), ("endTangent", t.EndTangent), ("end", t.End) })
            {
                if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                {
                    throw new BlockContentException(file, $"{at}.{field}", "must be a point [x, y]");
                }
            }

            // Souls sit on the curve, which stays inside the hull of its four points.
            var minX = t.X + MathF.Min(MathF.Min(t.Start![0], t.StartTangent![0]), MathF.Min(t.EndTangent![0], t.End![0])) - SoulTemplates.Radius;
            // Point coordinates are relative to the trail's X: with X 10 and a largest point x of
            // 4, the edge is 14 plus the soul radius.
            var maxX = t.X + MathF.Max(MathF.Max(t.Start[0], t.StartTangent[0]), MathF.Max(t.EndTangent[0], t.End[0])) + SoulTemplates.Radius;
            Within(file, at + ".x", minX, d.Length);
            Within(file, at + ".x", maxX, d.Length);
        }

        for (var i = 0; i < d.SpeedTriggers.Count; i++)
        {
            var s = d.SpeedTriggers[i] ?? throw new BlockContentException(file, $"speedTriggers[{i}]", "is empty");
            Within(file, $"speedTriggers[{i}].x", s.X, d.Length);
        }

        for (var i = 0; i < d.Messages.Count; i++)
        {
            var m = d.Messages[i] ?? throw new BlockContentException(file, $"messages[{i}]", "is empty");
            var at = $"messages[{i}]";
            ParseSide(file, at + ".side", m.Side, required: false);
            if (string.IsNullOrWhiteSpace(m.Text))
            {
                throw new BlockContentException(file, at + ".text", "must not be empty");
            }

            if (!(m.Width > 0f))
            {
                throw new BlockContentException(file, at + ".width", "must be a positive number");
            }

            if (!(m.DisplayTime > 0f))
            {
                throw new BlockContentException(file, at + ".displayTime", "must be a positive number");
            }

            Within(file, at + ".x", m.X, d.Length);
            Within(file, at + ".width", m.X + m.Width, d.Length);
        }

        // The next block is laid at the right edge of this one's colliders, so a trailing gap would vanish.
        if (right != d.Length)
        {
            // The comparison is exact, without tolerance. Edges beyond the length were refused
            // earlier, so this is a shortfall, such as track ending at 9.5 in a block of length
            // 10.
            throw new BlockContentException(file, "length", $"the track and obstacles end at {right}, not at the length {d.Length}");
        }

        // Build adds the trigger from the flag, while BlockValidator counts followers by type, so
        // the two must agree in both directions.
        if (d.ColorMix != (type == BlockType.ColorMix))
        {
            throw new BlockContentException(file, "colorMix", type == BlockType.ColorMix
                ? "a ColorMix block must set colorMix to true"
                : "only a ColorMix block may set colorMix");
        }

        // Strictly longer: a length of 8 is refused, and 10 leaves 2 units to blend over.
        if (type == BlockType.ColorMix && !(d.Length > ColorMixMargin))
        {
            throw new BlockContentException(file, "length", $"a ColorMix block must be longer than {ColorMixMargin}");
        }
    }

    private static void Within(string file, string field, float value, float length)
    {
        // Both ends are inclusive. NaN needs the IsFinite test, since it would slip past the two
        // comparisons.
        if (!float.IsFinite(value) || value < 0f || value > length)
        {
            throw new BlockContentException(file, field, $"{value} lies outside the block (0 to {length})");
        }
    }

    private static T ParseEnum<T>(string file, string field, string? value) where T : struct, Enum
    {
        if (value is null)
        {
            throw new BlockContentException(file, field, $"is missing; one of {string.Join(", ", Enum.GetNames<T>())}");
        }

        // TryParse also accepts numbers as text. IsDefined refuses "7", which has no name, and the
        // digit test refuses "2", which would otherwise become Starting. TryParse fails on an
        // empty string, so value[0] is not reached then.
        if (!Enum.TryParse<T>(value, ignoreCase: false, out var result) || !Enum.IsDefined(result) || char.IsDigit(value[0]))
        {
            throw new BlockContentException(file, field, $"'{value}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
        }

        return result;
    }

    private static BlockAccess ParseAccess(string file, string field, string? value)
    {
        var access = ParseEnum<BlockAccess>(file, field, value);
        // None is a defined name, so ParseEnum lets it through and it has to be refused here.
        if (access == BlockAccess.None)
        {
            throw new BlockContentException(file, field, "a block must be passable on at least one side (Top, Bottom or Both)");
        }

        return access;
    }

    /// <summary>
    /// Only checks; the string stays in the definition. SideSign later maps "Bottom" to -1 and
    /// anything else to 1, so "bottom" in lower case would silently land on top without this.
    /// </summary>
    private static void ParseSide(string file, string field, string? side, bool required)
    {
        if (side is null && !required)
        {
            return;
        }

        // Null gets this far only when the side is required, which is why the message has a case
        // for it.
        if (side is not ("Top" or "Bottom"))
        {
            throw new BlockContentException(file, field, side is null ? "is missing; Top or Bottom" : $"'{side}' is not one of Top, Bottom");
        }
    }
}

// Made at build time: a reader made by reflection costs more at start than reading every block.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(BlockDefinition))]
internal sealed partial class BlockJson : JsonSerializerContext;
