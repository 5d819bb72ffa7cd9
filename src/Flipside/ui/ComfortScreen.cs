/*
 * Builds two side-by-side cards and keeps their controls in step with the comfort settings. Build
 * creates the controls and has to come first, since the other methods use the references it
 * stores. The first frame then connects the three toggles to the settings' setters, while the
 * assist chooser goes through StepAssist. Values flow back through Refresh, which runs on the
 * first frame, on each opening and after an assist step. Closing the screen cancels the controls
 * capture.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The comfort screen, beyond the options: the assist speed and the calmer and high-contrast visuals in one card, the
/// controls in the other, and the way back at the bottom.
/// </summary>
public sealed class ComfortScreen : BeyondOptionsScreen
{
    /// <summary>
    /// Both cards share this width, and their offsets derive from it: 520 / 2 + 10 puts them 270 to
    /// either side of the middle, which leaves a gap of 20 between them.
    /// </summary>
    private const float CardWidth = 520f;
    private const float CardHeight = 480f;
    private const float CardTop = 118f;
    private const float Inset = 15f;

    /// <summary>The assist speed shown in its chooser.</summary>
    public LocalizedText AssistValue { get; private set; } = null!;

    /// <summary>No flashes.</summary>
    public OptionToggle ReduceFlashing { get; private set; } = null!;

    /// <summary>No zooms, pulses or slides.</summary>
    public OptionToggle ReduceMotion { get; private set; } = null!;

    /// <summary>The high-contrast colours.</summary>
    public OptionToggle HighContrast { get; private set; } = null!;

    /// <summary>The controls and their capture.</summary>
    public ControlsCapture Controls { get; private set; } = null!;

    /// <summary>
    /// Read from the interface on each use and may be null; the screen then still builds, but its
    /// toggles stay unconnected and an assist step changes nothing.
    /// </summary>
    private ComfortSettings? Settings => Hud.comfortSettings;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var root = PanelBeyondOptions(kit, "Comfort").GameObject;
        MenuControls.Title(kit, root, "SENTENCES/COMFORT_AND_CONTROLS");

        var comfort = MenuControls.Card(kit, root, "Comfort Card", InterfaceKit.Top, new Vector2(-(CardWidth / 2f) - 10f, CardTop), new Vector2(CardWidth, CardHeight), 0.08f);
        MenuControls.Heading(kit, comfort, "Assist Heading", new Vector2(Inset, OptionsScreen.RowTop(0, 0)), "SENTENCES/ASSIST");
        var chooser = MenuControls.Chooser(kit, comfort, "Assist Chooser", InterfaceKit.Top, new Vector2(0f, OptionsScreen.RowTop(1, 0)), ComfortTerms.AssistTerm(1f), () => StepAssist(-1), () => StepAssist(1));
        // The chooser's text is looked up by the child name "Value", so renaming that child breaks
        // the build of this screen here. The term for speed 1 given above only stands until
        // Refresh puts in the stored speed.
        AssistValue = chooser.GameObject.FindDescendant("Value")!.GetComponent<LocalizedText>()!;
        var hint = kit.Label(comfort, "Assist Hint", InterfaceKit.Top, new Vector2(0f, OptionsScreen.RowTop(1, 1) - 4f), new Vector2(CardWidth - 30f, 26f), 20f, "SENTENCES/ASSIST_HINT");
        hint.Color = InterfaceKit.Muted;

        MenuControls.Heading(kit, comfort, "Visuals Heading", new Vector2(Inset, OptionsScreen.RowTop(1, 1) + 34f), "SENTENCES/VISUALS");
        // Carries the same extra 34 as the heading above, which makes room for the hint: that
        // starts 4 above its row and is 26 high, so it ends 22 into the row, 12 short of the
        // heading. Change both shifts together.
        var top = OptionsScreen.RowTop(2, 1) + 34f;
        ReduceFlashing = MenuControls.Toggle(kit, comfort, "Reduce Flashing Toggle", InterfaceKit.Top, new Vector2(0f, top), "SENTENCES/REDUCE_FLASHING", priority: 6);
        ReduceMotion = MenuControls.Toggle(kit, comfort, "Reduce Motion Toggle", InterfaceKit.Top, new Vector2(0f, top + OptionsScreen.RowPitch), "SENTENCES/REDUCE_MOTION");
        HighContrast = MenuControls.Toggle(kit, comfort, "High Contrast Toggle", InterfaceKit.Top, new Vector2(0f, top + (2f * OptionsScreen.RowPitch)), "SENTENCES/HIGH_CONTRAST");

        var controls = MenuControls.Card(kit, root, "Controls Card", InterfaceKit.Top, new Vector2((CardWidth / 2f) + 10f, CardTop), new Vector2(CardWidth, CardHeight), 0.08f);
        MenuControls.Heading(kit, controls, "Controls Heading", new Vector2(Inset, OptionsScreen.RowTop(0, 0)), "SENTENCES/CONTROLS");
        Controls = ControlsPanel.Build(kit, controls, CardWidth);

        kit.Button(root, "Comfort Back Button", InterfaceKit.Bottom, new Vector2(0f, -26f), new Vector2(260f, 64f), "SENTENCES/BACK", Toggle, ButtonStyle.Primary, priority: 4);
    }

    /// <summary>Moves the assist to the next (1) or previous (-1) speed.</summary>
    public void StepAssist(int direction)
    {
        Settings?.StepAssist(direction);
        // Reads the speed back from the settings instead of working it out from the direction, so
        // the label shows what the settings hold after the step.
        Refresh();
    }

    /// <inheritdoc />
    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (Settings is not { } settings)
        {
            return;
        }

        ReduceFlashing.Changed += settings.SetReduceFlashing;
        ReduceMotion.Changed += settings.SetReduceMotion;
        HighContrast.Changed += settings.SetHighContrast;
        Refresh();
    }

    /// <inheritdoc />
    protected override void Opened() => Refresh();

    /// <inheritdoc />
    protected override void Closed() => Controls.Cancel();

    private void Refresh()
    {
        if (Settings is not { } settings)
        {
            return;
        }

        // Without notify: false, showing a stored value would raise Changed and send it straight
        // back to the settings' setter.
        ReduceFlashing.Set(settings.ReduceFlashing, notify: false);
        ReduceMotion.Set(settings.ReduceMotion, notify: false);
        HighContrast.Set(settings.HighContrast, notify: false);
        AssistValue.term = ComfortTerms.AssistTerm(settings.AssistSpeed);
        AssistValue.Refresh();
    }
}
