using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// The step's input, pushed by the host (or a test) and read by the game. Presses pushed between two steps are seen by
/// exactly the next step. Physical keys and buttons reach the game through routes (the player's control bindings):
/// by default the gamepad's main button arrives as Space and its back button as Escape.
/// While <see cref="KeyboardCaptured"/> is set (a screen drawn over the game is open), the game's own reads see no keys
/// and no typed text; the screen that captured the keyboard reads them through the captured forms.
/// </summary>
public sealed class InputState
{
    private readonly System.Text.StringBuilder pendingText = new();
    private readonly HashSet<Key> pendingDown = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> held = new();
    private readonly List<Key> pendingRaw = new();
    private readonly List<Key> raw = new();
    private readonly List<Key> rawStep = new();
    private Key[]? routes;
    private bool pendingPointerDown;
    private bool pendingPointerUp;
    private Vector2 pendingPointer;

    /// <summary>Pointer position in interface (design-resolution) pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer went down in this step.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Whether the pointer went up in this step.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Whether the pointer is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Whether the last key or button pressed, or pointer press, came from a gamepad (hints then name its buttons).</summary>
    public bool LastInputFromGamepad { get; private set; }

    /// <summary>Whether a key went down in this step (never while the keyboard is captured).</summary>
    public bool GetKeyDown(Key key) => !KeyboardCaptured && down.Contains(key);

    /// <summary>
    /// Whether a key went down in this step, and if so marks the press as used: later readers in the same step no
    /// longer see it go down (a key that pressed a button must not also jump). Never while the keyboard is captured.
    /// </summary>
    public bool TakeKeyDown(Key key) => !KeyboardCaptured && down.Remove(key);

    /// <summary>Whether a key is held (never while the keyboard is captured).</summary>
    public bool GetKey(Key key) => !KeyboardCaptured && held.Contains(key);

    /// <summary>The printable characters typed in this step, in order (empty while the keyboard is captured).</summary>
    public string TypedText => KeyboardCaptured ? string.Empty : CapturedText;

    /// <summary>Set by a screen over the game that takes the keyboard; the game's own key reads then see nothing.</summary>
    public bool KeyboardCaptured { get; set; }

    /// <summary>
    /// Whether a key went down in this step, whatever the capture: for the screen that captured the keyboard. Such a
    /// screen is the platform's, not the game's, so it reads the keys as they are (and the gamepad by its default
    /// routes), whatever the player bound them to: a letter bound to an action still types that letter.
    /// </summary>
    public bool GetCapturedKeyDown(Key key)
    {
        foreach (var k in rawStep)
        {
            if (k == key || (k >= Key.PadA && DefaultRoute(k) == key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The characters typed in this step, whatever the capture: for the screen that captured the keyboard.</summary>
    public string CapturedText { get; private set; } = string.Empty;

    /// <summary>Reports typed text (host side); control characters are dropped.</summary>
    public void PushText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                pendingText.Append(c);
            }
        }
    }

    /// <summary>Reports a physical key or button press (host side); it reaches the game as the action it is routed to.</summary>
    public void PushKeyDown(Key key)
    {
        pendingRaw.Add(key);
        PushAction(Route(key));
    }

    /// <summary>Reports a physical key or button release (host side).</summary>
    public void PushKeyUp(Key key) => ReleaseAction(Route(key));

    /// <summary>Presses an action key directly, whatever key it is bound to (the built-in player's jump).</summary>
    public void PushAction(Key key)
    {
        if (key != Key.None)
        {
            pendingDown.Add(key);
            held.Add(key);
        }
    }

    /// <summary>
    /// Takes back a press that has been pushed but not yet seen by a step, so that no step sees it: for controls the
    /// host serves between steps (a replay's, which work while no step runs).
    /// </summary>
    public bool TakePendingKeyDown(Key key) => pendingDown.Remove(key);

    /// <summary>Releases an action key pressed with <see cref="PushAction"/>.</summary>
    public void ReleaseAction(Key key) => held.Remove(key);

    /// <summary>
    /// Sets what each physical key or button reaches the game as (indexed by the physical key; <see cref="Key.None"/>
    /// drops it); null restores the default routes.
    /// </summary>
    public void SetRoutes(Key[]? table)
    {
        if (table is not null && table.Length != RouteCount)
        {
            throw new ArgumentException($"A route table holds one entry per key ({RouteCount}).", nameof(table));
        }

        routes = table is null ? null : (Key[])table.Clone();
    }

    /// <summary>Entries of a route table: one per key.</summary>
    public static int RouteCount => (int)Key.PadRight + 1;

    /// <summary>What a physical key reaches the game as now.</summary>
    public Key Route(Key key)
    {
        var i = (int)key;
        if (routes is not null && i >= 0 && i < routes.Length)
        {
            return routes[i];
        }

        return DefaultRoute(key);
    }

    /// <summary>The routes when nothing is rebound: keys are themselves; A jumps, B and Back go back, Start confirms, the d-pad moves.</summary>
    public static Key DefaultRoute(Key key) => key switch
    {
        Key.PadA => Key.Space,
        Key.PadB or Key.PadBack => Key.Escape,
        Key.PadStart => Key.Enter,
        Key.PadUp => Key.Up,
        Key.PadDown => Key.Down,
        Key.PadLeft => Key.Left,
        Key.PadRight => Key.Right,
        Key.PadX or Key.PadY or Key.PadLeftBumper or Key.PadRightBumper => Key.None,
        _ => key,
    };

    /// <summary>
    /// The first physical key or button that went down in this step, whatever its route or the capture, and marks it
    /// used: for a screen that waits for a key to bind.
    /// </summary>
    public bool TakeRawKeyDown(out Key key)
    {
        if (raw.Count == 0)
        {
            key = Key.None;
            return false;
        }

        key = raw[0];
        raw.RemoveAt(0);
        return true;
    }

    /// <summary>Reports the pointer's position (host side).</summary>
    public void PushPointerMove(Vector2 position) => pendingPointer = position;

    /// <summary>Reports the pointer going down at a position (host side).</summary>
    public void PushPointerDown(Vector2 position)
    {
        pendingPointer = position;
        pendingPointerDown = true;
    }

    /// <summary>Reports the pointer going up at a position (host side).</summary>
    public void PushPointerUp(Vector2 position)
    {
        pendingPointer = position;
        pendingPointerUp = true;
    }

    /// <summary>A tap: down and up at one position within the next step.</summary>
    public void PushTap(Vector2 position)
    {
        PushPointerDown(position);
        PushPointerUp(position);
    }

    internal void BeginStep()
    {
        down.Clear();
        foreach (var k in pendingDown)
        {
            down.Add(k);
        }

        pendingDown.Clear();
        raw.Clear();
        raw.AddRange(pendingRaw);
        rawStep.Clear();
        rawStep.AddRange(pendingRaw);
        foreach (var k in pendingRaw)
        {
            LastInputFromGamepad = k >= Key.PadA;
        }

        pendingRaw.Clear();
        CapturedText = pendingText.Length == 0 ? string.Empty : pendingText.ToString();
        pendingText.Clear();
        PointerPosition = pendingPointer;
        PointerDown = pendingPointerDown;
        PointerUp = pendingPointerUp;
        if (pendingPointerDown)
        {
            PointerHeld = true;
            LastInputFromGamepad = false;
        }

        pendingPointerDown = false;
        pendingPointerUp = false;
    }

    internal void EndStep()
    {
        if (PointerUp)
        {
            PointerHeld = false;
        }

        down.Clear();
        raw.Clear();
        rawStep.Clear();
        CapturedText = string.Empty;
        PointerDown = false;
        PointerUp = false;
    }
}
