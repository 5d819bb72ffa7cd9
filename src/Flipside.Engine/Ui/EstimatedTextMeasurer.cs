using System.Numerics;

namespace Flipside.Engine;

/// <summary>The headless stand-in for font metrics: every glyph half the font size wide, lines one font size high.</summary>
internal sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, string fontName, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
            }
            else
            {
                current++;
                longest = Math.Max(longest, current);
            }
        }

        return new Vector2(longest * fontSize * 0.5f, lines * fontSize);
    }
}
