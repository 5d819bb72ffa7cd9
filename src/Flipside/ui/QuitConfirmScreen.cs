using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Leaving the game from the main menu: the Quit button in its bottom-left corner, and the card that asks first (Escape
/// at the main menu opens it too). "Quit" is the card's default, so Escape again or Enter confirms; "Keep playing" goes back.
/// </summary>
public static class QuitConfirmScreen
{
    /// <summary>Builds the Quit button and the card into the interface component; the main menu must exist.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        kit.Button(hud.mainMenu.GameObject, "Quit Button", new Vector2(0f, 1f), new Vector2(26f, -22f), new Vector2(150f, 56f), "SENTENCES/QUIT", hud.AskToQuit, ButtonStyle.Quiet, fontSize: 28f);

        var panel = kit.Panel(kit.Canvas, "Quit Confirm");
        hud.quitConfirmPanel = panel;
        var root = panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.5f));
        var card = MenuControls.Card(kit, root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(640f, 280f), 0.12f);
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -64f), new Vector2(600f, 64f), 48f, "SENTENCES/QUIT_TITLE", font: "heading");
        kit.Button(card, "Confirm Quit Button", InterfaceKit.Center, new Vector2(-140f, 58f), new Vector2(250f, 68f), "SENTENCES/QUIT", hud.ConfirmQuit, ButtonStyle.Primary, priority: 8);
        kit.Button(card, "Cancel Quit Button", InterfaceKit.Center, new Vector2(140f, 58f), new Vector2(250f, 68f), "SENTENCES/QUIT_CANCEL", hud.CancelQuit, fontSize: 30f);
        root.SetActive(false);
    }
}
