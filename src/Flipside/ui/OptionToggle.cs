using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// An on/off option: a button that shows "On" or "Off" and flips on a click, Enter or A; left sets it off and right on.
/// <see cref="Changed"/> is raised only when the state really changes, so a screen can set it from the setting it shows
/// without writing that setting back.
/// </summary>
public sealed class OptionToggle : Component
{
    /// <summary>Term shown while on.</summary>
    public const string OnTerm = "SENTENCES/ON";

    /// <summary>Term shown while off.</summary>
    public const string OffTerm = "SENTENCES/OFF";

    /// <summary>The face's label, switched between the two terms.</summary>
    public LocalizedText label = null!;

    private bool isOn;

    /// <summary>Raised with the new state when the player changes it.</summary>
    public event Action<bool>? Changed;

    /// <summary>Whether the option is on.</summary>
    public bool IsOn => isOn;

    /// <summary>Flips the state, as a press does.</summary>
    public void Flip() => Set(!isOn, notify: true);

    /// <summary>Sets the state; with notify, <see cref="Changed"/> is raised when it changes.</summary>
    public void Set(bool on, bool notify)
    {
        if (on == isOn)
        {
            return;
        }

        isOn = on;
        ShowState();
        if (notify)
        {
            Changed?.Invoke(on);
        }
    }

    /// <summary>
    /// Left switches off, right on; true when that changed the state. A press towards the state it already has is
    /// left to the focus, which moves on in that direction (to the next column).
    /// </summary>
    public bool Adjust(int direction)
    {
        var on = direction > 0;
        if (on == isOn)
        {
            return false;
        }

        Set(on, notify: true);
        return true;
    }

    /// <summary>Shows the current state's term.</summary>
    public void ShowState()
    {
        label.term = isOn ? OnTerm : OffTerm;
        label.Refresh();
    }
}
