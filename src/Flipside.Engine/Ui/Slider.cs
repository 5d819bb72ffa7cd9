using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// A horizontal slider over its element's rectangle: the value runs from <see cref="MinValue"/> at the left edge to
/// <see cref="MaxValue"/> at the right. Pressing or dragging sets the value from the pointer. <see cref="ValueChanged"/>
/// is raised only when the value actually changes, never when it is set to what it already holds, so two sliders that
/// mirror each other through their notifications settle. The optional <see cref="Fill"/> and <see cref="Handle"/>
/// elements are anchored to show the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float current;
    private bool wholeNumbers;
    private RectElement? fill;
    private RectElement? handle;

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value at the left edge.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            if (float.IsFinite(value) && value != minValue)
            {
                minValue = value;
                Set(current, notify: true);
            }
        }
    }

    /// <summary>The value at the right edge.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (float.IsFinite(value) && value != maxValue)
            {
                maxValue = value;
                Set(current, notify: true);
            }
        }
    }

    /// <summary>Whether values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (value != wholeNumbers)
            {
                wholeNumbers = value;
                Set(current, notify: true);
            }
        }
    }

    /// <summary>The value, kept within the range (and whole when asked); setting a new value raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the left edge and 1 at the right (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get
        {
            var span = maxValue - minValue;
            return span == 0f ? 0f : Math.Clamp((current - minValue) / span, 0f, 1f);
        }

        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The slider's own switch; a non-interactable slider ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>An element stretched from the left edge to the value (its horizontal anchors are set), or null.</summary>
    public RectElement? Fill
    {
        get => fill;
        set
        {
            fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>An element anchored horizontally at the value, or null.</summary>
    public RectElement? Handle
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>Whether the pointer would move the value now: enabled, active, its own switch on and every group above accepting input.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInput(GameObject);

    /// <summary>Sets the value (kept within the range) without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <inheritdoc />
    public void OnPointerDown(in PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <inheritdoc />
    public void OnBeginDrag(in PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <inheritdoc />
    public void OnDrag(in PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <inheritdoc />
    public void OnEndDrag(in PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screenPosition)
    {
        if (!IsInteractable || GetComponent<RectElement>() is not { } element)
        {
            return;
        }

        var rect = element.ScreenRect;
        if (rect.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (screenPosition.X - rect.X) / rect.Width;
    }

    private float Clamp(float v)
    {
        // A range given backwards is still a range; clamping must not throw on it.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
        {
            return;
        }

        var clamped = Clamp(newValue);
        if (clamped == current)
        {
            return;
        }

        current = clamped;
        UpdateVisuals();
        if (notify)
        {
            ValueChanged?.Invoke(current);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (fill is not null)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }

        if (handle is not null)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
