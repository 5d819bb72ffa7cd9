namespace Flipside.Server.Ranking;

/// <summary>
/// An order-statistic list of one board and period: every player's best, sorted, with the rank of any player, a page
/// from any rank, and an update in a few microseconds at a million entries. The entries live in sorted chunks of at
/// most <see cref="ChunkSize"/>; a rank is the entries of the chunks before (a prefix sum) plus a binary search inside
/// one chunk. Offers keep the better of what stands and what comes, so they may arrive in any order and more than once
/// (the load from the database, this process's writes, other processes' notifications) and still agree.
/// Safe for many threads.
/// </summary>
public sealed class RankedBoard
{
    /// <summary>Most entries in one chunk.</summary>
    public const int ChunkSize = 1024;

    private readonly Lock gate = new();
    private readonly Dictionary<long, RankEntry> byPlayer = [];
    private readonly List<RankEntry[]> chunks = [new RankEntry[ChunkSize]];
    private readonly List<int> counts = [0];
    private int[] before = [0];
    private bool beforeStale;

    /// <summary>Entries on the board.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return byPlayer.Count;
            }
        }
    }

    /// <summary>Puts a player's score on the board when it beats what the player has there; true when it did.</summary>
    public bool Offer(long player, long score, long seq)
    {
        var entry = new RankEntry(score, seq, player);
        lock (gate)
        {
            if (byPlayer.TryGetValue(player, out var standing))
            {
                if (!entry.Beats(standing))
                {
                    return false;
                }
                Remove(standing);
            }
            byPlayer[player] = entry;
            Insert(entry);
            return true;
        }
    }

    /// <summary>A player's entry and 1-based rank, or null when the player has none.</summary>
    public (RankEntry Entry, int Rank)? Find(long player)
    {
        lock (gate)
        {
            if (!byPlayer.TryGetValue(player, out var entry))
            {
                return null;
            }
            var chunk = ChunkOf(entry);
            var index = Array.BinarySearch(chunks[chunk], 0, counts[chunk], entry);
            return (entry, Before()[chunk] + index + 1);
        }
    }

    /// <summary>Up to count entries from the 1-based rank on, with their ranks.</summary>
    public List<(RankEntry Entry, int Rank)> Page(int fromRank, int count)
    {
        var page = new List<(RankEntry, int)>(Math.Max(0, count));
        lock (gate)
        {
            var start = fromRank - 1;
            if (start < 0 || start >= byPlayer.Count || count <= 0)
            {
                return page;
            }
            var prefix = Before();
            var chunk = Array.BinarySearch(prefix, 0, chunks.Count, start);
            chunk = chunk >= 0 ? chunk : ~chunk - 1;
            // Empty chunks share their successor's prefix; step over them.
            while (counts[chunk] == 0 || prefix[chunk] + counts[chunk] <= start)
            {
                chunk++;
            }
            var index = start - prefix[chunk];
            var rank = fromRank;
            while (page.Count < count && chunk < chunks.Count)
            {
                if (index < counts[chunk])
                {
                    page.Add((chunks[chunk][index++], rank++));
                }
                else
                {
                    chunk++;
                    index = 0;
                }
            }
        }
        return page;
    }

    /// <summary>Bytes the board holds, roughly: its chunks and its player map.</summary>
    public long ApproximateBytes()
    {
        lock (gate)
        {
            // An entry of the map is its key, value, hash and next link; a chunk slot is one entry.
            return (long)chunks.Count * ChunkSize * 24 + (long)byPlayer.Count * 48;
        }
    }

    private int[] Before()
    {
        if (beforeStale)
        {
            if (before.Length < chunks.Count)
            {
                before = new int[chunks.Capacity];
            }
            var sum = 0;
            for (var i = 0; i < chunks.Count; i++)
            {
                before[i] = sum;
                sum += counts[i];
            }
            beforeStale = false;
        }
        return before;
    }

    // The first chunk whose last entry is not before the entry (the last chunk when the entry goes after all).
    private int ChunkOf(RankEntry entry)
    {
        int low = 0, high = chunks.Count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (counts[middle] > 0 && chunks[middle][counts[middle] - 1].CompareTo(entry) < 0)
            {
                low = middle + 1;
            }
            else if (counts[middle] == 0)
            {
                // Only the sole chunk of an empty board is ever empty.
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low;
    }

    private void Insert(RankEntry entry)
    {
        var chunk = ChunkOf(entry);
        var items = chunks[chunk];
        var count = counts[chunk];
        var index = Array.BinarySearch(items, 0, count, entry);
        index = ~index;
        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = entry;
        counts[chunk] = count + 1;
        if (count + 1 == ChunkSize)
        {
            // Split in half: the upper half moves to a new chunk after this one. An entry that went after every
            // other (a load in board order) starts a new chunk of its own instead, so a loaded board is dense.
            var half = chunk == chunks.Count - 1 && index == count ? ChunkSize - 1 : ChunkSize / 2;
            var upper = new RankEntry[ChunkSize];
            Array.Copy(items, half, upper, 0, ChunkSize - half);
            Array.Clear(items, half, ChunkSize - half);
            counts[chunk] = half;
            chunks.Insert(chunk + 1, upper);
            counts.Insert(chunk + 1, ChunkSize - half);
        }
        beforeStale = true;
    }

    private void Remove(RankEntry entry)
    {
        var chunk = ChunkOf(entry);
        var items = chunks[chunk];
        var count = counts[chunk];
        var index = Array.BinarySearch(items, 0, count, entry);
        Array.Copy(items, index + 1, items, index, count - index - 1);
        items[count - 1] = default;
        counts[chunk] = count - 1;
        if (count - 1 == 0 && chunks.Count > 1)
        {
            chunks.RemoveAt(chunk);
            counts.RemoveAt(chunk);
        }
        beforeStale = true;
    }
}
