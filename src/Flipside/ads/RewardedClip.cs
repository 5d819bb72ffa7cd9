using System.Text.Json;
using System.Text.Json.Serialization;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.Ads;

/// <summary>
/// The clip a rewarded video shows: a short showcase of the game, drawn by <see cref="RewardedClipScreen"/> from this
/// description (its length, its colours, the runners of its parade, its captions on a timeline). One JSON file per ad
/// unit in the clip folder, named after the unit.
/// </summary>
public sealed class RewardedClip
{
    /// <summary>The shortest clip, in seconds.</summary>
    public const float MinimumSeconds = 10f;

    /// <summary>The longest clip, in seconds.</summary>
    public const float MaximumSeconds = 15f;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private RewardedClip(float duration, Reward reward, IReadOnlyDictionary<string, Color> colors, Color[] characters, Caption[] captions)
    {
        Duration = duration;
        Reward = reward;
        Colors = colors;
        Characters = characters;
        Captions = captions;
    }

    /// <summary>The clip's colours by role; every role is present.</summary>
    public static IReadOnlyList<string> ColorRoles { get; } = ["top", "bottom", "track", "runner", "runnerBelow", "obstacle", "obstacleBelow", "soul"];

    /// <summary>Seconds the clip runs; watched to the end, it earns the reward.</summary>
    public float Duration { get; }

    /// <summary>What watching it to the end earns.</summary>
    public Reward Reward { get; }

    /// <summary>The colours by role (see <see cref="ColorRoles"/>).</summary>
    public IReadOnlyDictionary<string, Color> Colors { get; }

    /// <summary>The runners of the closing parade, by colour.</summary>
    public IReadOnlyList<Color> Characters { get; }

    /// <summary>The captions, in the order of their start.</summary>
    public IReadOnlyList<Caption> Captions { get; }

    /// <summary>Reads and checks a clip file; throws <see cref="InvalidDataException"/> naming the file and what is wrong.</summary>
    public static RewardedClip Load(string path)
    {
        var file = Path.GetFileName(path);
        Definition? d;
        try
        {
            d = JsonSerializer.Deserialize<Definition>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Clip '{file}', field '{ContentJson.Field(e)}': {ContentJson.Problem(e)}", e);
        }

        if (d is null)
        {
            throw new InvalidDataException($"Clip '{file}' holds no clip.");
        }

        if (!(d.Duration >= MinimumSeconds && d.Duration <= MaximumSeconds))
        {
            throw Bad(file, "duration", $"must be from {MinimumSeconds} to {MaximumSeconds} seconds");
        }

        if (d.Reward is not { Type.Length: > 0 } reward || !(reward.Amount > 0))
        {
            throw Bad(file, "reward", "needs a type and a positive amount");
        }

        var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var role in ColorRoles)
        {
            if (d.Colors is null || !d.Colors.TryGetValue(role, out var hex) || !ColorPalette.TryParseHtmlColor(hex, out var c))
            {
                throw Bad(file, "colors." + role, "must be a colour as RRGGBBAA");
            }

            colors[role] = c;
        }

        var characters = new Color[d.Characters.Count];
        for (var i = 0; i < characters.Length; i++)
        {
            if (!ColorPalette.TryParseHtmlColor(d.Characters[i], out characters[i]))
            {
                throw Bad(file, $"characters[{i}]", "must be a colour as RRGGBBAA");
            }
        }

        var captions = new Caption[d.Captions.Count];
        for (var i = 0; i < captions.Length; i++)
        {
            var c = d.Captions[i];
            if (c is null || string.IsNullOrWhiteSpace(c.Text) || !(c.From >= 0f && c.From < c.To && c.To <= d.Duration))
            {
                throw Bad(file, $"captions[{i}]", "needs a text and 0 <= from < to <= duration");
            }

            captions[i] = new Caption(c.From, c.To, c.Text);
        }

        Array.Sort(captions, (a, b) => a.From.CompareTo(b.From));
        return new RewardedClip(d.Duration, new Reward(reward.Type, reward.Amount), colors, characters, captions);
    }

    private static InvalidDataException Bad(string file, string field, string problem) => new($"Clip '{file}', field '{field}': {problem}.");

    /// <summary>A caption shown from one second of the clip to another.</summary>
    /// <param name="From">Its first second.</param>
    /// <param name="To">Its last second.</param>
    /// <param name="Text">What it says.</param>
    public sealed record Caption(float From, float To, string Text);

    private sealed class Definition
    {
        public float Duration { get; set; }

        public RewardDefinition? Reward { get; set; }

        public Dictionary<string, string>? Colors { get; set; }

        public List<string> Characters { get; set; } = new();

        public List<CaptionDefinition?> Captions { get; set; } = new();
    }

    private sealed class RewardDefinition
    {
        public string Type { get; set; } = "";

        public double Amount { get; set; }
    }

    private sealed class CaptionDefinition
    {
        public float From { get; set; }

        public float To { get; set; }

        public string Text { get; set; } = "";
    }
}
