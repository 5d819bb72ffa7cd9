using Flipside.Engine;

namespace Flipside.Player;

/// <summary>
/// The input surface: an interface element under the screens' buttons that reports a pointer going down on it. A press
/// that a button catches never reaches it.
/// </summary>
public sealed class PlayerInputTrigger : Component, IPointerDownHandler
{
    /// <summary>The pointer went down on the surface.</summary>
    public event Action? PointerDown;

    /// <inheritdoc />
    public void OnPointerDown(in PointerEventData eventData) => PointerDown?.Invoke();
}
