/*
 * Assembles the main menu's leaderboard once, then supplies the recipe for its rows. Build
 * attaches a RankingPanel to the box, creates the row container, overlay and button, and hands the
 * panel the parts it will drive. From then on the panel is in charge: each leaderboard answer
 * makes it instantiate the row template, which runs BuildRow and, through it, RowText for the
 * three columns. The rows share four materials created or picked up in Build.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// Builds the ranking panel into its box on the main menu: a card with the title, five striped rows (rank, name,
/// distance), the overlay that covers them while signed out or loading, and the leaderboard button.
/// </summary>
public static class RankingScreen
{
    /// <summary>The face colour of the player's own row.</summary>
    public static readonly Color HighlightColor = new(1f, 0.84f, 0.36f, 1f);

    /// <summary>Fills a box with the panel; the panel.</summary>
    public static RankingPanel Build(InterfaceKit kit, RectElement box)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(box);
        var root = box.GameObject;
        var panel = root.AddComponent<RankingPanel>();
        var card = kit.Card(root, "Ranking Card", InterfaceKit.Center, Vector2.Zero, box.Size);
        card.RaycastTarget = false;
        kit.Label(root, "Ranking Title", InterfaceKit.Top, new Vector2(0f, 12f), new Vector2(270f, 34f), 26f, "SENTENCES/RANKING", palette: true);

        var container = kit.Box(root, "Ranking Rows", InterfaceKit.Top, new Vector2(0f, 50f), new Vector2(276f, RankingPanel.RowHeight * GameServices.RankingRows));
        panel.ItemContainer = container;

        // Same offset and size as the row container, so it covers the rows exactly; change both
        // together.
        var overlay = kit.Box(root, "Ranking Overlay", InterfaceKit.Top, new Vector2(0f, 50f), new Vector2(276f, RankingPanel.RowHeight * GameServices.RankingRows));
        var shade = overlay.GameObject.AddComponent<Image>();
        shade.Shape = SpriteShape.RoundedRectangle;
        shade.Color = new Color(0f, 0f, 0f, 0.35f);
        shade.RaycastTarget = false;
        // No term is given because the panel writes this text itself, choosing the loading or
        // signed-out message and its font on each refresh.
        var message = kit.Label(overlay.GameObject, "Ranking Message", InterfaceKit.Center, Vector2.Zero, new Vector2(260f, 150f), 20f);
        message.Color = InterfaceKit.Muted;
        panel.OverlayImage = overlay.GameObject;
        panel.OverlayText = message;

        kit.Button(root, "Leaderboard Button", InterfaceKit.Bottom, new Vector2(0f, -14f), new Vector2(220f, 46f), "SENTENCES/LEADERBOARD", panel.ShowLeaderboards, fontSize: 24f);

        // This material belongs to the kit and other screens draw with it, so recolouring it here
        // would change them too; the three below are the panel's own.
        var regular = kit.Materials.Text;
        var chinese = new Material("text", "Ranking Chinese Text");
        var highlight = new Material("text", "Ranking Highlight");
        var chineseHighlight = new Material("text", "Ranking Chinese Highlight");
        foreach (var m in new[] { highlight, chineseHighlight })
        {
            m.SetColor(Text.FaceColorParameter, HighlightColor);
        }

        chinese.SetColor(Text.FaceColorParameter, InterfaceKit.White);
        panel.ScoreItemPrefab = new Template("Score Item", scene => BuildRow(scene, regular, highlight, chinese, chineseHighlight));
        // Must stay last: an answer that finds no template or container adds no rows. The refresh
        // is silent, yet the overlay is still active from being built, so the loading message
        // shows until the first answer hides it.
        panel.Refresh(true);
        return panel;
    }

    private static GameObject BuildRow(Scene scene, Material regular, Material highlight, Material chinese, Material chineseHighlight)
    {
        var row = new GameObject(scene, "Score Item");
        var rect = row.AddComponent<RectElement>();
        // Anchored to the container's top edge and stretched to its width, so a width delta of 0
        // means full width. The panel then sets only the vertical offset: the third row lands at 2
        // * 36 = 72.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = Vector2.Zero;
        // Two pixels less than the row pitch, leaving a gap between stripes.
        rect.SizeDelta = new Vector2(0f, RankingPanel.RowHeight - 2f);
        var background = row.AddComponent<Image>();
        background.Shape = SpriteShape.RoundedRectangle;
        background.Roundness = 0.35f;
        background.RaycastTarget = false;
        var item = row.AddComponent<ScoreItem>();
        item.BackgroundImage = background;
        // Columns span 10 to 50, 52 to 182 and 182 to 266, which leaves a 10 pixel margin in the
        // 276 pixel row.
        item.RankText = RowText(scene, row, "Rank", 10f, 40f, TextAlignment.Left);
        item.PlayerIDText = RowText(scene, row, "Player", 52f, 130f, TextAlignment.Left);
        item.ScoreText = RowText(scene, row, "Score", 182f, 84f, TextAlignment.Right);
        item.regularFontMaterial = regular;
        item.regularColoredMaterial = highlight;
        item.chineseFontMaterial = chinese;
        item.chineseColoredMaterial = chineseHighlight;
        return row;
    }

    private static Text RowText(Scene scene, GameObject row, string name, float x, float width, TextAlignment alignment)
    {
        var obj = new GameObject(scene, name, row);
        var rect = obj.AddComponent<RectElement>();
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        // The pivot is on the left edge at mid-height, so x is where the column starts.
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.SizeDelta = new Vector2(width, 28f);
        var text = obj.AddComponent<Text>();
        text.FontSize = 21f;
        text.Alignment = alignment;
        // Read when the row is made; a language change reaches it because the panel rebuilds its
        // rows then.
        text.FontName = Localization.BodyFont;
        return text;
    }
}
