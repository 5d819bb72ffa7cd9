namespace Flipside;

/// <summary>
/// The game-services platform as the game uses it: sign-in, the signed-in state, scores and saved-game support.
/// Every result is delivered on the game thread, through the dispatcher given at activation.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Initialises the platform with a configuration and makes it the active one.</summary>
    void Activate(GameServicesConfiguration configuration);

    /// <summary>Whether a player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Whether the signed-in player's saved games can be used on this device.</summary>
    bool SupportsSavedGames { get; }

    /// <summary>Signs in; silently (no screen, only a remembered player) or interactively. The result comes on the game thread.</summary>
    void Authenticate(bool silent, Action<bool> callback);

    /// <summary>Signs the player out at once.</summary>
    void SignOut();

    /// <summary>Posts a score to a leaderboard; the result comes on the game thread.</summary>
    void ReportScore(long score, string board, Action<bool> callback);
}
