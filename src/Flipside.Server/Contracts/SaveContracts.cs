namespace Flipside.Server.Contracts;

/// <summary>The body of PUT /v1/saves/{name}.</summary>
public sealed record SaveWriteRequest(string? Data, string? Description = null, double? PlayedTime = null);

/// <summary>A saved game; data is the Base64 of its bytes, absent in a write's answer.</summary>
public sealed record SaveResponse(string Name, long Version, string? Data, string Description, double PlayedTime, DateTimeOffset ModifiedAt);
