using Flipside.Server.Storage;

namespace Flipside.Server.Ranking;

/// <summary>Runs the <see cref="PostgresScoreFeed"/> when the storage is PostgreSQL; over SQLite there is one process and nothing to hear.</summary>
public sealed class PostgresScoreFeedHost(IServiceProvider services) : IHostedService, IDisposable
{
    private PostgresScoreFeed? feed;

    /// <summary>The feed, when there is one.</summary>
    public PostgresScoreFeed? Feed => feed;

    /// <inheritdoc/>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (services.GetRequiredService<IGameStore>() is PostgresGameStore store)
        {
            feed = new PostgresScoreFeed(store, services.GetRequiredService<RankIndexes>(), services.GetRequiredService<PlayerCards>(), services.GetRequiredService<ILogger<PostgresScoreFeed>>());
            await feed.StartAsync(cancellationToken);
            // Writes are answered only once this process hears the others.
            try
            {
                await feed.Listening.WaitAsync(TimeSpan.FromSeconds(30), cancellationToken);
            }
            catch (TimeoutException)
            {
                var where = new Npgsql.NpgsqlConnectionStringBuilder(store.ConnectionString);
                throw new ServerSetupException($"PostgreSQL at {where.Host}:{where.Port} did not answer for 30 s; check --database and that the server is up.");
            }
        }
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => feed?.StopAsync(cancellationToken) ?? Task.CompletedTask;

    /// <inheritdoc/>
    public void Dispose() => feed?.Dispose();
}
