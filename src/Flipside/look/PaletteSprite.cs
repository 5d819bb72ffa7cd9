using Flipside.Engine;

namespace Flipside.Look;

/// <summary>Colours a sprite in the world with one colour of the current palette, as the mixer writes it into a shared material.</summary>
public sealed class PaletteSprite : Component
{
    private SpriteRenderer? sprite;
    private Color applied = new(-1f, -1f, -1f, -1f);

    /// <summary>The material the mixer writes.</summary>
    public Material? source;

    /// <summary>Its colour parameter ("_ColorUp").</summary>
    public string parameter = "_ColorUp";

    /// <summary>Opacity of the sprite (the palette's own alpha times this).</summary>
    public float alpha = 1f;

    /// <summary>Brightness over the palette colour, for a mark that flashes.</summary>
    public float boost = 1f;

    /// <inheritdoc />
    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        Apply();
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (sprite is null || source is null || !source.Colors.TryGetValue(parameter, out var c))
        {
            return;
        }

        var color = new Color(MathF.Min(1f, c.R * boost), MathF.Min(1f, c.G * boost), MathF.Min(1f, c.B * boost), c.A * alpha);
        if (color != applied)
        {
            applied = color;
            sprite.Color = color;
        }
    }
}
