namespace Flipside.Engine;

/// <summary>Fills its element's rectangle with a procedural shape in a colour, optionally through a shared material.</summary>
public sealed class Image : Component
{
    /// <summary>The colour; the host multiplies its alpha by the element's effective opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The shared material (null: plain colour).</summary>
    public Material? Material { get; set; }

    /// <summary>The shape, stretched to the element's rectangle.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, as a fraction (0 to 1) of the shorter side's half.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>How much of a ring is drawn (0 to 1): the part left runs clockwise from its hand up to twelve o'clock.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Whether the image catches the pointer (false: it is only drawn).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Whether the image is a dim over the screen: a plain colour laid over everything drawn before it. A host may
    /// fold it into the colours of what lies under it instead of drawing one more screen-sized layer; the picture is
    /// the same.
    /// </summary>
    public bool IsDim { get; set; }
}
