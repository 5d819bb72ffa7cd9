using Flipside.Engine;

namespace Flipside;

/// <summary>
/// A full-screen element above the input surface while the title or the game-over state waits: the tap that starts a
/// run lands here, as it would on a menu's button, and so never reaches the runner as a jump.
/// </summary>
public sealed class ShellTapSurface : Component, IPointerDownHandler
{
    private bool tapped;

    /// <summary>Whether the pointer went down on the surface since the last call; clears the flag.</summary>
    public bool TakeTap()
    {
        var t = tapped;
        tapped = false;
        return t;
    }

    /// <inheritdoc />
    public void OnPointerDown(in PointerEventData eventData) => tapped = true;
}
