using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// The step's input, pushed by the host (or a test) and read by the game. Presses pushed between two steps are seen by
/// exactly the next step. The gamepad's main button arrives as Space and its back button as Escape.
/// </summary>
public sealed class InputState
{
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

    /// <summary>Whether a key went down in this step.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);

    /// <summary>
    /// Whether a key went down in this step, and if so marks the press as used: later readers in the same step no
    /// longer see it go down (a key that pressed a button must not also jump).
    /// </summary>
    public bool TakeKeyDown(Key key) => down.Remove(key);

    /// <summary>Whether a key is held.</summary>
    public bool GetKey(Key key) => held.Contains(key);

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
        PointerDown = false;
        PointerUp = false;
    }
}
