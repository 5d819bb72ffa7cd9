using System.Text;
using System.Text.Json;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// Each profile's achievement progress in the cloud folder, <c>achievements/ID.json</c>: steps and the unlocked flag
/// per achievement. A write merges with what the file holds (the larger step count, unlocked if either says so), so two
/// machines signed in to one profile never take progress away from each other. Worker threads only.
/// </summary>
internal sealed class CloudAchievements(string root)
{
    /// <summary>What a profile's file holds (empty when there is none).</summary>
    public Dictionary<string, (int Steps, bool Unlocked)> Read(string profileId)
    {
        var path = PathOf(profileId);
        var progress = new Dictionary<string, (int, bool)>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return progress;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var item in doc.RootElement.GetProperty("achievements").EnumerateObject())
            {
                var steps = item.Value.TryGetProperty("steps", out var s) && s.TryGetInt32(out var n) ? Math.Max(0, n) : 0;
                var unlocked = item.Value.TryGetProperty("unlocked", out var u) && u.ValueKind == JsonValueKind.True;
                progress[item.Name] = (steps, unlocked);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path} is damaged ({e.Message}).", e);
        }

        return progress;
    }

    /// <summary>Raises a profile's stored progress to at least the given values and writes it; what now stands.</summary>
    public Dictionary<string, (int Steps, bool Unlocked)> Merge(string profileId, IReadOnlyDictionary<string, (int Steps, bool Unlocked)> reached)
    {
        Dictionary<string, (int Steps, bool Unlocked)> stored;
        try
        {
            stored = Read(profileId);
        }
        catch (InvalidDataException e)
        {
            Engine.Log.Warning($"Game services: starting the achievements of a damaged file afresh: {e.Message}");
            stored = new(StringComparer.Ordinal);
        }

        foreach (var (id, value) in reached)
        {
            stored[id] = stored.TryGetValue(id, out var old) ? (Math.Max(old.Steps, value.Steps), old.Unlocked || value.Unlocked) : value;
        }

        var achievements = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (id, value) in stored)
        {
            achievements[id] = new Dictionary<string, object> { ["steps"] = value.Steps, ["unlocked"] = value.Unlocked };
        }

        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = 1, ["profile"] = profileId, ["achievements"] = achievements });
        CloudFolder.WriteAtomic(PathOf(profileId), Encoding.UTF8.GetBytes(json));
        return stored;
    }

    private string PathOf(string profileId) =>
        CloudFolder.IsProfileId(profileId)
            ? Path.Combine(root, "achievements", profileId + ".json")
            : throw new InvalidDataException($"'{profileId}' is not a profile identifier.");
}
