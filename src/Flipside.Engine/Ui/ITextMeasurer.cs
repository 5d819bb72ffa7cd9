using System.Numerics;

namespace Flipside.Engine;

/// <summary>Measures text as the host will draw it; the host sets one on <see cref="UiSystem.TextMeasurer"/> once its fonts are loaded.</summary>
public interface ITextMeasurer
{
    /// <summary>The size in interface pixels of a text drawn in a font at a size (lines split at '\n').</summary>
    Vector2 Measure(string text, string fontName, float fontSize);
}
