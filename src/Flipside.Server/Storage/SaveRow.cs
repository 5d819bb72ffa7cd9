namespace Flipside.Server.Storage;

/// <summary>A stored saved game; a deleted one keeps its version so that versions are never reused.</summary>
public sealed record SaveRow(string Name, long Version, byte[]? Data, string Description, double PlayedTime, long ModifiedAt, bool Deleted);
