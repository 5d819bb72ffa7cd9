using Flipside.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Flipside.Server;

/// <summary>Healthy while the database answers.</summary>
public sealed class DatabaseHealthCheck(IGameStore store) : IHealthCheck
{
    /// <inheritdoc/>
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await store.PingAsync(cancellationToken) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("The database does not answer.");
}
