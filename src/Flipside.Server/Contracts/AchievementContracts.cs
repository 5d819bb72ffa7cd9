namespace Flipside.Server.Contracts;

/// <summary>The body of POST /v1/achievements/{id}/increment and /unlock.</summary>
public sealed record AchievementRequest(string? RequestId, int? Steps = null);

/// <summary>A player's progress on one achievement.</summary>
public sealed record AchievementResponse(string Id, int Steps, int TotalSteps, bool Unlocked);

/// <summary>The answer of GET /v1/achievements.</summary>
public sealed record AchievementListResponse(IReadOnlyList<AchievementResponse> Achievements);
