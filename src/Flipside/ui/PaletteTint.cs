using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Colours an interface image or text with one colour of the current palette, as the colour mixer writes it into a
/// shared material, so the interface blends with the world. Only a changed colour is written.
/// </summary>
public sealed class PaletteTint : Component
{
    private Image? image;
    private Text? text;
    private Color applied = new(-1f, -1f, -1f, -1f);

    /// <summary>The material the mixer writes.</summary>
    public Material? source;

    /// <summary>Its colour parameter ("_ColorUp").</summary>
    public string parameter = Text.FaceColorParameter;

    /// <summary>Opacity of the tint (the palette's own alpha times this).</summary>
    public float alpha = 1f;

    /// <summary>How far towards white the colour is lifted (0 none, 1 white), for highlights.</summary>
    public float lighten;

    /// <inheritdoc />
    protected override void Awake()
    {
        image = GetComponent<Image>();
        text = GetComponent<Text>();

        // A tint switched off before its element first showed (a button drawn unavailable) must not colour it on
        // waking; an enabled one is applied by OnEnable right after.
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Someone else may have coloured the element while the tint was off (a button drawn unavailable).
        applied = new Color(-1f, -1f, -1f, -1f);
        Apply();
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (source is null || !source.Colors.TryGetValue(parameter, out var c))
        {
            return;
        }

        var color = new Color(c.R + ((1f - c.R) * lighten), c.G + ((1f - c.G) * lighten), c.B + ((1f - c.B) * lighten), c.A * alpha);
        if (color == applied)
        {
            return;
        }

        applied = color;
        if (image is not null)
        {
            image.Color = color;
        }
        else if (text is not null)
        {
            text.Color = color;
        }
    }
}
