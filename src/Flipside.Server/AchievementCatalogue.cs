using System.Text.Json;

namespace Flipside.Server;

/// <summary>The achievements the server keeps, from its catalogue file: id and total steps (0 for an unlock achievement).</summary>
public sealed class AchievementCatalogue
{
    private readonly Dictionary<string, int> totals;

    /// <summary>A catalogue of the (id, total steps) pairs, in their order.</summary>
    public AchievementCatalogue(IEnumerable<(string Id, int TotalSteps)> entries)
    {
        All = entries.ToList();
        totals = All.ToDictionary(e => e.Id, e => e.TotalSteps, StringComparer.Ordinal);
    }

    /// <summary>Every achievement, in the catalogue's order.</summary>
    public IReadOnlyList<(string Id, int TotalSteps)> All { get; }

    /// <summary>The total steps of an achievement, or null when there is none of that id.</summary>
    public int? TotalSteps(string id) => totals.TryGetValue(id, out var total) ? total : null;

    /// <summary>Reads the catalogue file: a JSON array of {id, totalSteps}.</summary>
    public static AchievementCatalogue Load(string path)
    {
        using var stream = File.OpenRead(path);
        var entries = JsonSerializer.Deserialize<List<Entry>>(stream, Body.Json) ?? [];
        foreach (var entry in entries)
        {
            if (string.IsNullOrWhiteSpace(entry.Id) || entry.TotalSteps < 0)
            {
                throw new ServerSetupException($"The achievement catalogue {path} has an entry without an id or with negative steps.");
            }
        }
        return new AchievementCatalogue(entries.Select(e => (e.Id!, e.TotalSteps)));
    }

    private sealed record Entry(string? Id, int TotalSteps);
}
