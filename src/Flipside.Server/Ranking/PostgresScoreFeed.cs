/*
 * Runs a background loop that holds one PostgreSQL connection open and turns notifications into
 * changes in memory: a rename drops a player card, a score payload is applied to the ranks. A pass
 * connects, listens, reads the boards again unless it is the first, then waits; a fault ends the
 * pass and a new one starts after a second. PostgresScoreFeedHost waits for Listening before it
 * lets the start go on.
 */
using Flipside.Server.Storage;
using Npgsql;

namespace Flipside.Server.Ranking;

/// <summary>
/// Keeps this process's ranked boards in step with the other processes over the same PostgreSQL: it listens for the
/// improvements every commit announces and applies them. After a lost connection it reads its boards again, since
/// announcements made meanwhile are gone.
/// </summary>
public sealed class PostgresScoreFeed(PostgresGameStore store, RankIndexes ranks, PlayerCards cards, ILogger<PostgresScoreFeed> log) : BackgroundService
{
    private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once the first LISTEN is in place.</summary>
    public Task Listening => listening.Task;

    /// <inheritdoc/>
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var first = true;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                // Unpooled, because LISTEN belongs to this one connection, which is held for the
                // whole pass; the keepalive lets a dead link show while nothing arrives.
                var builder = new NpgsqlConnectionStringBuilder(store.ConnectionString) { KeepAlive = 10, Pooling = false };
                await using var connection = new NpgsqlConnection(builder.ToString());
                connection.Notification += (_, e) =>
                {
                    if (e.Channel == PostgresGameStore.PlayerChannel)
                    {
                        if (long.TryParse(e.Payload, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var renamed))
                        {
                            cards.Forget(renamed);
                        }
                        return;
                    }
                    foreach (var row in PostgresGameStore.ParsePayload(e.Payload))
                    {
                        ranks.Apply(row);
                    }
                };
                await connection.OpenAsync(stoppingToken);
                await using (var command = new NpgsqlCommand($"LISTEN {PostgresGameStore.ScoreChannel}; LISTEN {PostgresGameStore.PlayerChannel}", connection))
                {
                    await command.ExecuteNonQueryAsync(stoppingToken);
                }
                listening.TrySetResult();
                // The resync comes after LISTEN, so a commit made during the read is still
                // announced here. A failed first attempt clears first too, so the next pass also
                // reads the boards.
                if (!first)
                {
                    await ranks.ResyncAsync(stoppingToken);
                }
                first = false;
                while (!stoppingToken.IsCancellationRequested)
                {
                    await connection.WaitAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception fault)
            {
                first = false;
                log.LogWarning(fault, "Listening for scores failed; trying again in a second");
                // The continuation swallows the cancellation of the delay, so on shutdown the loop
                // ends by its own condition instead of throwing.
                await Task.Delay(TimeSpan.FromSeconds(1), stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }
}
