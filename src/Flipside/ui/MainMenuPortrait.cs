using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The main menu on a portrait screen. Above the world's strip: Quit and the soul balance with the options button
/// along the top, the title, and the best and last distances just over the strip. On the strip only the runner, with
/// its padlock when locked. Below it: the character's card between the carousel's arrows, PLAY (or the unlock) with
/// the daily run beside it, the start hint, and the ranking as a wide card at the bottom. Laid out for the shortest
/// band (<see cref="PortraitLayout.SmallestBand"/>); on taller screens the title and the ranking move apart.
/// </summary>
public static class MainMenuPortrait
{
    /// <summary>The title's scale in portrait.</summary>
    public const float TitleScale = 0.65f;

    /// <summary>The ranking card's size in portrait: a wide card, its title and button at the left, the rows at the right.</summary>
    public static readonly Vector2 RankingSize = new(680f, 160f);

    // Where the character row hangs below the strip, and where PLAY does.
    private const float CardRowGap = 10f;
    private const float PlayGap = 86f;
    private const float HintGap = 178f;

    /// <summary>Gives the menu's parts, made by their several builders, their portrait places; the whole menu must be built.</summary>
    public static void Arrange(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var menu = hud.mainMenu;
        PortraitLayout.HasOwnLayout(menu);
        var root = menu.GameObject;
        GameObject Part(string name) => root.FindDescendant(name) ?? throw new InvalidOperationException($"The main menu has no '{name}'.");

        // Along the top: Quit at the left (the landscape menu has it in the bottom-left corner), the balance as in
        // landscape at the right, its tally under it.
        PortraitLayout.Place(Part("Quit Button").GetComponent<RectElement>()!, InterfaceKit.TopLeft, new Vector2(16f, 20f), new Vector2(130f, 56f));
        PortraitLayout.Place(hud.totalCoins, InterfaceKit.TopRight, new Vector2(-176f, 24f), new Vector2(200f, 50f));
        // Spaced so that their pulses do not touch.
        PortraitLayout.Place(hud.newSoulsText, InterfaceKit.TopRight, new Vector2(-320f, 84f), new Vector2(86f, 36f));
        PortraitLayout.Place(hud.multiplierText, InterfaceKit.TopRight, new Vector2(-220f, 84f), new Vector2(86f, 36f));
        PortraitLayout.Place(hud.totalSoulsText, InterfaceKit.TopRight, new Vector2(-120f, 84f), new Vector2(86f, 36f));

        // The title midway between the top row and the distances, which stand on the strip.
        var title = Part("Title").GetComponent<RectElement>()!;
        PortraitLayout.Place(title, new Vector2(0.5f, 0.25f), InterfaceKit.Center, new Vector2(0f, -86f), title.SizeDelta, TitleScale);
        PortraitLayout.AboveStrip(hud.currentScore, 0f, 10f, new Vector2(660f, 32f));
        PortraitLayout.AboveStrip(hud.bestScore, 0f, 44f, new Vector2(660f, 42f));
        hud.bestScore.PortraitAlignment = TextAlignment.Center;
        hud.currentScore.PortraitAlignment = TextAlignment.Center;

        // The padlock stays on the runner, which the strip draws smaller.
        var world = UiSystem.PortraitScreenWidth / Canvas.DesignWidth;
        foreach (var padlock in new[] { hud.lockClosed, hud.lockOpen })
        {
            PortraitLayout.Place(padlock, InterfaceKit.Center, CharacterCarousel.LockPosition * world, padlock.SizeDelta, world);
        }

        // The card (inside the drag area, which keeps its place over the strip) between the arrows.
        var card = Part("Character Card").GetComponent<RectElement>()!;
        PortraitLayout.BelowStrip(card, 0f, CardRowGap, new Vector2(540f, 64f));
        PortraitLayout.Place(Part("Character Name").GetComponent<RectElement>()!, InterfaceKit.Top, new Vector2(0f, 2f), new Vector2(520f, 32f));
        PortraitLayout.Place(Part("Character Description").GetComponent<RectElement>()!, InterfaceKit.Top, new Vector2(0f, 34f), new Vector2(520f, 26f));
        foreach (var (name, x) in new[] { ("Previous Character", -310f), ("Next Character", 310f) })
        {
            var arrow = Part(name).GetComponent<RectElement>()!;
            PortraitLayout.BelowStrip(arrow, x, CardRowGap, arrow.SizeDelta, 64f / arrow.SizeDelta.Y);
        }

        // PLAY or the unlock under the card, the daily run at its left; the hint under them.
        PortraitLayout.BelowStrip(hud.playButton, 0f, PlayGap, MainMenuScreen.PlaySize);
        PortraitLayout.BelowStrip(hud.unlockButton, 0f, PlayGap + 4f, CharacterCarousel.UnlockSize, 0.9f);
        PortraitLayout.Place(Part("Daily Run Button").GetComponent<RectElement>()!, PortraitLayout.Middle, new Vector2(0f, 0.5f), new Vector2(16f - (UiSystem.PortraitScreenWidth / 2f), PortraitLayout.StripHalfHeight + PlayGap + 42f), new Vector2(190f, 64f), 0.8f);
        if (hud.Screen<MainMenuScreen>().Unlock.StartHint is { } hint)
        {
            PortraitLayout.BelowStrip(hint, 0f, HintGap, new Vector2(680f, 30f));
        }

        ArrangeRanking(hud.ranking.GetComponent<RectElement>()!);
    }

    // A wide, low card at the bottom of the screen: the title and the leaderboard button at its left, the rows at
    // its right drawn a little smaller.
    private static void ArrangeRanking(RectElement box)
    {
        var root = box.GameObject;
        RectElement Part(string name) => root.FindDescendant(name)?.GetComponent<RectElement>() ?? throw new InvalidOperationException($"The ranking has no '{name}'.");
        PortraitLayout.Place(box, InterfaceKit.Bottom, new Vector2(0f, -14f), RankingSize);
        PortraitLayout.Place(Part("Ranking Card"), InterfaceKit.Center, Vector2.Zero, RankingSize);
        PortraitLayout.Place(Part("Ranking Title"), InterfaceKit.TopLeft, new Vector2(20f, 24f), new Vector2(220f, 34f));
        PortraitLayout.Place(Part("Leaderboard Button"), new Vector2(0f, 1f), new Vector2(20f, -22f), new Vector2(220f, 46f));
        // The rows a little smaller; the overlay over them keeps its message at its size.
        const float rowsScale = 0.85f;
        var rows = Part("Ranking Rows");
        PortraitLayout.Place(rows, InterfaceKit.TopRight, new Vector2(-16f, 3f), rows.SizeDelta, rowsScale);
        var overlay = Part("Ranking Overlay");
        PortraitLayout.Place(overlay, InterfaceKit.TopRight, new Vector2(-16f, 3f), overlay.SizeDelta * rowsScale);
        PortraitLayout.Place(Part("Ranking Message"), InterfaceKit.Center, Vector2.Zero, overlay.SizeDelta * rowsScale);
    }
}
