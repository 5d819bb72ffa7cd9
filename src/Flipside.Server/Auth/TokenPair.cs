namespace Flipside.Server.Auth;

/// <summary>An access token and its refresh token.</summary>
public sealed record TokenPair(string AccessToken, string RefreshToken);
