using Flipside.Server.Storage;
using Microsoft.IdentityModel.Tokens;

namespace Flipside.Server;

/// <summary>Makes the settings, the signing key and the storage at the start, so that a wrong one stops the start with its message.</summary>
public sealed class SetupCheck(IServiceProvider services) : IHostedService
{
    /// <inheritdoc/>
    public Task StartAsync(CancellationToken cancellationToken)
    {
        services.GetRequiredService<ServerSettings>();
        services.GetRequiredService<SymmetricSecurityKey>();
        services.GetRequiredService<IGameStore>();
        services.GetRequiredService<AchievementCatalogue>();
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
