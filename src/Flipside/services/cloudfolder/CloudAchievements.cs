using System.Text;
using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// Each profile's achievement progress in the cloud folder. Every writer (see <see cref="CloudWriter"/>) keeps its own
/// file, <c>achievements/PROFILE/WRITER.json</c>: its own step count and unlocked flag per achievement, written whole
/// with absolute values, so a retried or repeated write never counts twice and no writer ever overwrites another's.
/// A read merges every writer: the steps add up, an achievement is unlocked when any writer has it. The file of the
/// earlier format, <c>achievements/PROFILE.json</c>, is read as one more writer. Worker threads only.
/// </summary>
internal sealed class CloudAchievements(CloudFolder cloud)
{
    /// <summary>One writer's own progress per achievement.</summary>
    public sealed class Progress : Dictionary<string, (int Steps, bool Unlocked)>
    {
        public Progress()
            : base(StringComparer.Ordinal)
        {
        }
    }

    /// <summary>What a profile's writers hold: this writer's own file, and every other writer merged.</summary>
    public (Progress Own, Progress Others) Read(string profileId, string writerId)
    {
        var own = new Progress();
        var others = new Progress();
        var legacy = LegacyPath(profileId);
        if (File.Exists(legacy))
        {
            MergeInto(others, ReadFile(legacy));
        }

        var folder = FolderOf(profileId);
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
            {
                var writer = Path.GetFileNameWithoutExtension(path);
                if (!CloudWriter.IsWriterId(writer))
                {
                    continue;
                }

                MergeInto(writer == writerId ? own : others, ReadFile(path));
            }
        }

        return (own, others);
    }

    /// <summary>
    /// Writes this writer's own progress: at least what its file holds and what is given (the larger step count, unlocked
    /// if either says so), so the file only ever grows. What every other writer holds is read back for the caller.
    /// </summary>
    public (Progress Own, Progress Others) Write(string profileId, string writerId, IReadOnlyDictionary<string, (int Steps, bool Unlocked)> own)
    {
        var path = Path.Combine(FolderOf(profileId), RequireWriter(writerId) + ".json");
        var stored = File.Exists(path) ? ReadFile(path) : new Progress();
        foreach (var (id, value) in own)
        {
            stored[id] = stored.TryGetValue(id, out var old) ? (Math.Max(old.Steps, value.Steps), old.Unlocked || value.Unlocked) : value;
        }

        var achievements = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (id, value) in stored)
        {
            achievements[id] = new Dictionary<string, object> { ["steps"] = value.Steps, ["unlocked"] = value.Unlocked };
        }

        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = 2, ["profile"] = profileId, ["writer"] = writerId, ["achievements"] = achievements });
        CloudFolder.WriteAtomic(path, Encoding.UTF8.GetBytes(json));
        var (_, others) = Read(profileId, writerId);
        return (stored, others);
    }

    // Steps of different writers add up; a writer's own file read twice (its own file and the old one) never happens.
    private static void MergeInto(Progress into, Progress from)
    {
        foreach (var (id, value) in from)
        {
            into[id] = into.TryGetValue(id, out var old)
                ? ((int)Math.Min(int.MaxValue, (long)old.Steps + value.Steps), old.Unlocked || value.Unlocked)
                : value;
        }
    }

    // A damaged or stray file counts as holding nothing (logged once); the writer's next write replaces its own.
    private Progress ReadFile(string path)
    {
        var progress = new Progress();
        try
        {
            if (cloud.ReadBounded(path, CloudFolder.MaxSmallFileBytes) is not { } bytes)
            {
                cloud.ReportOnce(path, "is not a regular file of the cloud folder; it is left alone");
                return progress;
            }

            using var doc = JsonDocument.Parse(bytes);
            foreach (var item in doc.RootElement.GetProperty("achievements").EnumerateObject())
            {
                var steps = item.Value.TryGetProperty("steps", out var s) && s.TryGetInt32(out var n) ? Math.Max(0, n) : 0;
                var unlocked = item.Value.TryGetProperty("unlocked", out var u) && u.ValueKind == JsonValueKind.True;
                progress[item.Name] = (steps, unlocked);
            }
        }
        catch (FileNotFoundException)
        {
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or InvalidDataException)
        {
            cloud.ReportOnce(path, $"is damaged and counts as no progress ({e.Message})");
            progress.Clear();
        }

        return progress;
    }

    private string LegacyPath(string profileId) => Path.Combine(cloud.Root, "achievements", RequireProfile(profileId) + ".json");

    private string FolderOf(string profileId) => Path.Combine(cloud.Root, "achievements", RequireProfile(profileId));

    private static string RequireProfile(string profileId) =>
        CloudFolder.IsProfileId(profileId) ? profileId : throw new InvalidDataException($"'{profileId}' is not a profile identifier.");

    private static string RequireWriter(string writerId) =>
        CloudWriter.IsWriterId(writerId) ? writerId : throw new InvalidDataException($"'{writerId}' is not a writer identifier.");
}
