namespace Flipside.Server.Storage;

/// <summary>A player's progress on one achievement.</summary>
public sealed record AchievementRow(string Id, int Steps, bool Unlocked);
