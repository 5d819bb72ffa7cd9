using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>
/// The in-run display: the distance at the top centre and the souls at the top left, each on a card so they read over
/// anything the world draws, and the transient message line above the track. The pause button's place is the top-right corner.
/// </summary>
public static class RunDisplayScreen
{
    /// <summary>Builds the in-run display into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var panel = kit.Panel(kit.Canvas, "In-Run Display");
        hud.gameHUD = panel;
        var root = panel.GameObject;

        var distanceCard = kit.Card(root, "Run Score", InterfaceKit.Top, new Vector2(0f, 16f), new Vector2(250f, 72f), 0.6f);
        var distance = distanceCard.GameObject.AddComponent<Text>();
        distance.FontSize = 54f;
        distance.FontName = "heading";
        distance.Material = kit.Materials.Text;
        hud.runScore = distance;

        var soulsCard = kit.Card(root, "Souls Card", InterfaceKit.TopLeft, new Vector2(20f, 20f), new Vector2(190f, 64f), 0.6f);
        hud.coinIcon = kit.SoulIcon(soulsCard.GameObject, "Coin Icon", new Vector2(0f, 0.5f), new Vector2(34f, 0f), 40f);
        hud.coinIcon.Pivot = new Vector2(0.5f, 0.5f);
        hud.coinAmount = kit.Label(soulsCard.GameObject, "Coin Amount", new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(116f, 56f), 44f, alignment: TextAlignment.Left, font: "heading");
        hud.coinAmount.Color = InterfaceKit.White;

        var message = kit.Card(root, "Text Message", InterfaceKit.Center, new Vector2(0f, -200f), new Vector2(900f, 60f), 0.6f);
        var text = message.GameObject.AddComponent<Text>();
        text.FontSize = 34f;
        text.Color = InterfaceKit.White;
        hud.textMessage = text;
        message.GameObject.SetActive(false);
        hud.textMessageFitsText = true;
    }
}
