namespace Flipside.Services;

/// <summary>Where a score load starts.</summary>
public enum LeaderboardStart
{
    /// <summary>From the best score.</summary>
    TopScores,

    /// <summary>Around the signed-in player's own score.</summary>
    PlayerCentered,
}

/// <summary>Whose scores a load includes.</summary>
public enum LeaderboardCollection
{
    /// <summary>Every player.</summary>
    Public,

    /// <summary>The player's friends only; this platform has no friends lists, so it is everyone too.</summary>
    Social,
}

/// <summary>Which scores count, by when they were reached.</summary>
public enum LeaderboardTimeSpan
{
    /// <summary>Today's.</summary>
    Daily,

    /// <summary>This week's.</summary>
    Weekly,

    /// <summary>All of them.</summary>
    AllTime,
}
