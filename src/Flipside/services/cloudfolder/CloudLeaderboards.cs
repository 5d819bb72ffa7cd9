using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The leaderboards in the cloud folder. Each writer (see <see cref="CloudWriter"/>) keeps one file per profile it
/// reported for, <c>leaderboards/BOARD/PROFILE.WRITER.json</c>: that profile's best score on this writer and when it was
/// first reached, so no two writers ever write the same file. A profile's best is the highest of its writers, with the
/// earliest time it was reached (files of the earlier format, <c>PROFILE.json</c>, count as one more writer).
/// Ranking reads an index, <c>leaderboards/BOARD.index</c>, that holds every profile's best in rank order: each writer
/// puts its own profile's entry in after a report (and checks that it stayed there), each reader puts its own player's
/// entry in when the index lacks it, and any reader rebuilds the index from the entry files when it is missing or
/// damaged. Worker threads only, one lane at a time.
/// </summary>
internal sealed class CloudLeaderboards(CloudFolder cloud)
{
    /// <summary>The largest index read: a million entries.</summary>
    public const int MaxIndexBytes = 12 + (1_000_000 * EntryBytes);

    private const int EntryBytes = 32;
    private static readonly byte[] Magic = "FLBI"u8.ToArray();
    private const int IndexFormat = 1;

    // The index of each board as last read or written, kept while the file stays as it was.
    private readonly Dictionary<string, Board> boards = new(StringComparer.Ordinal);

    /// <summary>How many times a writer puts its entry back when another writer's index replaced its own.</summary>
    public int IndexRetries { get; set; } = 3;

    /// <summary>
    /// Records a score for a profile as this writer's when it beats this writer's best (a lower one never lowers it), then
    /// makes sure the index holds the profile's best; true when the score was a new best of this writer.
    /// </summary>
    public bool Report(string board, string profileId, string writerId, long score, DateTimeOffset now)
    {
        RequireProfile(profileId);
        if (!CloudWriter.IsWriterId(writerId))
        {
            throw new InvalidDataException($"'{writerId}' is not a writer identifier.");
        }

        var folder = BoardFolder(board);
        var path = Path.Combine(folder, $"{profileId}.{writerId}.json");
        var mine = ReadEntry(path, profileId);
        var improved = mine is null || score > mine.Value.Score;
        if (improved)
        {
            var json = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["format"] = 2,
                ["profile"] = profileId,
                ["writer"] = writerId,
                ["score"] = Math.Max(0, score),
                ["reached"] = now.ToString("O", CultureInfo.InvariantCulture),
            });
            CloudFolder.WriteAtomic(path, Encoding.UTF8.GetBytes(json));
            mine = (Math.Max(0, score), now.UtcTicks);
        }

        PutInIndex(board, profileId, mine!.Value.Score, mine.Value.Reached);
        return improved;
    }

    /// <summary>
    /// A page of a board: from the top, or centred on the player (the player's row in the middle where the board allows;
    /// the top rows when the player has no score), counting only scores reached within the time span.
    /// </summary>
    public LeaderboardScoreData Load(string board, string playerId, string writerId, LeaderboardStart start, int rows, LeaderboardTimeSpan span, DateTimeOffset now)
    {
        var index = Index(board);

        // The player's own best goes in when the index lost it (a writer's index replaced by another's at the same moment).
        if (CloudFolder.IsProfileId(playerId) && OwnBest(board, playerId, writerId) is { } own && !index.Holds(Key(playerId), own.Score, own.Reached))
        {
            PutInIndex(board, playerId, own.Score, own.Reached);
            index = Index(board);
        }

        var since = span switch
        {
            LeaderboardTimeSpan.Daily => now.AddDays(-1).UtcTicks,
            LeaderboardTimeSpan.Weekly => now.AddDays(-7).UtcTicks,
            _ => long.MinValue,
        };
        return Page(index, CloudFolder.IsProfileId(playerId) ? Key(playerId) : null, start, rows, since);
    }

    /// <summary>Builds a board's index anew from its entry files; how many profiles it ranks.</summary>
    public int Rebuild(string board) => Rebuilt(board).Count;

    private Board Rebuilt(string board)
    {
        var folder = BoardFolder(board);
        var best = new Dictionary<UInt128, (long Score, long Reached)>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                var dot = name.IndexOf('.', StringComparison.Ordinal);
                var id = dot < 0 ? name : name[..dot];
                if (!CloudFolder.IsProfileId(id) || (dot >= 0 && !CloudWriter.IsWriterId(name[(dot + 1)..])))
                {
                    cloud.ReportOnce(path, "is not a leaderboard entry; it is left alone");
                    continue;
                }

                if (ReadEntry(path, id) is { } entry)
                {
                    var key = Key(id);
                    best[key] = best.TryGetValue(key, out var known) ? Better(known, entry) : entry;
                }
            }
        }

        var ids = new UInt128[best.Count];
        var scores = new long[best.Count];
        var reached = new long[best.Count];
        var i = 0;
        foreach (var (id, entry) in best)
        {
            (ids[i], scores[i], reached[i]) = (id, entry.Score, entry.Reached);
            i++;
        }

        var order = new int[ids.Length];
        for (var k = 0; k < order.Length; k++)
        {
            order[k] = k;
        }

        Array.Sort(order, (a, b) => Compare(scores[a], reached[a], ids[a], scores[b], reached[b], ids[b]));
        var built = new Board([.. order.Select(k => ids[k])], [.. order.Select(k => scores[k])], [.. order.Select(k => reached[k])]);
        Write(board, built);
        return built;
    }

    private static LeaderboardScoreData Page(Board index, UInt128? player, LeaderboardStart start, int rows, long since)
    {
        rows = Math.Max(0, rows);
        var all = since == long.MinValue;

        // Within a time span only the scores reached in it count, so ranks are places among those.
        int[]? kept = null;
        var count = index.Count;
        if (!all)
        {
            var list = new List<int>();
            for (var k = 0; k < index.Count; k++)
            {
                if (index.Reached[k] >= since)
                {
                    list.Add(k);
                }
            }

            kept = [.. list];
            count = kept.Length;
        }

        var mine = -1;
        if (player is { } p)
        {
            for (var place = 0; place < count; place++)
            {
                if (index.Ids[kept is null ? place : kept[place]] == p)
                {
                    mine = place;
                    break;
                }
            }
        }

        var first = 0;
        if (start == LeaderboardStart.PlayerCentered && mine >= 0)
        {
            first = Math.Clamp(mine - (rows / 2), 0, Math.Max(0, count - rows));
        }

        var shown = Math.Min(rows, count - first);
        var page = new List<LeaderboardScore>(Math.Max(0, shown));
        for (var place = first; place < first + shown; place++)
        {
            page.Add(index.Score(kept is null ? place : kept[place], place + 1));
        }

        return new LeaderboardScoreData(SavedGameRequestStatus.Success, page, mine >= 0 ? index.Score(kept is null ? mine : kept[mine], mine + 1) : null, count);
    }

    // This player's best as this machine wrote it (and in the earlier format), for mending an index that lost it.
    private (long Score, long Reached)? OwnBest(string board, string profileId, string writerId)
    {
        var folder = BoardFolder(board);
        var own = CloudWriter.IsWriterId(writerId) ? ReadEntry(Path.Combine(folder, $"{profileId}.{writerId}.json"), profileId) : null;
        var legacy = ReadEntry(Path.Combine(folder, profileId + ".json"), profileId);
        return own is { } a ? (legacy is { } b ? Better(a, b) : a) : legacy;
    }

    // Puts a profile's best into the index unless it holds one as good; checks after a moment that no other writer's
    // index replaced it, and puts it in again if one did.
    private void PutInIndex(string board, string profileId, long score, long reached)
    {
        var key = Key(profileId);
        for (var attempt = 0; attempt <= IndexRetries; attempt++)
        {
            if (Index(board).Holds(key, score, reached))
            {
                return;
            }

            Write(board, Index(board).With(key, score, reached));

            // Another writer that read the index before this write lands after it, without this entry: look again,
            // a little later each time (a slow writer on a busy machine).
            Thread.Sleep(Random.Shared.Next(5, 20) << attempt);
        }

        if (Index(board).Holds(key, score, reached))
        {
            return;
        }

        Log.Warning($"Game services: the index of {board} kept losing the entry of {profileId}; readers put it back.");
    }

    private Board Index(string board)
    {
        var path = IndexPath(board);
        var file = new FileInfo(path);
        if (boards.TryGetValue(board, out var known) && file.Exists && known.Written == file.LastWriteTimeUtc && known.Length == file.Length)
        {
            return known;
        }

        if (file.Exists)
        {
            try
            {
                if (cloud.ReadBounded(path, MaxIndexBytes) is { } bytes)
                {
                    var index = Board.Parse(bytes) with { Written = file.LastWriteTimeUtc, Length = file.Length };
                    boards[board] = index;
                    return index;
                }
            }
            catch (InvalidDataException e)
            {
                cloud.ReportOnce(path, $"is damaged and is built anew ({e.Message})");
            }
            catch (FileNotFoundException)
            {
            }
        }

        return Rebuilt(board);
    }

    private void Write(string board, Board index)
    {
        // Read back rather than kept: another writer's index may land between this rename and any look at the file.
        CloudFolder.WriteAtomic(IndexPath(board), index.ToBytes());
        boards.Remove(board);
    }

    private (long Score, long Reached)? ReadEntry(string path, string profileId)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            if (cloud.ReadBounded(path, CloudFolder.MaxSmallFileBytes) is not { } bytes)
            {
                cloud.ReportOnce(path, "is not a regular file of the cloud folder; it is left alone");
                return null;
            }

            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.GetProperty("profile").GetString() != profileId)
            {
                throw new InvalidDataException("it holds another profile's score");
            }

            var score = Math.Max(0, root.GetProperty("score").GetInt64());
            var reached = DateTimeOffset.Parse(root.GetProperty("reached").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            return (score, reached.UtcTicks);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
        {
            cloud.ReportOnce(path, $"is a damaged score and is skipped ({e.Message})");
            return null;
        }
    }

    private string BoardFolder(string board)
    {
        if (!CloudFolder.IsValidSavedGameName(board))
        {
            throw new InvalidDataException($"'{board}' cannot name a leaderboard.");
        }

        return Path.Combine(cloud.Root, "leaderboards", board);
    }

    private string IndexPath(string board) => BoardFolder(board) + ".index";

    private static void RequireProfile(string profileId)
    {
        if (!CloudFolder.IsProfileId(profileId))
        {
            throw new InvalidDataException($"'{profileId}' is not a profile identifier.");
        }
    }

    private static UInt128 Key(string profileId) => BinaryPrimitives.ReadUInt128BigEndian(Convert.FromHexString(profileId));

    private static (long Score, long Reached) Better((long Score, long Reached) a, (long Score, long Reached) b) =>
        a.Score != b.Score ? (a.Score > b.Score ? a : b) : (a.Reached <= b.Reached ? a : b);

    // Best first; a tie goes to whoever reached the score first, then to the identifier, so every reader ranks alike.
    private static int Compare(long scoreA, long reachedA, UInt128 idA, long scoreB, long reachedB, UInt128 idB)
    {
        var c = scoreB.CompareTo(scoreA);
        if (c == 0)
        {
            c = reachedA.CompareTo(reachedB);
        }

        return c != 0 ? c : idA.CompareTo(idB);
    }

    // One board's index in rank order: parallel arrays, so 100,000 entries take 3 MB and no object each.
    private sealed record Board(UInt128[] Ids, long[] Scores, long[] Reached)
    {
        public static readonly Board Empty = new([], [], []);

        public DateTime Written { get; init; }

        public long Length { get; init; }

        public int Count => Ids.Length;

        public static Board Parse(byte[] bytes)
        {
            if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != IndexFormat)
            {
                throw new InvalidDataException("it is not a leaderboard index");
            }

            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            if (count < 0 || bytes.Length != 12 + ((long)count * EntryBytes))
            {
                throw new InvalidDataException("its length does not match its entries");
            }

            var ids = new UInt128[count];
            var scores = new long[count];
            var reached = new long[count];
            for (var i = 0; i < count; i++)
            {
                var at = bytes.AsSpan(12 + (i * EntryBytes), EntryBytes);
                ids[i] = BinaryPrimitives.ReadUInt128BigEndian(at);
                scores[i] = BinaryPrimitives.ReadInt64LittleEndian(at[16..]);
                reached[i] = BinaryPrimitives.ReadInt64LittleEndian(at[24..]);
                if (scores[i] < 0 || (i > 0 && Compare(scores[i - 1], reached[i - 1], ids[i - 1], scores[i], reached[i], ids[i]) >= 0))
                {
                    throw new InvalidDataException("its entries are out of order");
                }
            }

            return new Board(ids, scores, reached);
        }

        public byte[] ToBytes()
        {
            var bytes = new byte[12 + (Count * EntryBytes)];
            Magic.CopyTo(bytes, 0);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), IndexFormat);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), Count);
            for (var i = 0; i < Count; i++)
            {
                var at = bytes.AsSpan(12 + (i * EntryBytes), EntryBytes);
                BinaryPrimitives.WriteUInt128BigEndian(at, Ids[i]);
                BinaryPrimitives.WriteInt64LittleEndian(at[16..], Scores[i]);
                BinaryPrimitives.WriteInt64LittleEndian(at[24..], Reached[i]);
            }

            return bytes;
        }

        public int Find(UInt128 id) => Array.IndexOf(Ids, id);

        // Whether the index holds this best, or a better one.
        public bool Holds(UInt128 id, long score, long reached)
        {
            var at = Find(id);
            return at >= 0 && (Scores[at] > score || (Scores[at] == score && Reached[at] <= reached));
        }

        public Board With(UInt128 id, long score, long reached)
        {
            var old = Find(id);
            var count = old >= 0 ? Count : Count + 1;
            var ids = new UInt128[count];
            var scores = new long[count];
            var times = new long[count];
            var w = 0;
            var placed = false;
            for (var r = 0; r < Count; r++)
            {
                if (r == old)
                {
                    continue;
                }

                if (!placed && Compare(score, reached, id, Scores[r], Reached[r], Ids[r]) < 0)
                {
                    (ids[w], scores[w], times[w]) = (id, score, reached);
                    w++;
                    placed = true;
                }

                (ids[w], scores[w], times[w]) = (Ids[r], Scores[r], Reached[r]);
                w++;
            }

            if (!placed)
            {
                (ids[w], scores[w], times[w]) = (id, score, reached);
            }

            return new Board(ids, scores, times);
        }

        public LeaderboardScore Score(int at, int rank)
        {
            Span<byte> raw = stackalloc byte[16];
            BinaryPrimitives.WriteUInt128BigEndian(raw, Ids[at]);
            return new LeaderboardScore(Convert.ToHexStringLower(raw), rank, Scores[at], new DateTimeOffset(Reached[at], TimeSpan.Zero));
        }
    }
}
