/*
 * Checks the localization tables and how they fall back: shipped terms, format strings, and the
 * fonts that go with a language. Localization is static, so the constructor and Dispose both reset
 * it; xUnit makes a new instance for each test, which keeps one test's language and terms out of
 * the next. Each test therefore loads or sets the terms it needs first.
 */
using Flipside.Languages;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class LocalizationTests : IDisposable
{
    public LocalizationTests() => Localization.Reset();

    public void Dispose() => Localization.Reset();

    [Fact]
    public void TheShippedTermsLoadAndTheFormatTermsTakeTheirArgument()
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Equal(GameLanguages.Codes, LocalizationUtils.GetLanguageCodes());
        Assert.Equal("body", Localization.BodyFont);
        foreach (var term in new[] { MainMenuScreen.BestDistanceTerm, MainMenuScreen.CurrentDistanceTerm, ContinueOfferScreen.SoulsChoiceTerm, FinalScoreScreen.EndedByTerm })
        {
            Assert.Contains("{0}", Localization.GetTranslation(term), StringComparison.Ordinal);
            Assert.Contains("1234", Localization.Format(term, 1234), StringComparison.Ordinal);
        }

        Localization.CurrentLanguage = "zh";
        Assert.Equal("body-zh", Localization.BodyFont);
        Assert.Equal("heading-zh", Localization.FontOf(Localization.HeadingFontTerm)?.Name);
    }

    [Fact]
    public void ABrokenFormatShowsAsItIs()
    {
        // French has an empty text, so the lookup falls back to the English "Best {1}". That asks
        // for a second argument while only one is passed, and the failed formatting must return
        // the raw text instead of throwing.
        Localization.Package.SetTerms(["en", "fr"], [KeyValuePair.Create("A/BAD", new[] { "Best {1}", "" })]);
        Localization.CurrentLanguage = "fr";
        Assert.Equal("Best {1}", Localization.Format("A/BAD", 3));
    }

    [Fact]
    public void ATextWhoseFontTermNamesNoFontKeepsItsFont()
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var scene = new Flipside.Engine.Scene(1);
        var text = new Flipside.Engine.GameObject(scene, "Label").AddComponent<Flipside.Engine.Text>();
        text.FontName = "heading";
        // An unknown font term leaves the font alone, while leaving the term out, as below, sets
        // the language's body font.
        Localization.ApplyFont(text, "FONTS/NO_SUCH_FONT");
        Assert.Equal("heading", text.FontName);
        Localization.ApplyFont(text);
        Assert.Equal("body", text.FontName);
    }
}
