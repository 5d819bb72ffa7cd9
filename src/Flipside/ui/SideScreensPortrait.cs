using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The options and the statistics on a portrait screen: of their three columns, the first two stand side by side, a
/// little smaller, and the third under them; the title stays at the top and the buttons at the bottom.
/// </summary>
public static class SideScreensPortrait
{
    /// <summary>The columns' scale in portrait: two of them side by side fill the width.</summary>
    public const float ColumnScale = 0.85f;

    private const float Gap = 8f;

    /// <summary>Gives both screens' parts their portrait places; the screens and the options' save warning must be built.</summary>
    public static void Arrange(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var options = hud.optionsPanel.GameObject;
        var end = Columns(hud.optionsPanel, hud.optionsColumns);
        if (options.FindDescendant("Save Warning")?.GetComponent<RectElement>() is { } warning)
        {
            PortraitLayout.Place(warning, InterfaceKit.Top, new Vector2(0f, end + 2f), new Vector2(PortraitLayout.MaximumWidth, warning.SizeDelta.Y));
        }

        var stats = hud.statsPanel.GameObject;
        Columns(hud.statsPanel, [.. Enumerable.Range(1, 3).Select(i => stats.FindDescendant("Stats Group " + i)!)]);

        // The statistics' two buttons side by side at the bottom.
        PortraitLayout.Place(stats.FindDescendant("Statistics Back Button")!.GetComponent<RectElement>()!, InterfaceKit.Bottom, new Vector2(-150f, -26f), new Vector2(260f, 64f));
        PortraitLayout.Place(stats.FindDescendant("Watch Best Run Button")!.GetComponent<RectElement>()!, InterfaceKit.Bottom, new Vector2(150f, -26f), new Vector2(280f, 64f));
    }

    // Lays three column cards out two and one under the screen's title; returns where the last one ends.
    private static float Columns(RectElement panel, IReadOnlyList<GameObject> columns)
    {
        PortraitLayout.HasOwnLayout(panel);
        if (panel.GameObject.FindDescendant("Title")?.GetComponent<RectElement>() is { } title)
        {
            PortraitLayout.Place(title, InterfaceKit.Top, title.AnchoredPosition, new Vector2(PortraitLayout.MaximumWidth, title.SizeDelta.Y));
        }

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
            PortraitLayout.Place(columns[i].GetComponent<RectElement>()!, InterfaceKit.Top, at, size, ColumnScale);
        }

        return top + (2f * (drawn.Y + Gap));
    }
}
