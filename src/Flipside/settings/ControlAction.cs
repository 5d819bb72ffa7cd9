namespace Flipside.Settings;

/// <summary>The actions a player can bind to keys and gamepad buttons.</summary>
public enum ControlAction
{
    /// <summary>Jump during a run (the game reads it as Space).</summary>
    Jump,

    /// <summary>Pause, back and leave (read as Escape).</summary>
    Back,

    /// <summary>Press the button in focus, start a run (read as Enter).</summary>
    Confirm,
}
