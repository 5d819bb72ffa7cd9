using System.Numerics;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The in-run display: the distance at the top centre and the souls at the top left, each on a card so they read over
/// anything the world draws, the pause button in the top-right corner for the mouse and touch, the transient message
/// line above the track, the lead-in's count after a pause or a continue in the middle, the tutorial's "Jump!" beside
/// the runner, and the best distance's line on the track.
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

        BuildPauseButton(kit, root);

        var message = kit.Card(root, "Text Message", InterfaceKit.Center, new Vector2(0f, -200f), new Vector2(900f, 60f), 0.6f);
        var text = message.GameObject.AddComponent<Text>();
        text.FontSize = 34f;
        text.Color = InterfaceKit.White;
        hud.textMessage = text;
        message.GameObject.SetActive(false);
        hud.textMessageFitsText = true;

        var count = kit.Label(root, "Countdown", InterfaceKit.Center, new Vector2(0f, -40f), new Vector2(240f, 200f), 150f, palette: true, font: "heading");
        root.AddComponent<CountdownDisplay>().number = count;

        var jump = kit.Label(root, "Jump Cue", InterfaceKit.Center, JumpCueDisplay.Offset, new Vector2(300f, 80f), 56f, palette: true, font: "heading");
        var cue = root.AddComponent<JumpCueDisplay>();
        cue.word = jump;
        hud.jumpCueDisplay = cue;
        BestLine.Build(kit, root);
    }

    // A card like the souls pill with two rounded bars. It stays out of the focus navigator: during a run Space and
    // Enter belong to the runner, and Escape already pauses. A button catches its press, so the input surface under it never sees a jump.
    private static void BuildPauseButton(InterfaceKit kit, GameObject root)
    {
        var hud = kit.Hud;
        var card = kit.Card(root, "Pause Button", InterfaceKit.TopRight, new Vector2(-20f, 20f), new Vector2(64f, 64f), 0.6f);
        var obj = card.GameObject;
        kit.Shape(obj, "Left Bar", InterfaceKit.Center, new Vector2(-8f, 0f), new Vector2(10f, 28f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        kit.Shape(obj, "Right Bar", InterfaceKit.Center, new Vector2(8f, 0f), new Vector2(10f, 28f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        var button = obj.AddComponent<Button>();
        button.Click += () => obj.Scene.PlaySound(SoundEvents.Button);
        button.Click += hud.PauseFromButton;
        obj.AddComponent<ButtonClickReporter>();
        hud.pauseButton = button;
        var visibility = root.AddComponent<RunPauseButton>();
        visibility.hud = hud;
        visibility.button = obj;
    }
}
