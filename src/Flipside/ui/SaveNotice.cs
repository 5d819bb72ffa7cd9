using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The notice that progress cannot be saved: a card at the bottom of the window over every screen, with the reason, and
/// its line on the options screen under the columns.
/// </summary>
public static class SaveNotice
{
    /// <summary>The warning's colour: a soft red that reads on the dark cards.</summary>
    public static readonly Color WarningColor = new(1f, 0.62f, 0.55f, 1f);

    /// <summary>Builds the notice into the interface component; the options screen must exist.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var card = kit.Card(kit.Canvas, "Save Notice", InterfaceKit.Bottom, new Vector2(0f, -14f), new Vector2(1100f, 52f), 0.5f);
        card.Color = MenuControls.MenuCardColor;
        var text = kit.Label(card.GameObject, "Save Notice Text", InterfaceKit.Center, Vector2.Zero, new Vector2(1070f, 48f), 22f);
        text.Color = WarningColor;
        hud.saveNotice = card.GetComponent<RectElement>();
        hud.saveNoticeText = text;
        card.GameObject.SetActive(false);

        var line = kit.Label(hud.optionsPanel.GameObject, "Save Warning", InterfaceKit.Top, new Vector2(0f, OptionsScreen.ColumnTop + OptionsScreen.ColumnHeight + 2f), new Vector2(1270f, 30f), 20f);
        line.Color = WarningColor;
        hud.optionsSaveWarning = line;
        line.GameObject.SetActive(false);
    }
}
