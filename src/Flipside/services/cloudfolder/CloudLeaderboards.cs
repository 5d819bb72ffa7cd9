using System.Globalization;
using System.Text;
using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The leaderboards in the cloud folder: <c>leaderboards/BOARD/ID.json</c> holds one profile's best score and when it
/// was reached, so machines that share the folder each write only their own player's file and never overwrite another's.
/// Entries already read are kept by file time and size, so a ranking over thousands of files reads only what changed.
/// Worker threads only; one instance is used by one worker chain at a time.
/// </summary>
internal sealed class CloudLeaderboards(string root)
{
    private readonly Dictionary<string, (DateTime Written, long Length, LeaderboardScore? Entry)> known = new(StringComparer.Ordinal);

    private string BoardFolder(string board)
    {
        if (!CloudFolder.IsValidSavedGameName(board))
        {
            throw new InvalidDataException($"'{board}' cannot name a leaderboard.");
        }

        return Path.Combine(root, "leaderboards", board);
    }

    /// <summary>Records a score when it beats the profile's best (a lower one never lowers it); true when it did.</summary>
    public bool Report(string board, string profileId, long score, DateTimeOffset now)
    {
        if (!CloudFolder.IsProfileId(profileId))
        {
            throw new InvalidDataException($"'{profileId}' is not a profile identifier.");
        }

        var path = Path.Combine(BoardFolder(board), profileId + ".json");
        if (File.Exists(path))
        {
            try
            {
                if (Read(path, profileId).Value >= score)
                {
                    return false;
                }
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"Game services: replacing a damaged score: {e.Message}");
            }
        }

        var json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["format"] = 1,
            ["profile"] = profileId,
            ["score"] = score,
            ["reached"] = now.ToString("O", CultureInfo.InvariantCulture),
        });
        CloudFolder.WriteAtomic(path, Encoding.UTF8.GetBytes(json));
        return true;
    }

    /// <summary>Every entry of a board within a time span, best first; ties go to whoever reached the score first. An entry's rank is its place + 1.</summary>
    public List<LeaderboardScore> Ranked(string board, LeaderboardTimeSpan span, DateTimeOffset now)
    {
        var folder = BoardFolder(board);
        var entries = new List<LeaderboardScore>();
        if (!Directory.Exists(folder))
        {
            return entries;
        }

        var since = span switch
        {
            LeaderboardTimeSpan.Daily => now.AddDays(-1),
            LeaderboardTimeSpan.Weekly => now.AddDays(-7),
            _ => DateTimeOffset.MinValue,
        };
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*.json"))
        {
            if (file.Name.StartsWith('.'))
            {
                continue;
            }

            var id = Path.GetFileNameWithoutExtension(file.Name);
            LeaderboardScore? entry;
            if (known.TryGetValue(file.FullName, out var seen) && seen.Written == file.LastWriteTimeUtc && seen.Length == file.Length)
            {
                entry = seen.Entry;
            }
            else
            {
                try
                {
                    entry = CloudFolder.IsProfileId(id) ? Read(file.FullName, id) : null;
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    Log.Warning($"Game services: skipping a score that cannot be read: {e.Message}");
                    entry = null;
                }

                known[file.FullName] = (file.LastWriteTimeUtc, file.Length, entry);
            }

            if (entry is not null && entry.Reached >= since)
            {
                entries.Add(entry);
            }
        }

        entries.Sort(static (a, b) =>
        {
            var c = b.Value.CompareTo(a.Value);
            if (c == 0)
            {
                c = a.Reached.CompareTo(b.Reached);
            }

            return c != 0 ? c : string.CompareOrdinal(a.UserId, b.UserId);
        });
        // Ranks are the places in this order; only the rows that are handed out get theirs written (see Page).
        return entries;
    }

    /// <summary>
    /// A page of ranked entries: from the top, or centred on the player (the player's row in the middle where the board
    /// allows; the top rows when the player has no score).
    /// </summary>
    public static LeaderboardScoreData Page(List<LeaderboardScore> ranked, string playerId, LeaderboardStart start, int rows)
    {
        ArgumentNullException.ThrowIfNull(ranked);
        rows = Math.Max(0, rows);
        var mine = ranked.FindIndex(e => e.UserId == playerId);
        var first = 0;
        if (start == LeaderboardStart.PlayerCentered && mine >= 0)
        {
            first = Math.Clamp(mine - (rows / 2), 0, Math.Max(0, ranked.Count - rows));
        }

        var count = Math.Min(rows, ranked.Count - first);
        var page = new List<LeaderboardScore>(count);
        for (var i = first; i < first + count; i++)
        {
            page.Add(ranked[i] with { Rank = i + 1 });
        }

        return new LeaderboardScoreData(SavedGameRequestStatus.Success, page, mine >= 0 ? ranked[mine] with { Rank = mine + 1 } : null, ranked.Count);
    }

    private static LeaderboardScore Read(string path, string profileId)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var rootElement = doc.RootElement;
            if (rootElement.GetProperty("profile").GetString() != profileId)
            {
                throw new InvalidDataException($"{path} holds another profile's score.");
            }

            var score = rootElement.GetProperty("score").GetInt64();
            var reached = DateTimeOffset.Parse(rootElement.GetProperty("reached").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            return new LeaderboardScore(profileId, 0, Math.Max(0, score), reached);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{path} is damaged ({e.Message}).", e);
        }
    }
}
