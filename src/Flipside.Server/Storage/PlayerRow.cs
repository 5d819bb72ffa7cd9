namespace Flipside.Server.Storage;

/// <summary>A stored player.</summary>
public sealed record PlayerRow(long Id, string PublicId, string DisplayName);
