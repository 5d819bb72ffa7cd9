namespace Flipside.Services;

/// <summary>One achievement as the game registers it with the platform.</summary>
/// <param name="Id">The identifier the game reports with.</param>
/// <param name="Name">The term of its name on the platform's screens.</param>
/// <param name="Description">The term of what earns it.</param>
/// <param name="TotalSteps">0 for an unlock achievement; otherwise the steps an incremental one needs.</param>
/// <param name="Hidden">Shown as a secret until unlocked.</param>
/// <param name="Goal">The mark the game measures it against (metres, souls, jumps or seconds); 0 when it has none.</param>
/// <param name="Character">The character it must be earned with, by unique identifier; null for any.</param>
public sealed record AchievementDefinition(string Id, string Name, string Description, int TotalSteps = 0, bool Hidden = false, int Goal = 0, string? Character = null)
{
    /// <summary>Whether the achievement counts steps.</summary>
    public bool IsIncremental => TotalSteps > 0;
}
