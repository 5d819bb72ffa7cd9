using System.Numerics;
using Flipside.Engine;
using Flipside.UI;

namespace Flipside.Replays;

/// <summary>
/// The replay's bar along the bottom of the screen, over the in-run display: who ran and when, whether the replay is
/// held or at double speed, and its keys. Its component, <see cref="ReplayOverlay"/>, starts and ends replays.
/// </summary>
public sealed class ReplayScreen : HudScreen
{
    /// <summary>Term of the bar's heading.</summary>
    public const string TitleTerm = "SENTENCES/REPLAY";

    /// <summary>Term of the final score's button.</summary>
    public const string WatchTerm = "SENTENCES/WATCH_REPLAY";

    /// <summary>Term of the statistics screen's button.</summary>
    public const string WatchBestTerm = "SENTENCES/WATCH_BEST_RUN";

    /// <summary>Term of the keys' line.</summary>
    public const string HintTerm = "SENTENCES/REPLAY_HINT";

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Replay;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        // The control stays active (it starts the replay given at start); the bar shows only while one plays.
        var control = kit.Box(kit.Canvas, "Replay Control", InterfaceKit.Center, Vector2.Zero, Vector2.Zero).GameObject;
        var overlay = control.AddComponent<ReplayOverlay>();
        overlay.noticeText = kit.Label(control, "Notice", InterfaceKit.Center, new Vector2(0f, -96f), new Vector2(1100f, 40f), 26f, palette: true);
        Panel = kit.Panel(kit.Canvas, "Replay");
        var root = Panel.GameObject;
        overlay.panel = Panel;
        var card = kit.Card(root, "Card", InterfaceKit.Bottom, new Vector2(0f, -58f), new Vector2(900f, 92f), 0.3f).GameObject;
        var title = kit.Label(card, "Title", new Vector2(0f, 0.5f), new Vector2(24f, -18f), new Vector2(200f, 36f), 28f, TitleTerm, TextAlignment.Left, palette: true, font: "heading");
        title.GetComponent<RectElement>()!.Pivot = new Vector2(0f, 0.5f);
        overlay.whoText = kit.Label(card, "Who", new Vector2(0f, 0.5f), new Vector2(230f, -18f), new Vector2(640f, 32f), 24f, alignment: TextAlignment.Left);
        overlay.whoText.GetComponent<RectElement>()!.Pivot = new Vector2(0f, 0.5f);
        overlay.stateText = kit.Label(card, "State", new Vector2(1f, 0.5f), new Vector2(-24f, -18f), new Vector2(220f, 32f), 24f, alignment: TextAlignment.Right, palette: true);
        overlay.stateText.GetComponent<RectElement>()!.Pivot = new Vector2(1f, 0.5f);
        var hint = kit.Label(card, "Hint", InterfaceKit.Center, new Vector2(0f, 22f), new Vector2(860f, 28f), 20f, HintTerm);
        hint.Color = InterfaceKit.Muted;
        root.SetActive(false);
    }
}
