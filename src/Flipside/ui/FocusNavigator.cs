using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Keyboard and gamepad focus for the interface's controls. Arrows (or the d-pad) move the focus to the nearest control
/// in that direction, Tab to the next; Enter, Space or A presses the control in focus. When the control in focus goes
/// away (its screen closed), the focus moves to the control a closing screen hands back (the one that opened it) or to
/// the highest-priority control that can take it. A key that was already down when a new screen took the focus does
/// not press its buttons until it has been let go; every other key works at once. The pointer hides the highlight
/// until a key is used again.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Seconds a control handed back by a closing screen is waited for before the focus goes elsewhere.</summary>
    public const float ReturnPatience = 2f;

    /// <summary>Interface pixels by which a control may overlap the current one's edge and still lie beyond it.</summary>
    public const float EdgeTolerance = 4f;

    private static readonly Key[] PressKeys = [Key.Enter, Key.Space];

    private readonly List<Focusable> items = new();
    private readonly List<(Focusable? Opener, RectElement? Screen)> openers = new();
    private readonly HashSet<Key> guarded = new();
    private Focusable? current;
    private Focusable? returning;
    private float returningUntil;
    private GameHUD? hud;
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
        if (!Eligible(item))
        {
            return false;
        }

        SetCurrent(item);
        return true;
    }

    /// <summary>
    /// A screen opens over the one in focus: from now on the focus stays among that screen's controls (which take it at
    /// once, even while the screen still slides into view), and the control in focus now (the one that opened it) is
    /// kept, to be handed back by <see cref="Return"/> when that screen closes.
    /// </summary>
    public void Remember(RectElement? screen = null)
    {
        openers.Add((current, screen));
        if (screen is not null && current is not null && !current.IsInside(screen))
        {
            GuardHeldKeys(Scene.Input);
            SetCurrent(Default());
        }
    }

    /// <summary>The screen opened last closes: the focus goes back to the control that opened it as soon as it can take it.</summary>
    public void Return()
    {
        if (openers.Count == 0)
        {
            return;
        }

        returning = openers[^1].Opener;
        openers.RemoveAt(openers.Count - 1);
        returningUntil = Time.SinceLoad + ReturnPatience;
        if (returning is not null && Eligible(returning))
        {
            SetCurrent(returning);
            returning = null;
        }
    }

    // The screen the focus is held to: the last one opened through Remember that names one.
    private RectElement? Scope => openers.Count > 0 ? openers[^1].Screen : null;

    // Inside a screen opened through Remember a control takes the focus wherever that screen is (it slides in); outside,
    // only where the interface camera shows it.
    private bool Eligible(Focusable item) => Scope is { } scope ? item.IsInside(scope) && item.CanFocusAnywhere : item.CanFocus;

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

        ReleaseGuards(input);
        if (returning is not null)
        {
            if (Eligible(returning))
            {
                SetCurrent(returning);
                returning = null;
            }
            else if (!returning.GameObject.ActiveInHierarchy && NearestTo(returning) is { } near)
            {
                // The opener went away while its screen was open (a sign-in replaces the sign-in button): waiting for
                // it would leave the keys with nothing to act on.
                SetCurrent(near);
                returning = null;
            }
            else if (Time.SinceLoad >= returningUntil)
            {
                returning = null;
            }
        }

        // During the unlock its button fades out and the start button comes back in its place: the focus waits for it
        // rather than jumping to whatever else is on the menu.
        if ((current is null || !Eligible(current)) && returning is null && hud is not { isUnlocking: true })
        {
            // A control hidden while its screen stays open (a sign-in swaps the sign-in button for the account's
            // buttons) hands the focus to what now stands nearest its place, not back to the top of the screen.
            var next = HiddenInOpenScreen(current) ? NearestTo(current!) ?? Default() : Default();
            if (next != current)
            {
                // Only a screen that replaced another guards the keys held over from it: nothing can be held over from
                // before the first one.
                if (current is not null || hadFocus)
                {
                    GuardHeldKeys(input);
                }

                hadFocus |= next is not null;
                SetCurrent(next);
            }
        }

        // The unlock plays with every key held off; a control that cannot take the focus now waits.
        if (hud is { isUnlocking: true } || current is null || !Eligible(current))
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
        if (hud is { gameController: { isPlaying: true, isPaused: false } })
        {
            return;
        }

        // The key that pressed a button is used up: the runner must not also jump on it in this step.
        if (Pressed(input, Key.Enter) || Pressed(input, Key.Space))
        {
            input.TakeKeyDown(Key.Enter);
            input.TakeKeyDown(Key.Space);
            current.Press();
        }
    }

    // A press counts unless its key has been down since before the screen in focus took it.
    private bool Pressed(InputState input, Key key) => input.GetKeyDown(key) && !guarded.Contains(key);

    private void GuardHeldKeys(InputState input)
    {
        foreach (var key in PressKeys)
        {
            // Held, and gone down in an earlier step: before this screen took the focus.
            if (input.GetKey(key) && !input.GetKeyDown(key))
            {
                guarded.Add(key);
            }
        }
    }

    private void ReleaseGuards(InputState input)
    {
        if (guarded.Count == 0)
        {
            return;
        }

        foreach (var key in PressKeys)
        {
            if (guarded.Contains(key) && !input.GetKey(key))
            {
                guarded.Remove(key);
            }
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.SetHighlighted(keyboardMode && item == current && Eligible(item));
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
            if (Eligible(item) && (best is null || Ranks(item) > Ranks(best)))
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
            if (Eligible(item))
            {
                return item;
            }
        }

        return current;
    }

    // The nearest control lying beyond the current one's edge in the direction, across columns and panels alike: its
    // distance ahead, plus three times how far it lies off to the side of the current one's edges (0 when the two
    // line up), plus half the offset of the centres, so a control in line wins over a nearer one off to the side.
    private Focusable? Nearest(Vector2 direction)
    {
        if (current?.Element is not { } from)
        {
            return null;
        }

        var a = from.Rect;
        Focusable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == current || !Eligible(item) || item.Element is not { } element)
            {
                continue;
            }

            var b = element.Rect;
            float ahead, side, offset;
            if (direction.X != 0f)
            {
                ahead = direction.X > 0f ? b.X - (a.X + a.Width) : a.X - (b.X + b.Width);
                side = MathF.Max(0f, MathF.Max(b.Y - (a.Y + a.Height), a.Y - (b.Y + b.Height)));
                offset = MathF.Abs(b.Center.Y - a.Center.Y);
            }
            else
            {
                ahead = direction.Y > 0f ? b.Y - (a.Y + a.Height) : a.Y - (b.Y + b.Height);
                side = MathF.Max(0f, MathF.Max(b.X - (a.X + a.Width), a.X - (b.X + b.Width)));
                offset = MathF.Abs(b.Center.X - a.Center.X);
            }

            // A control overlapping this one's edge by more than a hair is beside it, not beyond it.
            if (ahead < -EdgeTolerance)
            {
                continue;
            }

            var score = MathF.Max(0f, ahead) + (3f * side) + (0.5f * offset);
            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }

        return best;
    }

    private bool HiddenInOpenScreen(Focusable? item) =>
        item is not null && !item.GameObject.ActiveInHierarchy && Scope is { } scope && scope.GameObject.ActiveInHierarchy && item.IsInside(scope);

    // The control that can take the focus whose centre lies closest to where the given one is laid out.
    private Focusable? NearestTo(Focusable gone)
    {
        if (gone.Element is not { } from)
        {
            return null;
        }

        var centre = from.Rect.Center;
        Focusable? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == gone || !Eligible(item) || item.Element is not { } element)
            {
                continue;
            }

            var distance = Vector2.DistanceSquared(element.Rect.Center, centre);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = item;
            }
        }

        return best;
    }

    private void SetCurrent(Focusable? item) => current = item;
}
