/*
 * Measures a RankedBoard's memory and latency in two phases. It first fills one board in random
 * order and a second from best score to worst, printing the managed memory of each; then it drops
 * the second and times lookups, pages and updates on the first. The rounds change that board as
 * they go, so later ones meet scores that earlier ones raised.
 */
using System.Diagnostics;
using System.Globalization;
using Flipside.Server.Ranking;

namespace Flipside.ServerBench;

/// <summary>The ranked board in process at a million entries: rank, pages, updates and memory.</summary>
public static class RankBench
{
    /// <summary>Builds a board of the given size and measures it.</summary>
    public static void Run(int entries)
    {
        // The fixed seed repeats the same scores and player picks for a given entry count.
        var random = new Random(20270103);
        GC.Collect();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var build = Stopwatch.StartNew();
        var board = new RankedBoard();
        // Raised before each Offer and shared by both boards and the later updates, so no two
        // offers carry the same number.
        long seq = 0;
        for (var player = 0; player < entries; player++)
        {
            board.Offer(player, random.Next(100_000), ++seq);
        }
        // Stopped ahead of the forced collection, which would otherwise count as build time.
        build.Stop();
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"board of {board.Count:N0} entries built in {build.Elapsed.TotalSeconds:F2} s (random order); managed memory {(after - before) / 1048576.0:F1} MB ({(after - before) / (double)entries:F1} bytes per entry)"));

        // A server loads its boards from the database best first, which packs the chunks full.
        var ordered = Enumerable.Range(0, entries).Select(p => (Player: p, Score: random.Next(100_000))).OrderByDescending(e => e.Score).ToArray();
        GC.Collect();
        var beforeLoad = GC.GetTotalMemory(forceFullCollection: true);
        var loaded = new RankedBoard();
        foreach (var (player, score) in ordered)
        {
            loaded.Offer(player, score, ++seq);
        }
        var afterLoad = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"board of {loaded.Count:N0} entries loaded best first: managed memory {(afterLoad - beforeLoad) / 1048576.0:F1} MB ({(afterLoad - beforeLoad) / (double)entries:F1} bytes per entry)"));
        GC.KeepAlive(loaded);
        ordered = null;
        loaded = null;

        const int samples = 200_000;
        // Sized for all samples up front, so the lists never regrow during the loop.
        var rank = new Percentiles(samples);
        var top = new Percentiles(samples);
        var around = new Percentiles(samples);
        var update = new Percentiles(samples);
        for (var i = 0; i < samples; i++)
        {
            // Players 0 to entries - 1 were all offered above, so Find has an entry for each pick.
            var player = random.Next(entries);
            var start = Stopwatch.GetTimestamp();
            var found = board.Find(player);
            rank.Since(start);

            start = Stopwatch.GetTimestamp();
            var page = board.Page(1, 10);
            top.Since(start);

            start = Stopwatch.GetTimestamp();
            var mine = board.Find(player)!.Value.Rank;
            // Starting four ranks higher puts the player fifth of ten: rank 100 asks from 96,
            // while rank 3 is held at 1.
            var near = board.Page(Math.Max(1, mine - 4), 10);
            around.Since(start);

            // An improvement moves the entry: a removal and an insertion, and a fresh prefix at the next read.
            start = Stopwatch.GetTimestamp();
            // Adds 1 to 499 to the score read earlier in this round, so the offer always beats the
            // player's current one.
            board.Offer(player, found!.Value.Entry.Score + random.Next(1, 500), ++seq);
            update.Since(start);
            // Checked after the last timing of the round, so it adds nothing to the samples.
            if (page.Count != 10 || near.Count == 0)
            {
                throw new InvalidOperationException("A page came back short.");
            }
        }
        Console.WriteLine(rank.Line("rank of a random player (Find)"));
        Console.WriteLine(top.Line("top-10 page"));
        Console.WriteLine(around.Line("around-me page of 10 (Find + Page)"));
        Console.WriteLine(update.Line("improvement of a random player (Offer)"));
    }
}
