namespace Flipside.Services;

/// <summary>Where an open reads the saved game from.</summary>
public enum DataSource
{
    /// <summary>What this machine already holds when it can, else the cloud folder.</summary>
    ReadCacheOrNetwork,

    /// <summary>Always the cloud folder.</summary>
    ReadNetworkOnly,
}
