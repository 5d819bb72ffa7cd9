/*
 * Checks the ranked board against a plain model: each player's best entry in a dictionary, sorted
 * by falling score and then by rising sequence number. The first test feeds random offers to both
 * and compares results, ranks and pages. The second offers the same entries in opposite orders and
 * expects equal pages.
 */
using Flipside.Server.Ranking;

namespace Flipside.Server.Tests;

public sealed class RankedBoardTests
{
    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 5000)]
    [InlineData(3, 30000)]
    public void RanksAndPagesMatchASortedListThroughInsertsImprovementsAndSplits(int seed, int operations)
    {
        var random = new Random(seed);
        var board = new RankedBoard();
        var best = new Dictionary<long, (long Score, long Seq)>();
        long seq = 0;
        var players = Math.Max(10, operations / 3);
        for (var i = 0; i < operations; i++)
        {
            var player = random.Next(players);
            // Few distinct scores, so ties are common.
            var score = random.Next(operations / 10 + 5);
            seq++;
            // An equal score is not better, so the earlier entry keeps its sequence number and its
            // place in a tie.
            var better = !best.TryGetValue(player, out var standing) || score > standing.Score;
            Assert.Equal(better, board.Offer(player, score, seq));
            if (better)
            {
                best[player] = (score, seq);
            }
            // An entry heard twice (from the database and a notification) changes nothing.
            Assert.False(board.Offer(player, best[player].Score, best[player].Seq));
        }
        var sorted = best.OrderByDescending(p => p.Value.Score).ThenBy(p => p.Value.Seq).Select(p => p.Key).ToList();
        Assert.Equal(sorted.Count, board.Count);
        // Samples about 300 ranks on a large board: 9000 players give a step of 30.
        for (var i = 0; i < sorted.Count; i += Math.Max(1, sorted.Count / 300))
        {
            var found = board.Find(sorted[i]);
            Assert.NotNull(found);
            Assert.Equal(i + 1, found.Value.Rank);
        }
        Assert.Equal(sorted.Take(10), board.Page(1, 10).Select(e => e.Entry.Player));
        var from = sorted.Count / 2 + 1;
        var page = board.Page(from, 25);
        Assert.Equal(sorted.Skip(from - 1).Take(25), page.Select(e => e.Entry.Player));
        Assert.Equal(Enumerable.Range(from, page.Count), page.Select(e => e.Rank));
        // Starting at the third-last rank and asking for ten gives just three, so a page is cut
        // short at the end.
        Assert.Equal(sorted.TakeLast(3), board.Page(sorted.Count - 2, 10).Select(e => e.Entry.Player));
        Assert.Empty(board.Page(sorted.Count + 1, 5));
        Assert.Null(board.Find(players + 1));
    }

    [Fact]
    public void OffersInAnyOrderEndInTheSameBoard()
    {
        // 7919 shares no factor with 1000, so each score comes up three times, for three different
        // players. No player gets the same score twice, so the best entry does not depend on the
        // order of offers.
        var entries = Enumerable.Range(0, 3000).Select(i => (Player: (long)(i % 700), Score: (long)(i * 7919 % 1000), Seq: (long)i)).ToList();
        var forward = new RankedBoard();
        var backward = new RankedBoard();
        foreach (var e in entries)
        {
            forward.Offer(e.Player, e.Score, e.Seq);
        }
        foreach (var e in Enumerable.Reverse(entries))
        {
            backward.Offer(e.Player, e.Score, e.Seq);
        }
        Assert.Equal(forward.Page(1, 700), backward.Page(1, 700));
    }
}
