namespace Flipside.Server.Storage;

/// <summary>What spending a refresh token found.</summary>
/// <param name="PlayerId">The token's player when it was live, else null.</param>
/// <param name="Reused">The token had been spent before: its player's live tokens are revoked.</param>
public readonly record struct RefreshOutcome(long? PlayerId, bool Reused);
