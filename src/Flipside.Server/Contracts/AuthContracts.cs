namespace Flipside.Server.Contracts;

/// <summary>The body of POST /v1/auth/device.</summary>
public sealed record DeviceAuthRequest(string? DeviceId, string? DisplayName = null);

/// <summary>The body of POST /v1/auth/refresh.</summary>
public sealed record RefreshRequest(string? RefreshToken);

/// <summary>The answer of both auth calls.</summary>
public sealed record AuthResponse(string PlayerId, string DisplayName, string AccessToken, string RefreshToken, int ExpiresIn);

/// <summary>The body of PUT /v1/players/me.</summary>
public sealed record RenameRequest(string? DisplayName);

/// <summary>A player as the players endpoints answer.</summary>
public sealed record PlayerResponse(string PlayerId, string DisplayName);
