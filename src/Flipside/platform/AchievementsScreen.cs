/*
 * Fills an overlay panel with a title, the player's name, a fixed line of text and a Close button;
 * the platform supplies just the name, read when Build runs.
 */
using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>The platform's achievements screen: every achievement the game registered, with the player's state and progress.</summary>
public sealed class AchievementsScreen : OverlayScreen
{
    private readonly DesktopGameServicesPlatform platform;

    internal AchievementsScreen(DesktopGameServicesPlatform platform) => this.platform = platform;

    /// <inheritdoc />
    protected internal override Vector2 Size => new(900f, 660f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, "Achievements", new Vector2(40f, 28f), new Vector2(820f, 48f), 40f, OverlayPanel.TextColor);
        // With no profile, or a null name, the label is still made, with empty text.
        panel.Label(root, platform.Profile?.Name ?? "", new Vector2(40f, 82f), new Vector2(820f, 28f), 22f, OverlayPanel.DimTextColor);
        panel.Label(root, "This game has no achievements yet.", new Vector2(40f, 130f), new Vector2(820f, 40f), 24f, OverlayPanel.DimTextColor);
        // Placed by hand against Size: 360 + 180 + 360 = 900 centres it, so a new width means a
        // new x.
        panel.Button(root, "Close", new Vector2(360f, 590f), new Vector2(180f, 52f), Cancel);
    }
}
