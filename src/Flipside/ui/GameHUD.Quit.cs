using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Leaving the game: at the main menu the back key (and the Quit button) asks first, as desktop games do; the back key
/// again, or the card's Quit, leaves.
/// </summary>
public sealed partial class GameHUD
{
    private Action? askToQuitCallback;
    private Action? confirmQuitCallback;
    private Action? quit;

    /// <summary>The card that asks before quitting.</summary>
    public RectElement? quitConfirmPanel;

    /// <summary>Whether the card that asks before quitting shows.</summary>
    public bool IsAskingToQuit => quitConfirmPanel is { GameObject.ActiveSelf: true } && confirmQuitCallback is not null && gameController.returnCallbackStack.Contains(confirmQuitCallback);

    /// <summary>Asks before quitting: the card, with Quit in focus; the back key now confirms.</summary>
    public void AskToQuit()
    {
        if (quitConfirmPanel is null || IsAskingToQuit)
        {
            return;
        }

        confirmQuitCallback ??= ConfirmQuit;
        PushBack(confirmQuitCallback);
        Focus?.Remember(quitConfirmPanel);
        FadePanel(quitConfirmPanel, true, MenuFadeSeconds);
    }

    /// <summary>Leaves the game.</summary>
    public void ConfirmQuit()
    {
        if (confirmQuitCallback is not null)
        {
            PopBack(confirmQuitCallback);
        }

        (quit ?? Scene.Quit)();
    }

    /// <summary>Back to the main menu without quitting.</summary>
    public void CancelQuit()
    {
        if (confirmQuitCallback is null || !PopBack(confirmQuitCallback))
        {
            return;
        }

        Focus?.Return();
        if (quitConfirmPanel is not null)
        {
            FadePanel(quitConfirmPanel, false, MenuFadeSeconds);
        }
    }

    // The run controller puts the quit at the bottom of the back-key stack; at the main menu the back key asks first,
    // so the bottom entry becomes the question, and the quit it replaces is what confirming runs.
    private void AskBeforeQuitting()
    {
        var stack = gameController.returnCallbackStack;
        if (quitConfirmPanel is null || stack.Count != 1)
        {
            return;
        }

        quit = stack.Pop();
        askToQuitCallback ??= AskToQuit;
        stack.Push(askToQuitCallback);
    }
}
