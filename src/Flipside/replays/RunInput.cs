namespace Flipside.Replays;

/// <summary>What a player did in a run that a run log keeps: the inputs that decide how the run goes.</summary>
public enum RunInput
{
    /// <summary>A jump that took off (the step it acted in, not the press).</summary>
    Jump,

    /// <summary>The run was paused.</summary>
    Pause,

    /// <summary>The run was resumed.</summary>
    Resume,

    /// <summary>The continue offer was taken, paid with souls.</summary>
    ContinueSouls,

    /// <summary>The continue offer was taken after a rewarded video.</summary>
    ContinueVideo,

    /// <summary>The continue offer was declined or let lapse: the run ended.</summary>
    End,

    /// <summary>The run was abandoned from the pause menu, to the main menu.</summary>
    Abandon,

    /// <summary>The run was abandoned from the pause menu, to a new run.</summary>
    AbandonRestart,

    /// <summary>A new run was asked for before this one ended.</summary>
    Restart,

    /// <summary>The game closed during the run.</summary>
    Quit,
}
