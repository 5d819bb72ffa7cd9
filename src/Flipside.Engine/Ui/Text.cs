using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// A line (or lines, split at '\n') of text drawn in its element's rectangle. The face colour lives in the material's
/// "_FaceColor" parameter, so a palette can recolour every text that shares a material; <see cref="Color"/> tints it.
/// </summary>
public sealed class Text : Component
{
    /// <summary>Name of the material colour parameter that holds the face colour.</summary>
    public const string FaceColorParameter = "_FaceColor";

    private string value = string.Empty;

    /// <summary>The text shown (null reads as empty).</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    /// <summary>The font's name, as the host loaded it (a file in content/fonts without its ending).</summary>
    public string FontName { get; set; } = "body";

    /// <summary>Height of a line in interface pixels.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>A tint multiplied with the face colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The shared text material holding "_FaceColor" (null: the tint alone).</summary>
    public Material? Material { get; set; }

    /// <summary>Where the text sits in the element's rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Where the text sits while the screen is portrait (see <see cref="UiSystem.IsPortrait"/>); null: <see cref="Alignment"/>.</summary>
    public TextAlignment? PortraitAlignment { get; set; }

    /// <summary>The alignment in force on the current screen.</summary>
    public TextAlignment CurrentAlignment => PortraitAlignment is { } portrait && Scene.Ui.IsPortrait ? portrait : Alignment;

    /// <summary>The outline's colour, drawn with the glyphs in the same pass (clear: no outline).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>How far the outline reaches past the glyphs' edges, in interface pixels.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// A drop under the outline: it also takes the glyphs moved by this many interface pixels (y down), for a text that
    /// stands off what is behind it. Zero: an even outline.
    /// </summary>
    public Vector2 OutlineOffset { get; set; }

    /// <summary>Whether the text is drawn with an outline.</summary>
    public bool HasOutline => OutlineColor.A > 0f && (OutlineWidth > 0f || OutlineOffset != Vector2.Zero);

    /// <summary>The colour to draw with: the material's face colour (white when it has none) times the tint.</summary>
    public Color FaceColor =>
        Material is { } m && m.Colors.TryGetValue(FaceColorParameter, out var face) ? face * Color : Color;

    /// <summary>The size of the current text in this font, as the host's measurer (or the headless estimate) gives it.</summary>
    public Vector2 Measure() => Scene.Ui.TextMeasurer.Measure(value, FontName, FontSize);
}
