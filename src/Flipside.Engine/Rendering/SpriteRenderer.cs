using System.Numerics;

namespace Flipside.Engine;

/// <summary>Draws a procedural shape centred on its object, scaled by the object's world scale, with a colour, a material and a sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The shape.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Offset of the shape's centre in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Corner radius of a rounded rectangle, as a fraction (0 to 1) of the shorter side's half.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>The colour, multiplied with the material's.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The shared material (null: plain colour).</summary>
    public Material? Material { get; set; }

    /// <summary>Lower orders are drawn first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the host draws it (together with activity).</summary>
    public bool Visible { get; set; } = true;

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Rendering.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Rendering.Remove(this);
}
