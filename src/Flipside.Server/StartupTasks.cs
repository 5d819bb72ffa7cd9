using Flipside.Server.Ranking;
using Flipside.Server.Storage;

namespace Flipside.Server;

/// <summary>Before the server listens: the schema brought up to date, the all-time and today's boards and their players loaded.</summary>
public sealed class StartupTasks(IGameStore store, ServerSettings settings, RankIndexes ranks, PlayerCards cards, TimeProvider clock, ILogger<StartupTasks> log) : IHostedService
{
    /// <inheritdoc/>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (settings.UsesPostgres)
        {
            // Where, never how: the connection string may hold a password.
            var where = new Npgsql.NpgsqlConnectionStringBuilder(settings.Database);
            log.LogInformation("Storage: PostgreSQL database {Database} on {Host}:{Port}", where.Database, where.Host, where.Port);
        }
        else
        {
            log.LogInformation("Storage: SQLite in {Folder}", settings.DataDir);
        }
        await store.MigrateAsync(cancellationToken);
        foreach (var board in Endpoints.LeaderboardEndpoints.Boards)
        {
            foreach (var period in BoardPeriod.ForPost(clock.GetUtcNow()))
            {
                var ranked = await ranks.GetAsync(board, period, cancellationToken);
                log.LogInformation("Board {Board} {Period}: {Count} entries", board, period, ranked.Count);
            }
            await cards.LoadAsync(board, (await ranks.GetAsync(board, BoardPeriod.AllTime, cancellationToken)).Count, cancellationToken);
        }
        // A full collection now, so the garbage of the load is gone before the first request.
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        log.LogInformation("{Count} players on the boards; managed heap {Heap:F0} MB", cards.Count, heap / 1048576.0);
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
