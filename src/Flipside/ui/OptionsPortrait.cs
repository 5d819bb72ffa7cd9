using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The options on a portrait screen: the sound and display column beside the language and progress column, a little
/// smaller, with the account column under them; the title at the top and Back at the bottom as in landscape.
/// </summary>
public static class OptionsPortrait
{
    /// <summary>The columns' scale in portrait: two of them side by side fill the width.</summary>
    public const float ColumnScale = 0.85f;

    private const float Gap = 8f;

    /// <summary>Gives the options' parts their portrait places; the options and the save warning must be built.</summary>
    public static void Arrange(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        PortraitLayout.HasOwnLayout(hud.optionsPanel);
        var root = hud.optionsPanel.GameObject;
        var size = new Vector2(OptionsScreen.ColumnWidth, OptionsScreen.ColumnHeight);
        var drawn = size * ColumnScale;
        var top = OptionsScreen.ColumnTop - 10f;
        var columns = hud.optionsColumns;
        for (var i = 0; i < columns.Length; i++)
        {
            var at = i switch
            {
                0 => new Vector2(-(drawn.X + Gap) / 2f, top),
                1 => new Vector2((drawn.X + Gap) / 2f, top),
                _ => new Vector2(0f, top + drawn.Y + Gap),
            };
            PortraitLayout.Place(columns[i].GetComponent<RectElement>()!, InterfaceKit.Top, at, size, ColumnScale);
        }

        if (root.FindDescendant("Title")?.GetComponent<RectElement>() is { } title)
        {
            PortraitLayout.Place(title, InterfaceKit.Top, title.AnchoredPosition, new Vector2(PortraitLayout.MaximumWidth, title.SizeDelta.Y));
        }

        if (root.FindDescendant("Save Warning")?.GetComponent<RectElement>() is { } warning)
        {
            PortraitLayout.Place(warning, InterfaceKit.Top, new Vector2(0f, top + (2f * (drawn.Y + Gap)) + 2f), new Vector2(PortraitLayout.MaximumWidth, warning.SizeDelta.Y));
        }
    }
}
