using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The in-run display on a portrait screen: the souls and the distance in a row just above the world's strip, where
/// the eyes already are, the pause button in the top-right corner as in landscape, the message line just below the
/// strip, and the count and the tutorial's "Jump!" on the strip, drawn smaller with the world.
/// </summary>
public static class RunDisplayPortrait
{
    /// <summary>How far the row of souls and distance stands above the strip.</summary>
    public const float RowGap = 24f;

    /// <summary>Gives the display's parts their portrait places; the display must be built.</summary>
    public static void Arrange(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var panel = hud.gameHUD;
        PortraitLayout.HasOwnLayout(panel);
        var root = panel.GameObject;
        RectElement Part(string name) => root.FindDescendant(name)?.GetComponent<RectElement>() ?? throw new InvalidOperationException($"The in-run display has no '{name}'.");

        var distance = Part("Run Score");
        PortraitLayout.AboveStrip(distance, 0f, RowGap, distance.SizeDelta);
        var souls = Part("Souls Card");
        var left = 16f - (UiSystem.PortraitScreenWidth / 2f);
        PortraitLayout.Place(souls, PortraitLayout.Middle, new Vector2(0f, 1f), new Vector2(left, -PortraitLayout.StripHalfHeight - RowGap - ((distance.SizeDelta.Y - souls.SizeDelta.Y) / 2f)), souls.SizeDelta);

        // The message line's card is fitted to its text each time (PortraitLayout.Resize).
        var message = Part("Text Message");
        PortraitLayout.BelowStrip(message, 0f, RowGap, new Vector2(PortraitLayout.MaximumWidth, message.SizeDelta.Y));

        var count = Part("Countdown");
        PortraitLayout.Place(count, InterfaceKit.Center, count.AnchoredPosition * PortraitLayout.WorldScale, count.SizeDelta, 0.6f);
        var jump = Part("Jump Cue");
        PortraitLayout.Place(jump, InterfaceKit.Center, JumpCueDisplay.Offset * PortraitLayout.WorldScale, jump.SizeDelta, 0.75f);
    }
}
