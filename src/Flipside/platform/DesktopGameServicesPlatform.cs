using Flipside.Engine;

namespace Flipside;

/// <summary>
/// The game-services platform of the desktop build while it has no player profiles: nobody is ever signed in, so every
/// sign-in reports failure (on the game thread, as a real platform would) and the game plays signed out.
/// </summary>
public sealed class DesktopGameServicesPlatform : IGameServicesPlatform
{
    private GameThreadQueue? dispatcher;

    /// <inheritdoc/>
    public bool IsAuthenticated => false;

    /// <inheritdoc/>
    public bool SupportsSavedGames => false;

    /// <inheritdoc/>
    public void Activate(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        dispatcher = configuration.Dispatcher;
        if (configuration.DebugLogging)
        {
            Log.Debug("Game services: desktop platform active; no player profile, playing signed out.");
        }
    }

    /// <inheritdoc/>
    public void Authenticate(bool silent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Deliver(() => callback(false));
    }

    /// <inheritdoc/>
    public void SignOut()
    {
    }

    /// <inheritdoc/>
    public void ReportScore(long score, string board, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Deliver(() => callback(false));
    }

    private void Deliver(Action result)
    {
        if (dispatcher is null)
        {
            throw new InvalidOperationException("The game-services platform must be activated before it is used.");
        }

        dispatcher.Enqueue(result);
    }
}
