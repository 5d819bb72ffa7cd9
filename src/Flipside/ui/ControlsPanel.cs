using System.Numerics;
using Flipside.Engine;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The controls card of the comfort screen: for jump, pause/back and confirm, a caption, the bound key and the bound
/// gamepad button (a press waits for the new one), a line for refusals, and the way back to the default controls.
/// </summary>
public static class ControlsPanel
{
    private const float Inset = 15f;
    private const float FirstRow = 104f;

    /// <summary>Builds the rows into a card of the given width.</summary>
    public static ControlsCapture Build(InterfaceKit kit, GameObject card, float width)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var capture = card.AddComponent<ControlsCapture>();
        var keyX = width - 320f;
        var padX = width - 155f;
        Column(kit, card, "Keyboard Caption", keyX, 155f, "SENTENCES/KEYBOARD");
        Column(kit, card, "Gamepad Caption", padX, 140f, "SENTENCES/GAMEPAD");
        foreach (var action in new[] { ControlAction.Jump, ControlAction.Back, ControlAction.Confirm })
        {
            var i = (int)action;
            var y = FirstRow + (i * OptionsScreen.RowPitch);
            kit.Label(card, action + " Caption", InterfaceKit.TopLeft, new Vector2(Inset, y), new Vector2(keyX - Inset - 10f, 52f), 26f, ControlNames.ActionTerm(action), TextAlignment.Left);
            var key = kit.Button(card, action + " Key Button", InterfaceKit.TopLeft, new Vector2(keyX, y), new Vector2(155f, 52f), null, () => capture.Begin(action, pad: false), fontSize: 24f);
            var pad = kit.Button(card, action + " Pad Button", InterfaceKit.TopLeft, new Vector2(padX, y), new Vector2(140f, 52f), null, () => capture.Begin(action, pad: true), fontSize: 24f);
            capture.keyLabels[i] = InterfaceKit.LabelOf(key);
            capture.padLabels[i] = InterfaceKit.LabelOf(pad);
        }

        var message = kit.Label(card, "Controls Message", InterfaceKit.TopLeft, new Vector2(Inset, FirstRow + (3f * OptionsScreen.RowPitch) + 4f), new Vector2(width - (2f * Inset), 60f), 21f);
        message.Color = InterfaceKit.Muted;
        capture.message = message;
        kit.Button(card, "Reset Controls Button", InterfaceKit.Bottom, new Vector2(0f, -22f), new Vector2(width - 56f, 56f), "SENTENCES/RESET_CONTROLS", capture.ResetToDefaults, ButtonStyle.Quiet, fontSize: 26f);
        return capture;
    }

    private static void Column(InterfaceKit kit, GameObject card, string name, float x, float w, string term)
    {
        var label = kit.Label(card, name, InterfaceKit.TopLeft, new Vector2(x, FirstRow - 34f), new Vector2(w, 28f), 20f, term);
        label.Color = InterfaceKit.Muted;
    }
}
