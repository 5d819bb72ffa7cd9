using Flipside.Engine;
using Flipside.Languages;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The comfort side of the interface: the comfort screen beyond the options (assist speed, calmer visuals, high
/// contrast, controls) and the final score's mark of an assisted run.
/// </summary>
public sealed partial class GameHUD
{
    private Action? toggleComfortCallback;

    /// <summary>The comfort screen, beyond the options.</summary>
    public RectElement comfortPanel = null!;

    /// <summary>Whether the comfort screen shows.</summary>
    public bool comfortPanelActive;

    /// <summary>The comfort options the screen changes; found by type on the first frame.</summary>
    public ComfortSettings? comfortSettings;

    /// <summary>Comfort screen: the assist speed shown in its chooser.</summary>
    public LocalizedText? assistValueText;

    /// <summary>Comfort screen: no flashes.</summary>
    public OptionToggle? reduceFlashingToggle;

    /// <summary>Comfort screen: no zooms, pulses or slides.</summary>
    public OptionToggle? reduceMotionToggle;

    /// <summary>Comfort screen: the high-contrast colours.</summary>
    public OptionToggle? highContrastToggle;

    /// <summary>Comfort screen: the controls and their capture.</summary>
    public ControlsCapture? controlsCapture;

    private Action ToggleComfortCallback => toggleComfortCallback ??= ToggleComfort;

    /// <summary>Whether reduce motion is on: pulses and slides are left out.</summary>
    public bool ReduceMotion => (comfortSettings ??= Scene.FindObjectOfType<ComfortSettings>()) is { ReduceMotion: true };

    /// <summary>Opens or closes the comfort screen beyond the options.</summary>
    public void ToggleComfort()
    {
        if (ToggleBeyondOptions(ref comfortPanelActive, comfortPanel, ToggleComfortCallback))
        {
            RefreshComfort();
        }
        else
        {
            controlsCapture?.Cancel();
        }
    }

    /// <summary>Moves the assist to the next (1) or previous (-1) speed.</summary>
    public void StepAssist(int direction)
    {
        comfortSettings?.StepAssist(direction);
        RefreshComfort();
    }

    // Joins the switches to the settings, on the first frame.
    private void AttachComfort()
    {
        comfortPanelActive = false;
        comfortPanel.GameObject.SetActive(false);
        comfortSettings ??= Scene.FindObjectOfType<ComfortSettings>();
        if (comfortSettings is not { } settings)
        {
            return;
        }

        reduceFlashingToggle?.Changed += settings.SetReduceFlashing;
        reduceMotionToggle?.Changed += settings.SetReduceMotion;
        highContrastToggle?.Changed += settings.SetHighContrast;
        RefreshComfort();
    }

    private void RefreshComfort()
    {
        if (comfortSettings is not { } settings)
        {
            return;
        }

        reduceFlashingToggle?.Set(settings.ReduceFlashing, notify: false);
        reduceMotionToggle?.Set(settings.ReduceMotion, notify: false);
        highContrastToggle?.Set(settings.HighContrast, notify: false);
        if (assistValueText is not null)
        {
            assistValueText.term = ComfortTerms.AssistTerm(settings.AssistSpeed);
            assistValueText.Refresh();
        }
    }
}
