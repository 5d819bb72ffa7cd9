using Flipside.Engine;

namespace Flipside.Ads;

/// <summary>Tells a rewarded video on show that the window lost or regained the focus, or that the application paused.</summary>
internal sealed class RewardedClipFocus : Component
{
    /// <summary>The video on show.</summary>
    public RewardedClipScreen? Screen { get; set; }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => Screen?.OnFocusChanged(focused);

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Screen?.OnPaused();
        }
    }
}
