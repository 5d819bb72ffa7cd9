using System.Globalization;
using System.Text.Json;
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Replays;

/// <summary>
/// The daily run: one track for everyone each UTC day, laid from a seed that only the date decides, without the
/// tutorial. The player's best distance of each day is kept in the preferences store (the last month of days).
/// </summary>
public static class DailyRun
{
    /// <summary>Preferences key of the best distances by day: a JSON object of "YYYY-MM-DD" to whole metres.</summary>
    public const string BestKey = "DailyBests";

    /// <summary>How many days of bests are kept.</summary>
    public const int KeptDays = 31;

    /// <summary>The UTC day of an instant.</summary>
    public static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    /// <summary>The seed of a day's track: the same on every machine and every build of the same track rules.</summary>
    public static int TrackSeed(DateOnly day) => Mix(day.DayNumber);

    /// <summary>The seed the day's run goes on with once its opening is laid.</summary>
    public static int RunSeed(DateOnly day) => Mix(TrackSeed(day) ^ 0x5bd1e995);

    /// <summary>Lays the day's opening and returns the track start of its run.</summary>
    public static TrackStart Prepare(BlockSpawner spawner, DateOnly day)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        spawner.LayFresh(TrackSeed(day));
        return spawner.CurrentStart(RunSeed(day));
    }

    /// <summary>The player's best distance of a day, 0 when none was run.</summary>
    public static int Best(PreferencesStore preferences, DateOnly day)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return Read(preferences).TryGetValue(Key(day), out var best) ? best : 0;
    }

    /// <summary>Keeps a daily run's distance when it beats the day's best; true when it did. Saved at once.</summary>
    public static bool Record(PreferencesStore preferences, DateOnly day, int distance)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var bests = Read(preferences);
        if (bests.TryGetValue(Key(day), out var best) && best >= distance)
        {
            return false;
        }

        bests[Key(day)] = distance;
        var kept = new SortedDictionary<string, int>(bests, StringComparer.Ordinal);
        while (kept.Count > KeptDays)
        {
            kept.Remove(kept.Keys.First());
        }

        preferences.SetString(BestKey, JsonSerializer.Serialize(kept));
        try
        {
            preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The daily best could not be saved in {preferences.FilePath}: {e.Message}");
        }

        return true;
    }

    private static string Key(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // A damaged value costs the bests, never the game.
    private static Dictionary<string, int> Read(PreferencesStore preferences)
    {
        var text = preferences.GetString(BestKey, "");
        if (text.Length == 0)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? new Dictionary<string, int>(StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            Log.Warning($"The daily bests in the preferences are unreadable and start again: {e.Message}");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    // A fixed integer mix (the finaliser of MurmurHash3), so that neighbouring days get unrelated seeds.
    private static int Mix(int value)
    {
        var h = unchecked((uint)value);
        h ^= h >> 16;
        h *= 0x85ebca6b;
        h ^= h >> 13;
        h *= 0xc2b2ae35;
        h ^= h >> 16;
        return unchecked((int)(h & 0x7fffffff));
    }
}
