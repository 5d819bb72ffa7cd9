using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.UI;

/// <summary>Setting a text the game builds from a term: its value, then the current language's font for it.</summary>
public static class Texts
{
    /// <summary>Shows a value made from a term, in the current language's font.</summary>
    public static void SetTerm(Text text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Value = value;
        Localization.ApplyFont(text);
    }
}
