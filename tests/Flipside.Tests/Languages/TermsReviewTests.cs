/*
 * Loads the shipped terms into a LocalizationPackage and searches every text for mistakes that
 * still load. Each review test walks the package's terms, gathers all offending texts in a
 * StringBuilder and fails once with the full list, so one run shows everything to correct. The
 * rules rest on two generated regexes and the Placeholders helper, and two theories try these on
 * short samples, so that a clean result on the shipped terms means something. The character test
 * also reads the characters file, because the names to look for come from there.
 */
using System.Text;
using System.Text.RegularExpressions;
using Flipside.Languages;
using Flipside.Look;

namespace Flipside.Tests.Languages;

/// <summary>
/// What a reviewer of the shipped translations looks for and the loader lets through: French spacing, placeholders
/// that differ between languages, and characters called something else than their name.
/// </summary>
public sealed partial class TermsReviewTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loading without strict keeps a missing translation from stopping the review; the tests then
    /// pass over a language for which TryGetText returns false.
    /// </summary>
    private static LocalizationPackage ShippedTerms()
    {
        var package = new LocalizationPackage();
        TermsFile.Load(package, Path.Combine(Content, TermsFile.RelativePath), GameLanguages.Codes, strict: false);
        return package;
    }

    [Fact]
    public void FrenchPunctuationHasANoBreakSpaceNotAnOrdinaryOne()
    {
        var package = ShippedTerms();
        var found = new StringBuilder();
        foreach (var term in package.Terms)
        {
            if (package.TryGetText(term, "fr", out var text) && FrenchOrdinarySpace().IsMatch(text))
            {
                found.Append($"{term}: '{text}'; ");
            }
        }

        Assert.True(found.Length == 0, "An ordinary space before : ! ? » or after « (use U+00A0): " + found);
    }

    [Theory]
    [InlineData("Record : {0} m", true)]
    [InlineData("Nouveau record !", true)]
    [InlineData("Continuer ?", true)]
    [InlineData("Le nom « {0} » est pris.", true)]
    [InlineData("Record\u00a0: {0} m", false)]
    [InlineData("Le nom «\u00a0{0}\u00a0» est pris\u202f!", false)]
    [InlineData("Pause / retour", false)]
    public void TheFrenchRuleSeesOnlyOrdinarySpaces(string text, bool faulty) =>
        Assert.Equal(faulty, FrenchOrdinarySpace().IsMatch(text));

    [Fact]
    public void EveryTranslationHoldsTheSamePlaceholdersAsEnglish()
    {
        var package = ShippedTerms();
        var found = new StringBuilder();
        foreach (var term in package.Terms)
        {
            package.TryGetText(term, LocalizationPackage.FallbackLanguage, out var english);
            // English is the reference: each language must give the same joined string.
            var expected = Placeholders(english);
            foreach (var language in GameLanguages.Codes)
            {
                if (package.TryGetText(term, language, out var text) && Placeholders(text) != expected)
                {
                    found.Append($"{term} ({language}): '{text}' against '{english}'; ");
                }
            }
        }

        Assert.True(found.Length == 0, found.ToString());
    }

    /// <summary>
    /// Order and position do not count, since "{1} sur {0}" also reduces to "0 1". A repeat does
    /// not stand in for a missing argument: "{0} sur {0}" reduces to "0" and differs from "0 1".
    /// </summary>
    [Theory]
    [InlineData("Best {0} m", "{0} 最佳", true)]
    [InlineData("{0} of {1}", "{1} sur {0}", true)]
    [InlineData("{[GAME]} developers", "L'équipe de {[GAME]}", true)]
    [InlineData("Keep going!", "Plus que {0} !", false)]
    [InlineData("{0} of {1}", "{0} sur {0}", false)]
    [InlineData("{[GAME]} developers", "L'équipe du jeu", false)]
    public void PlaceholdersCompareAsSets(string english, string translation, bool same) =>
        Assert.Equal(same, Placeholders(english) == Placeholders(translation));

    [Fact]
    public void ACharacterIsCalledByItsNameInEveryLanguage()
    {
        var package = ShippedTerms();
        var names = CharacterLoader.LoadFile(Path.Combine(Content, CharacterLoader.FileName), new LookMaterials())
            .Select(c => "SOULS/" + c.soulName)
            .ToList();
        // With no names the loops below would check nothing and the test would pass.
        Assert.NotEmpty(names);

        var found = new StringBuilder();
        foreach (var nameTerm in names)
        {
            Assert.True(package.TryGetText(nameTerm, LocalizationPackage.FallbackLanguage, out var englishName), $"{nameTerm} has no English text");
            // The word boundaries keep a name from matching inside a longer word, and Escape keeps
            // its characters from acting as regex syntax.
            var mention = new Regex($@"\b{Regex.Escape(englishName)}\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
            // The name's own term is left out, as it is what the others are compared with.
            foreach (var term in package.Terms.Where(t => t != nameTerm))
            {
                package.TryGetText(term, LocalizationPackage.FallbackLanguage, out var english);
                // Only a term whose English text mentions the character has to mention it in the
                // other languages.
                if (!mention.IsMatch(english))
                {
                    continue;
                }

                foreach (var language in GameLanguages.Codes)
                {
                    package.TryGetText(nameTerm, language, out var name);
                    // This looks for a plain substring, so a translation may attach endings or
                    // articles to the name.
                    if (package.TryGetText(term, language, out var text) && !text.Contains(name, StringComparison.OrdinalIgnoreCase))
                    {
                        found.Append($"{term} ({language}) names {englishName} without '{name}': '{text}'; ");
                    }
                }
            }
        }

        Assert.True(found.Length == 0, found.ToString());
    }

    // Every {...} of a text, numbered arguments and named parameters alike, in order and without repeats.
    private static string Placeholders(string text) =>
        string.Join(" ", Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal));

    /// <summary>
    /// The blanks in the pattern are ordinary spaces (U+0020), so U+00A0 and U+202F in the same
    /// places do not match.
    /// </summary>
    [GeneratedRegex(@" [:!?»]|« ")]
    private static partial Regex FrenchOrdinarySpace();

    /// <summary>
    /// Group 1 keeps just the number or the bracketed name, so a format suffix is ignored: "{0:N1}"
    /// yields "0" and "{[GAME]}" yields "[GAME]".
    /// </summary>
    [GeneratedRegex(@"\{(\d+|\[[^\]]*\])[^}]*\}")]
    private static partial Regex Placeholder();
}
