using Flipside.Engine;

namespace Flipside.UI;

/// <summary>Shows the in-run display's pause button only while the runner runs: not in a death, an offer or a pause.</summary>
public sealed class RunPauseButton : Component
{
    /// <summary>The interface, whose run controller tells whether the runner runs.</summary>
    public GameHUD? hud;

    /// <summary>The button's object.</summary>
    public GameObject? button;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // Checked after every Update of the step, so a pause taken in this step hides it before it is drawn.
        var show = hud?.gameController is { isPlaying: true, isPaused: false };
        if (button is not null && button.ActiveSelf != show)
        {
            button.SetActive(show);
        }
    }
}
