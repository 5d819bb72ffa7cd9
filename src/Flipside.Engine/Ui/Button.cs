namespace Flipside.Engine;

/// <summary>A clickable element: <see cref="Click"/> is raised when the pointer goes down and comes up on it without dragging.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    /// <summary>Raised on a click while the button is interactable; subscribers run in the order they joined.</summary>
    public event Action? Click;

    /// <summary>The button's own switch; a non-interactable button still catches the pointer but never clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the pointer went down on the button and is still held (the host may tint it).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a click would be raised now: enabled, active, its own switch on and every group above accepting input.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInput(GameObject);

    /// <summary>Clicks the button as the player would (for keyboard, gamepad or the autoplayer); false when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable)
        {
            return false;
        }

        Click?.Invoke();
        return true;
    }

    /// <inheritdoc />
    public void OnPointerClick(in PointerEventData eventData) => Press();

    /// <inheritdoc />
    protected internal override void OnDisable() => IsPressed = false;
}
