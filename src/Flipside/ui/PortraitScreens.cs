using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Lays every screen out for a portrait screen once all are built: the main menu gets its portrait layout (the in-run
/// display lays out its own), the centred cards (the continue offer, the final score, the pause and quit cards) fit as they
/// are, the notices narrow to the width, and every other screen keeps its landscape layout scaled to the width.
/// </summary>
public static class PortraitScreens
{
    /// <summary>Arranges the screens of the interface component's canvas.</summary>
    public static void Arrange(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        MainMenuPortrait.Arrange(hud);
        SideScreensPortrait.Arrange(hud);
        foreach (var card in new[] { hud.extraLifePanel, hud.finalScorePanel, hud.pauseMenu, hud.Screen<QuitConfirmScreen>().Panel })
        {
            if (card is not null)
            {
                PortraitLayout.HasOwnLayout(card);
            }
        }

        var canvas = hud.GameObject;
        if (canvas.FindDescendant("Save Notice")?.GetComponent<RectElement>() is { } notice)
        {
            PortraitLayout.Place(notice, InterfaceKit.Bottom, new Vector2(0f, -14f), notice.SizeDelta, PortraitLayout.MaximumWidth / notice.SizeDelta.X);
        }

        if (canvas.FindDescendant("Replay Control")?.FindDescendant("Notice")?.GetComponent<RectElement>() is { } refused)
        {
            // Over the best distance, clear of the character row.
            PortraitLayout.AboveStrip(refused, 0f, 96f, refused.SizeDelta, PortraitLayout.MaximumWidth / refused.SizeDelta.X);
        }

        PortraitLayout.FitScreens(canvas);
    }
}
