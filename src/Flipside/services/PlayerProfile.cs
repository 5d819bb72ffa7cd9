namespace Flipside.Services;

/// <summary>A player of the game-services platform: a stable random identifier and the name shown to others.</summary>
/// <param name="Id">32 lower-case hexadecimal digits, made once when the profile is created.</param>
/// <param name="Name">The display name, 1 to 16 printable characters.</param>
public sealed record PlayerProfile(string Id, string Name);
