using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The side screens on a portrait screen. The options and the statistics: of their three columns, the first two stand
/// side by side, a little smaller, and the third under them at its size; the comfort screen's two cards stand one above the other;
/// the reset question's card is drawn a little smaller. Titles stay at the top and the buttons at the bottom.
/// </summary>
public static class SideScreensPortrait
{
    /// <summary>The first two columns' scale in portrait: side by side they fill the width.</summary>
    public const float ColumnScale = 0.85f;

    private const float Gap = 8f;

    /// <summary>Gives both screens' parts their portrait places; the screens and the options' save warning must be built.</summary>
    public static void Arrange(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var options = hud.optionsPanel.GameObject;
        var end = Columns(hud.optionsPanel, hud.Screen<OptionsScreen>().Columns);
        if (options.FindDescendant("Save Warning")?.GetComponent<RectElement>() is { } warning)
        {
            PortraitLayout.Place(warning, InterfaceKit.Top, new Vector2(0f, end + 2f), new Vector2(PortraitLayout.MaximumWidth, warning.SizeDelta.Y));
        }

        var stats = hud.statsPanel.GameObject;
        Columns(hud.statsPanel, [.. Enumerable.Range(1, 3).Select(i => stats.FindDescendant("Stats Group " + i)!)]);

        // The statistics' two buttons side by side at the bottom.
        PortraitLayout.Place(stats.FindDescendant("Statistics Back Button")!.GetComponent<RectElement>()!, InterfaceKit.Bottom, new Vector2(-150f, -26f), new Vector2(260f, 64f));
        PortraitLayout.Place(stats.FindDescendant("Watch Best Run Button")!.GetComponent<RectElement>()!, InterfaceKit.Bottom, new Vector2(150f, -26f), new Vector2(280f, 64f));

        if (hud.Screen<ComfortScreen>().Panel is { } comfort)
        {
            PortraitLayout.HasOwnLayout(comfort);
            TitleInWidth(comfort);
            var first = comfort.GameObject.FindDescendant("Comfort Card")!.GetComponent<RectElement>()!;
            var second = comfort.GameObject.FindDescendant("Controls Card")!.GetComponent<RectElement>()!;
            var top = first.AnchoredPosition.Y - 10f;
            PortraitLayout.Place(first, InterfaceKit.Top, new Vector2(0f, top), first.SizeDelta);
            PortraitLayout.Place(second, InterfaceKit.Top, new Vector2(0f, top + first.SizeDelta.Y + Gap), second.SizeDelta);
        }

        var reset = hud.resetProgressPanel;
        PortraitLayout.HasOwnLayout(reset);
        var question = reset.GameObject.FindDescendant("Card")!.GetComponent<RectElement>()!;
        PortraitLayout.Place(question, InterfaceKit.Center, Vector2.Zero, question.SizeDelta, MathF.Min(1f, PortraitLayout.MaximumWidth / question.SizeDelta.X));
    }

    private static void TitleInWidth(RectElement panel)
    {
        if (panel.GameObject.FindDescendant("Title")?.GetComponent<RectElement>() is { } title)
        {
            PortraitLayout.Place(title, InterfaceKit.Top, title.AnchoredPosition, new Vector2(PortraitLayout.MaximumWidth, title.SizeDelta.Y));
        }
    }

    // Lays three column cards out two and one under the screen's title; returns where the last one ends.
    private static float Columns(RectElement panel, IReadOnlyList<GameObject> columns)
    {
        PortraitLayout.HasOwnLayout(panel);
        TitleInWidth(panel);

        var first = columns[0].GetComponent<RectElement>()!;
        var size = first.SizeDelta;
        var drawn = size * ColumnScale;
        var top = first.AnchoredPosition.Y - 10f;
        for (var i = 0; i < columns.Count; i++)
        {
            var at = i switch
            {
                0 => new Vector2(-(drawn.X + Gap) / 2f, top),
                1 => new Vector2((drawn.X + Gap) / 2f, top),
                _ => new Vector2(0f, top + drawn.Y + Gap),
            };

            // The third has its row to itself: at its full size.
            PortraitLayout.Place(columns[i].GetComponent<RectElement>()!, InterfaceKit.Top, at, size, i < 2 ? ColumnScale : 1f);
        }

        return top + drawn.Y + Gap + size.Y;
    }
}
