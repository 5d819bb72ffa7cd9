using System.Threading.Channels;
using Flipside.Server.Storage;

namespace Flipside.Server.Ranking;

/// <summary>
/// Commits score posts in groups: whatever posts arrive while one transaction commits go together in the next, so a
/// post waits for at most one commit before its own and the database sees one transaction per group, not per post.
/// A post's answer comes only after its group is durable. Groups sort their rows by key (the store does), so two
/// groups in flight that share a player wait for each other rather than deadlock.
/// </summary>
public sealed class ScoreWriter(IGameStore store, RankIndexes ranks, TimeProvider clock, ServerSettings settings, ILogger<ScoreWriter> log) : BackgroundService
{
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false });

    /// <summary>Queues a player's score for every period of the board; answers with the bests that stand, by period.</summary>
    public Task<IReadOnlyDictionary<string, long>> SubmitAsync(string board, long player, long score, CancellationToken ct)
    {
        var pending = new Pending(board, player, score, BoardPeriod.ForPost(clock.GetUtcNow()), new TaskCompletionSource<IReadOnlyDictionary<string, long>>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("The score writer has stopped.");
        }
        return pending.Done.Task.WaitAsync(ct);
    }

    /// <inheritdoc/>
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Several groups in flight: one is built and sent while another waits for its commit to reach the disk.
        await Task.WhenAll(Enumerable.Range(0, settings.ScoreWriters).Select(_ => Task.Run(() => WriteGroupsAsync(stoppingToken), CancellationToken.None)));
        queue.Writer.TryComplete();
        while (queue.Reader.TryRead(out var left))
        {
            left.Done.TrySetException(new OperationCanceledException("The server is stopping."));
        }
    }

    private async Task WriteGroupsAsync(CancellationToken stoppingToken)
    {
        var group = new List<Pending>(settings.ScoreBatchSize);
        try
        {
            while (await queue.Reader.WaitToReadAsync(stoppingToken))
            {
                while (group.Count < settings.ScoreBatchSize && queue.Reader.TryRead(out var pending))
                {
                    group.Add(pending);
                }
                await CommitAsync(group);
                group.Clear();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task CommitAsync(List<Pending> group)
    {
        // One row per board, period and player, with the best of the group's scores for it.
        var rows = new Dictionary<(string, string, long), ScoreRow>();
        foreach (var pending in group)
        {
            foreach (var period in pending.Periods)
            {
                var key = (pending.Board, period, pending.Player);
                if (!rows.TryGetValue(key, out var row) || pending.Score > row.Score)
                {
                    rows[key] = new ScoreRow(pending.Board, period, pending.Player, pending.Score, 0);
                }
            }
        }
        IReadOnlyList<ScoreRow> standing;
        try
        {
            standing = await store.SubmitScoresAsync(rows.Values.ToList(), clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        }
        catch (Exception fault)
        {
            log.LogError(fault, "Committing {Count} scores failed", group.Count);
            foreach (var pending in group)
            {
                pending.Done.TrySetException(fault);
            }
            return;
        }
        var best = new Dictionary<(string, string, long), long>(standing.Count);
        foreach (var row in standing)
        {
            ranks.Apply(row);
            best[(row.Board, row.Period, row.PlayerId)] = row.Score;
        }
        foreach (var pending in group)
        {
            pending.Done.TrySetResult(pending.Periods.ToDictionary(p => p, p => best[(pending.Board, p, pending.Player)]));
        }
    }

    private sealed record Pending(string Board, long Player, long Score, string[] Periods, TaskCompletionSource<IReadOnlyDictionary<string, long>> Done);
}
