using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Keyboard and gamepad focus for the interface's controls. Arrows (or the d-pad) move the focus to the nearest control
/// in that direction, Tab to the next; Enter, Space or A presses the control in focus. When the control in focus goes
/// away (its screen closed), the focus moves to the highest-priority control that can take it, and presses wait a
/// moment so that a key held for a jump does not press a button of a screen that has just opened. The pointer hides the
/// highlight until a key is used again; pressing keys while input is blocked does nothing.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Seconds after the focus moved to a newly shown screen before a press counts.</summary>
    public const float ArmDelay = 0.35f;

    private readonly List<Focusable> items = new();
    private Focusable? current;
    private GameHUD? hud;
    private float armedAt;
    private bool keyboardMode = true;
    private bool hadFocus;

    /// <summary>The control in focus, or null when none can take it.</summary>
    public Focusable? Current => current;

    /// <summary>Whether the highlight is drawn (a key was used since the pointer last was).</summary>
    public bool IsHighlightShown => keyboardMode;

    /// <summary>Adds a control.</summary>
    public void Add(Focusable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!items.Contains(item))
        {
            items.Add(item);
        }
    }

    /// <summary>Puts the focus on a control (it must be able to take it); false otherwise.</summary>
    public bool Focus(Focusable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.CanFocus)
        {
            return false;
        }

        SetCurrent(item);
        return true;
    }

    /// <inheritdoc />
    protected override void Awake() => hud = GetComponent<GameHUD>();

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Scene.Input;
        if (input.PointerDown)
        {
            keyboardMode = false;
        }

        if (current is null || !current.CanFocus)
        {
            var next = Default();
            if (next != current)
            {
                // Only a screen that replaced another waits: nothing can be held over from before the first one.
                if (current is not null || hadFocus)
                {
                    armedAt = Time.SinceLoad + ArmDelay;
                }

                hadFocus |= next is not null;
                SetCurrent(next);
            }
        }

        if (hud is { IsBlockingClicks: true } || current is null)
        {
            return;
        }

        if (Move(input, Key.Left, new Vector2(-1f, 0f), -1) || Move(input, Key.Right, new Vector2(1f, 0f), 1)
            || Move(input, Key.Up, new Vector2(0f, -1f), 0) || Move(input, Key.Down, new Vector2(0f, 1f), 0))
        {
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            keyboardMode = true;
            SetCurrent(NextInOrder());
            return;
        }

        // While the runner runs, Space is its jump, whatever screen may still show.
        if (Time.SinceLoad < armedAt || hud is { gameController: { isPlaying: true, isPaused: false } })
        {
            return;
        }

        // The key that pressed a button is used up: the runner must not also jump on it in this step.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            input.TakeKeyDown(Key.Enter);
            input.TakeKeyDown(Key.Space);
            current.Press();
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.SetHighlighted(keyboardMode && item == current && item.CanFocus);
        }
    }

    private bool Move(InputState input, Key key, Vector2 direction, int adjust)
    {
        if (!input.GetKeyDown(key) || current is null)
        {
            return false;
        }

        keyboardMode = true;
        if (adjust != 0 && current.Adjust is { } change && change(adjust))
        {
            return true;
        }

        if (Nearest(direction) is { } next)
        {
            SetCurrent(next);
        }

        return true;
    }

    private Focusable? Default()
    {
        Focusable? best = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.CanFocus && (best is null || Ranks(item) > Ranks(best)))
            {
                best = item;
            }
        }

        return best;
    }

    // A choice that can be taken comes before any that cannot, then the higher priority.
    private static long Ranks(Focusable item) => (item.unavailable ? 0L : 1L << 32) + item.priority;

    private Focusable? NextInOrder()
    {
        var start = current is null ? -1 : items.IndexOf(current);
        for (var n = 1; n <= items.Count; n++)
        {
            var item = items[(start + n + items.Count) % items.Count];
            if (item.CanFocus)
            {
                return item;
            }
        }

        return current;
    }

    // The closest control whose centre lies ahead in the direction; sideways distance counts double, so a control
    // in line is preferred to a nearer one off to the side.
    private Focusable? Nearest(Vector2 direction)
    {
        if (current?.Element is not { } from)
        {
            return null;
        }

        var origin = from.Rect.Center;
        Focusable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == current || !item.CanFocus || item.Element is not { } element)
            {
                continue;
            }

            var delta = element.Rect.Center - origin;
            var ahead = Vector2.Dot(delta, direction);
            if (ahead <= 1f)
            {
                continue;
            }

            var side = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            var score = ahead + (2f * side);
            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }

        return best;
    }

    private void SetCurrent(Focusable? item) => current = item;
}
