using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Leaving the game from the main menu: the Quit button in its bottom-left corner, and the card that asks first (Escape
/// at the main menu opens it too). "Quit" is the card's default, so Escape again or Enter confirms; "Keep playing" goes back.
/// </summary>
public sealed class QuitConfirmScreen : HudScreen
{
    private Action? askToQuitCallback;
    private Action? confirmQuitCallback;
    private Action? quit;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Card;

    /// <summary>Whether the card shows and the back key confirms.</summary>
    public bool IsAsking => Panel.GameObject.ActiveSelf && confirmQuitCallback is not null && Controller.returnCallbackStack.Contains(confirmQuitCallback);

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Button(kit.Hud.mainMenu.GameObject, "Quit Button", new Vector2(0f, 1f), new Vector2(26f, -22f), new Vector2(150f, 56f), "SENTENCES/QUIT", AskToQuit, ButtonStyle.Quiet, fontSize: 28f);

        Panel = kit.Panel(kit.Canvas, "Quit Confirm");
        var root = Panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.5f));
        var card = MenuControls.Card(kit, root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(640f, 280f), 0.12f);
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -64f), new Vector2(600f, 64f), 48f, "SENTENCES/QUIT_TITLE", font: "heading");
        kit.Button(card, "Confirm Quit Button", InterfaceKit.Center, new Vector2(-140f, 58f), new Vector2(250f, 68f), "SENTENCES/QUIT", ConfirmQuit, ButtonStyle.Primary, priority: 8);
        kit.Button(card, "Cancel Quit Button", InterfaceKit.Center, new Vector2(140f, 58f), new Vector2(250f, 68f), "SENTENCES/QUIT_CANCEL", CancelQuit, fontSize: 30f);
        root.SetActive(false);
    }

    /// <summary>Asks before quitting: the card, with Quit in focus; the back key now confirms.</summary>
    public void AskToQuit()
    {
        if (IsAsking)
        {
            return;
        }

        confirmQuitCallback ??= ConfirmQuit;
        Hud.PushBack(confirmQuitCallback);
        Hud.Focus?.Remember(Panel);
        Open(GameHUD.MenuFadeSeconds, GameHUD.MenuFadeSeconds);
    }

    /// <summary>Leaves the game.</summary>
    public void ConfirmQuit()
    {
        if (confirmQuitCallback is not null)
        {
            Hud.PopBack(confirmQuitCallback);
        }

        (quit ?? Hud.Scene.Quit)();
    }

    /// <summary>Back to the main menu without quitting.</summary>
    public void CancelQuit()
    {
        if (confirmQuitCallback is null || !Hud.PopBack(confirmQuitCallback))
        {
            return;
        }

        Hud.Focus?.Return();
        Close(GameHUD.MenuFadeSeconds);
    }

    /// <summary>
    /// The run controller puts the quit at the bottom of the back-key stack; at the main menu the back key asks first,
    /// so the bottom entry becomes the question, and the quit it replaces is what confirming runs.
    /// </summary>
    protected internal override void OnFirstFrame()
    {
        var stack = Controller.returnCallbackStack;
        if (stack.Count != 1)
        {
            return;
        }

        quit = stack.Pop();
        askToQuitCallback ??= AskToQuit;
        stack.Push(askToQuitCallback);
    }
}
