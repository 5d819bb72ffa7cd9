using Flipside.Server.Ranking;
using Flipside.Server.Storage;

namespace Flipside.Server;

/// <summary>Before the server listens: the schema brought up to date, and the all-time and today's boards loaded.</summary>
public sealed class StartupTasks(IGameStore store, RankIndexes ranks, TimeProvider clock, ILogger<StartupTasks> log) : IHostedService
{
    /// <inheritdoc/>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.MigrateAsync(cancellationToken);
        foreach (var board in Endpoints.LeaderboardEndpoints.Boards)
        {
            foreach (var period in BoardPeriod.ForPost(clock.GetUtcNow()))
            {
                var ranked = await ranks.GetAsync(board, period, cancellationToken);
                log.LogInformation("Board {Board} {Period}: {Count} entries", board, period, ranked.Count);
            }
        }
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
