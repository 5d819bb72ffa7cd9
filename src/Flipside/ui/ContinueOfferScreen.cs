using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The continue offer: a card over the dimmed world with the countdown in a draining ring, the player's souls, the souls choice
/// (with its price), the rewarded-video choice (shown only while a video is ready) and the decline.
/// </summary>
public static class ContinueOfferScreen
{
    /// <summary>Term of the souls choice, a format with the price.</summary>
    public const string SoulsChoiceTerm = "SENTENCES/CONTINUE_SOULS";

    /// <summary>Builds the offer into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var panel = kit.Panel(kit.Canvas, "Continue Offer");
        hud.extraLifePanel = panel;
        var root = panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.45f));

        kit.Card(root, "Card Back", InterfaceKit.Center, Vector2.Zero, new Vector2(600f, CardHeight(true)), 0.12f);
        var card = kit.Box(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(600f, CardHeight(true))).GameObject;
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -196f), new Vector2(560f, 60f), 52f, "SENTENCES/CONTINUE_TITLE", font: "heading");

        // The ring drains over the countdown; a faint full ring under it shows the time already gone.
        kit.Shape(card, "Timer Track", InterfaceKit.Center, new Vector2(0f, -106f), new Vector2(108f, 108f), SpriteShape.Ring, new Color(1f, 1f, 1f, 0.14f));
        var ring = kit.Shape(card, "Timer Ring", InterfaceKit.Center, new Vector2(0f, -106f), new Vector2(108f, 108f), SpriteShape.Ring, InterfaceKit.White);
        kit.Tint(ring, kit.Materials.Text, Text.FaceColorParameter);
        hud.timerRing = ring;
        hud.timeCounterText = kit.Label(card, "Time Counter", InterfaceKit.Center, new Vector2(0f, -106f), new Vector2(108f, 108f), 50f, palette: true, font: "heading");

        var balance = kit.Box(card, "Balance", InterfaceKit.Center, new Vector2(0f, -22f), new Vector2(320f, 40f)).GameObject;
        var have = kit.Label(balance, "Label", new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(150f, 40f), 26f, "SENTENCES/YOUR_SOULS", TextAlignment.Right);
        have.Color = InterfaceKit.Muted;
        kit.SoulIcon(balance, "Icon", new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), 30f);
        hud.availableSoulsText = kit.Label(balance, "Available Souls", new Vector2(0.5f, 0.5f), new Vector2(36f, 0f), new Vector2(150f, 40f), 30f, alignment: TextAlignment.Left, palette: true);
        hud.availableSoulsText.GetComponent<RectElement>()!.Pivot = new Vector2(0f, 0.5f);

        var souls = kit.Button(card, "Continue Souls Button", InterfaceKit.Center, new Vector2(0f, 54f), new Vector2(440f, 72f), null, hud.ContinueUsingSouls, ButtonStyle.Primary, priority: 20);
        hud.continueSoulsButton = souls;

        var video = kit.Panel(card, "Rewarded Video Panel");
        video.Place(InterfaceKit.Center, new Vector2(0f, 138f), new Vector2(440f, 64f));
        hud.rewardedVideoPanel = video;
        hud.continueVideoButton = kit.Button(video.GameObject, "Continue Video Button", InterfaceKit.Center, Vector2.Zero, new Vector2(440f, 64f), "SENTENCES/CONTINUE_VIDEO", hud.ShowRewardedVideo, priority: 15, fontSize: 30f);

        var decline = kit.Button(card, "No Thanks Button", InterfaceKit.Center, new Vector2(0f, DeclineY(true)), new Vector2(280f, 52f), "SENTENCES/NO_THANKS", hud.CancelExtraLifeTimer, ButtonStyle.Quiet, priority: 5, fontSize: 28f);
        hud.continueDeclineButton = decline;
    }

    /// <summary>Where the decline sits: under the video choice, or in its place when no video is offered.</summary>
    public static float DeclineY(bool videoShown) => videoShown ? 210f : 140f;

    /// <summary>The card's height: shorter by the video choice's row when none is offered.</summary>
    public static float CardHeight(bool videoShown) => videoShown ? 500f : 430f;

    /// <summary>Lays the offer out for whether the video choice is shown.</summary>
    public static void Arrange(GameHUD hud, bool videoShown)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.continueDeclineButton?.GetComponent<RectElement>() is { } decline)
        {
            decline.AnchoredPosition = new Vector2(0f, DeclineY(videoShown));
        }

        if (hud.extraLifePanel.GameObject.FindDescendant("Card Back")?.GetComponent<RectElement>() is { } card)
        {
            // The card's back ends under the last choice; its top, title and countdown stay put.
            card.SizeDelta = new Vector2(card.SizeDelta.X, CardHeight(videoShown));
            card.AnchoredPosition = new Vector2(0f, (CardHeight(videoShown) - CardHeight(true)) * 0.5f);
        }
    }
}
