using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The comfort screen, beyond the options: the assist speed and the calmer and high-contrast visuals in one card, the
/// controls in the other, and the way back at the bottom.
/// </summary>
public static class ComfortScreen
{
    private const float CardWidth = 520f;
    private const float CardHeight = 480f;
    private const float CardTop = 118f;
    private const float Inset = 15f;

    /// <summary>Builds the comfort screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        hud.comfortPanel = kit.Panel(kit.Canvas, "Comfort");
        MenuControls.PlaceBeside(hud.comfortPanel, 2);
        hud.AddScreenBeyondOptions(hud.comfortPanel);
        var root = hud.comfortPanel.GameObject;
        MenuControls.Title(kit, root, "SENTENCES/COMFORT_AND_CONTROLS");

        var comfort = MenuControls.Card(kit, root, "Comfort Card", InterfaceKit.Top, new Vector2(-(CardWidth / 2f) - 10f, CardTop), new Vector2(CardWidth, CardHeight), 0.08f);
        MenuControls.Heading(kit, comfort, "Assist Heading", new Vector2(Inset, OptionsScreen.RowTop(0, 0)), "SENTENCES/ASSIST");
        var chooser = MenuControls.Chooser(kit, comfort, "Assist Chooser", InterfaceKit.Top, new Vector2(0f, OptionsScreen.RowTop(1, 0)), ComfortTerms.AssistTerm(1f), () => hud.StepAssist(-1), () => hud.StepAssist(1));
        hud.assistValueText = chooser.GameObject.FindDescendant("Value")!.GetComponent<LocalizedText>();
        var hint = kit.Label(comfort, "Assist Hint", InterfaceKit.Top, new Vector2(0f, OptionsScreen.RowTop(1, 1) - 4f), new Vector2(CardWidth - 30f, 26f), 20f, "SENTENCES/ASSIST_HINT");
        hint.Color = InterfaceKit.Muted;

        MenuControls.Heading(kit, comfort, "Visuals Heading", new Vector2(Inset, OptionsScreen.RowTop(1, 1) + 34f), "SENTENCES/VISUALS");
        var top = OptionsScreen.RowTop(2, 1) + 34f;
        hud.reduceFlashingToggle = MenuControls.Toggle(kit, comfort, "Reduce Flashing Toggle", InterfaceKit.Top, new Vector2(0f, top), "SENTENCES/REDUCE_FLASHING", priority: 6);
        hud.reduceMotionToggle = MenuControls.Toggle(kit, comfort, "Reduce Motion Toggle", InterfaceKit.Top, new Vector2(0f, top + OptionsScreen.RowPitch), "SENTENCES/REDUCE_MOTION");
        hud.highContrastToggle = MenuControls.Toggle(kit, comfort, "High Contrast Toggle", InterfaceKit.Top, new Vector2(0f, top + (2f * OptionsScreen.RowPitch)), "SENTENCES/HIGH_CONTRAST");

        var controls = MenuControls.Card(kit, root, "Controls Card", InterfaceKit.Top, new Vector2((CardWidth / 2f) + 10f, CardTop), new Vector2(CardWidth, CardHeight), 0.08f);
        MenuControls.Heading(kit, controls, "Controls Heading", new Vector2(Inset, OptionsScreen.RowTop(0, 0)), "SENTENCES/CONTROLS");
        hud.controlsCapture = ControlsPanel.Build(kit, controls, CardWidth);

        kit.Button(root, "Comfort Back Button", InterfaceKit.Bottom, new Vector2(0f, -26f), new Vector2(260f, 64f), "SENTENCES/BACK", hud.ToggleComfort, ButtonStyle.Primary, priority: 4);
    }
}
