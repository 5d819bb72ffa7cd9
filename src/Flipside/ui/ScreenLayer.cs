namespace Flipside.UI;

/// <summary>The screens that exclude one another: opening a screen hides the open screens of its layer.</summary>
public enum ScreenLayer
{
    /// <summary>The screens of a run and between runs: main menu, in-run display, continue offer, final score.</summary>
    Main,

    /// <summary>Cards over a main screen that leave it in view: the pause menu, the question before quitting.</summary>
    Card,

    /// <summary>The screen beside the main menu: the options, or the reset confirmation in their place.</summary>
    Side,

    /// <summary>The screens beyond the options: statistics, credits, comfort.</summary>
    BeyondOptions,

    /// <summary>Notices over every screen, which leave the screens as they are: the save failure.</summary>
    Notice,

    /// <summary>The replay's bar, over the in-run display while a replay plays.</summary>
    Replay,
}
