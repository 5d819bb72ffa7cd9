using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Makes a control reachable from the keyboard and the gamepad: the focus navigator moves between the focusables that
/// can take the focus now, shows <see cref="highlight"/> on the one it holds, and presses it on Enter, Space or A.
/// A slider or toggle joins with <see cref="Adjust"/> (left and right change its value instead of moving the focus).
/// </summary>
public sealed class Focusable : Component
{
    private Button? button;

    /// <summary>Shown while this control holds the focus.</summary>
    public RectElement? highlight;

    /// <summary>Among the controls of a screen, the one with the highest priority takes the focus when the screen opens.</summary>
    public int priority;

    /// <summary>
    /// Drawn unavailable (a choice the player cannot pay for): it can still be reached and pressed, to say what is
    /// missing, but a screen that opens puts its focus on a choice that can be taken.
    /// </summary>
    public bool unavailable;

    /// <summary>What pressing does; none presses the button on the same object.</summary>
    public Action? Submit;

    /// <summary>Left (−1) or right (+1) on the control; true when it used the key (a slider's step), false to move the focus.</summary>
    public Func<int, bool>? Adjust;

    /// <summary>
    /// Whether the control can take the focus now: shown, on the screen the interface camera looks at (not on a side
    /// screen out of view), inside groups that accept input, and (a button) clickable.
    /// </summary>
    public bool CanFocus => CanFocusAnywhere && IsInView;

    /// <summary>Whether the control could take the focus if it were in view: a control of a screen still sliding in.</summary>
    public bool CanFocusAnywhere =>
        IsActiveAndEnabled && CanvasGroup.AllowsInput(GameObject) && (Submit is not null || (button ??= GetComponent<Button>()) is { IsInteractable: true });

    /// <summary>Whether the control lies inside an element (a screen).</summary>
    public bool IsInside(RectElement screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        for (var o = GameObject; o is not null; o = o.Parent)
        {
            if (o == screen.GameObject)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsInView
    {
        get
        {
            if (Element is not { } element)
            {
                return true;
            }

            var r = element.ScreenRect;
            var screen = Scene.Ui.ScreenSize;
            return r.X + r.Width > 0f && r.X < screen.X && r.Y + r.Height > 0f && r.Y < screen.Y;
        }
    }

    /// <summary>Presses the control as a click would; false when it cannot be pressed now.</summary>
    public bool Press()
    {
        // A screen still sliding into view already takes its keys.
        if (!CanFocusAnywhere)
        {
            return false;
        }

        if (Submit is not null)
        {
            Submit();
            return true;
        }

        return button?.Press() ?? false;
    }

    /// <summary>The element the focus is drawn on and measured from.</summary>
    public RectElement? Element => GetComponent<RectElement>();

    /// <summary>Shows or hides the highlight.</summary>
    internal void SetHighlighted(bool on)
    {
        if (highlight is not null && highlight.GameObject.ActiveSelf != on)
        {
            highlight.GameObject.SetActive(on);
        }
    }
}
