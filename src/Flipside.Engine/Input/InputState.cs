using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// The step's input, pushed by the host (or a test) and read by the game. Presses pushed between two steps are seen by
/// exactly the next step. The gamepad's main button arrives as Space and its back button as Escape.
/// While <see cref="KeyboardCaptured"/> is set (a screen drawn over the game is open), the game's own reads see no keys
/// and no typed text; the screen that captured the keyboard reads them through the captured forms.
/// </summary>
public sealed class InputState
{
    private readonly System.Text.StringBuilder pendingText = new();
    private readonly HashSet<Key> pendingDown = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> held = new();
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

    /// <summary>Whether a key went down in this step, whatever the capture: for the screen that captured the keyboard.</summary>
    public bool GetCapturedKeyDown(Key key) => down.Contains(key);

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

    /// <summary>Reports a key press (host side).</summary>
    public void PushKeyDown(Key key)
    {
        pendingDown.Add(key);
        held.Add(key);
    }

    /// <summary>Reports a key release (host side).</summary>
    public void PushKeyUp(Key key) => held.Remove(key);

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
        CapturedText = pendingText.Length == 0 ? string.Empty : pendingText.ToString();
        pendingText.Clear();
        PointerPosition = pendingPointer;
        PointerDown = pendingPointerDown;
        PointerUp = pendingPointerUp;
        if (pendingPointerDown)
        {
            PointerHeld = true;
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
        CapturedText = string.Empty;
        PointerDown = false;
        PointerUp = false;
    }
}
