namespace Flipside.Engine;

/// <summary>Keys the game reads, device-neutral. The device's back key arrives as Escape.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Up,
    Down,
    Left,
    Right,
    F11,
    Backspace,
    Tab,
}
