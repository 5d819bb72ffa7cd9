/*
 * Compares the characters of the shipped terms with the character maps of the shipped font files.
 * The theory runs once per language: it takes the font names from the terms under "FONTS/", finds
 * each file through FontFolder, reads its FontCharacterMap and looks up every character the
 * language can show. A second test covers the characters that are drawn without passing through a
 * term.
 */
using System.Text;
using Flipside.Languages;

namespace Flipside.Tests.Languages;

/// <summary>The shipped terms against the shipped fonts: every character a language shows is drawn by its fonts.</summary>
public sealed class TranslationFontTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static LocalizationPackage ShippedTerms()
    {
        var package = new LocalizationPackage();
        TermsFile.Load(package, Path.Combine(Content, TermsFile.RelativePath), GameLanguages.Codes, strict: false);
        return package;
    }

    public static TheoryData<string> Languages() => [.. GameLanguages.Codes];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCharacterOfALanguageIsInEachOfItsFonts(string language)
    {
        var package = ShippedTerms();
        var fonts = new FontFolder(Path.Combine(Content, "fonts"));
        // A font is itself a translated term: the text of a "FONTS/" term in a language is the
        // name of the font to use there.
        var fontTerms = package.Terms.Where(t => t.StartsWith("FONTS/", StringComparison.Ordinal)).ToList();
        // This also proves the list is not empty, without which the loop would check nothing.
        Assert.Contains(LocalizationUtils.BodyFontTerm, fontTerms);

        var missing = new StringBuilder();
        foreach (var fontTerm in fontTerms)
        {
            Assert.True(package.TryGetText(fontTerm, language, out var name), $"{fontTerm} names no font for {language}");
            var font = fonts.Find(name);
            Assert.True(font is not null, $"{fontTerm} names '{name}' for {language}, which is not in content/fonts");
            var map = FontCharacterMap.Read(font!.Path);
            foreach (var term in package.Terms)
            {
                // What a language has no text for is shown in English, in the same font.
                if (!package.TryGetText(term, language, out var text))
                {
                    package.TryGetText(term, LocalizationPackage.FallbackLanguage, out text);
                }

                // Runes join surrogate pairs, so a character beyond U+FFFF is looked up as one
                // code point.
                foreach (var rune in text.EnumerateRunes())
                {
                    // A line break moves the text to a new line and needs no glyph.
                    if (rune.Value != '\n' && !map.Contains(rune.Value))
                    {
                        missing.Append($"{term}: '{rune}' (U+{rune.Value:X4}) not in {name}; ");
                    }
                }
            }
        }

        Assert.True(missing.Length == 0, missing.ToString());
    }

    [Fact]
    public void TheDigitsAndTheUnitsDrawnWithoutATermAreInEveryFont()
    {
        // The pattern takes in .ttf and .otf files alike.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "fonts"), "*.?tf"))
        {
            var map = FontCharacterMap.Read(file);
            // The blanks between the characters are checked too, so each font must also map the
            // space.
            foreach (var c in "0123456789 m s + x = . , : ! ? - ( ) / %")
            {
                Assert.True(map.Contains(c), $"'{c}' is not in {Path.GetFileName(file)}");
            }
        }
    }
}
