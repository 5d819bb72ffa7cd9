namespace Flipside.Languages;

/// <summary>The languages the game ships, in the order the options screen steps through them.</summary>
public static class GameLanguages
{
    /// <summary>Simplified Chinese, English, French, Portuguese, Spanish.</summary>
    public static readonly IReadOnlyList<string> Codes = ["zh", "en", "fr", "pt", "es"];
}
