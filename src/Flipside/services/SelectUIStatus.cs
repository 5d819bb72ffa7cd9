namespace Flipside.Services;

/// <summary>How the saved-game selection screen was left.</summary>
public enum SelectUIStatus
{
    /// <summary>The player chose a saved game.</summary>
    SavedGameSelected,

    /// <summary>The player closed the screen without choosing.</summary>
    UserClosedUI,

    /// <summary>The screen could not be shown (nobody signed in, or no screen to draw on).</summary>
    InternalError,
}
