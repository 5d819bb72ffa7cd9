using System.Collections.Concurrent;
using Flipside.Server.Storage;

namespace Flipside.Server.Ranking;

/// <summary>
/// The ranked boards of this process, one per board and period, each loaded from the database on first use (the
/// all-time boards and today's at start) and updated by every accepted score, this process's and, over PostgreSQL,
/// every other's.
/// </summary>
public sealed class RankIndexes(IGameStore store, TimeProvider clock, ILogger<RankIndexes> log)
{
    private readonly ConcurrentDictionary<(string Board, string Period), Loaded> boards = new();

    /// <summary>The board, once loaded.</summary>
    public async Task<RankedBoard> GetAsync(string board, string period, CancellationToken ct)
    {
        var loaded = boards.GetOrAdd((board, period), key => Start(key.Board, key.Period));
        return await loaded.Ready.WaitAsync(ct);
    }

    /// <summary>Applies a committed entry to the board when this process holds it; a board loaded later reads it anyway.</summary>
    public void Apply(ScoreRow row)
    {
        if (boards.TryGetValue((row.Board, row.Period), out var loaded))
        {
            loaded.Board.Offer(row.PlayerId, row.Score, row.Seq);
        }
    }

    /// <summary>Reads every board this process holds again from the database, after notifications may have been missed.</summary>
    public async Task ResyncAsync(CancellationToken ct)
    {
        foreach (var ((board, period), loaded) in boards)
        {
            await foreach (var row in store.ReadBoardAsync(board, period, ct))
            {
                loaded.Board.Offer(row.PlayerId, row.Score, row.Seq);
            }
        }
    }

    /// <summary>The boards this process holds, for the memory figure.</summary>
    public IEnumerable<((string Board, string Period) Key, RankedBoard Board)> Held => boards.Select(p => (p.Key, p.Value.Board));

    private Loaded Start(string board, string period)
    {
        DropOldDays(period);
        // The board is reachable by Apply before the load begins; offers commute, so nothing between is lost.
        var ranked = new RankedBoard();
        return new Loaded(ranked, LoadAsync(board, period, ranked));
    }

    private async Task<RankedBoard> LoadAsync(string board, string period, RankedBoard ranked)
    {
        await Task.Yield();
        try
        {
            await foreach (var row in store.ReadBoardAsync(board, period, CancellationToken.None))
            {
                ranked.Offer(row.PlayerId, row.Score, row.Seq);
            }
            return ranked;
        }
        catch (Exception fault)
        {
            // Forget the failed load, so the next request tries again.
            boards.TryRemove((board, period), out _);
            log.LogError(fault, "Loading the board {Board} {Period} failed", board, period);
            throw;
        }
    }

    // Days before yesterday are read on demand only; a new day's board lets the older ones go.
    private void DropOldDays(string period)
    {
        if (!period.StartsWith("day:", StringComparison.Ordinal))
        {
            return;
        }
        var keep = BoardPeriod.Day(clock.GetUtcNow().AddDays(-1));
        foreach (var key in boards.Keys)
        {
            if (key.Period.StartsWith("day:", StringComparison.Ordinal) && string.CompareOrdinal(key.Period, keep) < 0 && key.Period != period)
            {
                boards.TryRemove(key, out _);
            }
        }
    }

    private sealed record Loaded(RankedBoard Board, Task<RankedBoard> Ready);
}
