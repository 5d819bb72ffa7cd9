namespace Flipside;

/// <summary>The game-services connection and the saves behind it.</summary>
public static class GameServices
{
    /// <summary>The progress record has been loaded or reset.</summary>
    public static event Action? GameLoaded;

    /// <summary>Connects to the game services.</summary>
    public static void Setup(Action<bool>? completion = null) => completion?.Invoke(false);

    /// <summary>Overlays the stored progress onto the live record.</summary>
    public static void LoadGame(Action<bool>? completion = null)
    {
        GameLoaded?.Invoke();
        completion?.Invoke(true);
    }

    /// <summary>Stores the live record.</summary>
    public static void SaveGame(Action<bool>? completion = null) => completion?.Invoke(true);

    /// <summary>Posts a score to a leaderboard.</summary>
    public static void ReportScore(long score, string board, Action<bool>? completion = null)
    {
        _ = score;
        _ = board;
        completion?.Invoke(true);
    }
}
