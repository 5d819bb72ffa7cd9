namespace Flipside.Services;

/// <summary>A registered achievement with the signed-in player's progress, as a look-up answers it.</summary>
/// <param name="Definition">What was registered.</param>
/// <param name="CurrentSteps">Steps reached (0 for an unlock achievement).</param>
/// <param name="IsUnlocked">Whether it is earned.</param>
public sealed record AchievementState(AchievementDefinition Definition, int CurrentSteps, bool IsUnlocked)
{
    /// <summary>The identifier.</summary>
    public string Id => Definition.Id;

    /// <summary>Whether it counts steps.</summary>
    public bool IsIncremental => Definition.IsIncremental;

    /// <summary>Steps it needs (0 for an unlock achievement).</summary>
    public int TotalSteps => Definition.TotalSteps;
}
