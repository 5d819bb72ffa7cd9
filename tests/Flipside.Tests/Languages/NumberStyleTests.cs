/*
 * Checks the grouping, decimal marks and units of numbers in each language. NumberStyle writes the
 * bare number, Units adds the unit through the language's terms, and NumberTexts keeps finished
 * texts for reuse. Language and terms are static, so they are reset around each test. A test that
 * needs the shipped terms loads them itself.
 */
using Flipside.Languages;

namespace Flipside.Tests.Languages;

/// <summary>Numbers and units as each language writes them.</summary>
public sealed class NumberStyleTests : IDisposable
{
    public NumberStyleTests() => Localization.Reset();

    public void Dispose() => Localization.Reset();

    /// <summary>
    /// English and Spanish leave four digits together and group from five, while Chinese, French
    /// and Portuguese group from four. An unknown language is written as English. long.MinValue has
    /// no positive counterpart in a long, so simply negating it before taking the digits would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData("en", 1234L, "1234")]
    [InlineData("en", 12345L, "12,345")]
    [InlineData("en", -1234567L, "-1,234,567")]
    [InlineData("zh", 1234L, "1,234")]
    [InlineData("fr", 1234L, "1\u202f234")]
    [InlineData("fr", 12345L, "12\u202f345")]
    [InlineData("pt", 1234L, "1.234")]
    [InlineData("es", 1234L, "1234")]
    [InlineData("es", 12345L, "12.345")]
    [InlineData("de", 12345L, "12,345")]
    [InlineData("en", 0L, "0")]
    [InlineData("en", long.MinValue, "-9,223,372,036,854,775,808")]
    public void WholeNumbersGroupAsTheLanguageDoes(string language, long value, string shown) =>
        Assert.Equal(shown, NumberStyle.Of(language).Whole(value));

    /// <summary>
    /// 12345.678 is rounded to 12345,68 and 2.0 loses its empty places. -0.001 rounds to zero and
    /// must not keep its minus sign, and NaN is shown as 0.
    /// </summary>
    [Theory]
    [InlineData("en", 12.5, "12.5")]
    [InlineData("fr", 12.5, "12,5")]
    [InlineData("fr", 12345.678, "12\u202f345,68")]
    [InlineData("pt", 2.0, "2")]
    [InlineData("en", -0.001, "0")]
    [InlineData("en", double.NaN, "0")]
    public void DecimalsKeepAtMostTwoPlacesInTheLanguagesMark(string language, double value, string shown) =>
        Assert.Equal(shown, NumberStyle.Of(language).Decimal(value));

    /// <summary>
    /// The fraction is kept as the float has it, and only the marks change with the language.
    /// Grouping follows the same rule as for whole numbers, so 1234.5 stays together in English.
    /// </summary>
    [Theory]
    [InlineData("en", 1234f, "1234")]
    [InlineData("en", 1234.5f, "1234.5")]
    [InlineData("fr", 12345.25f, "12\u202f345,25")]
    [InlineData("en", -0.5f, "-0.5")]
    public void TheShortestFormOfAFloatReadsInTheLanguage(string language, float value, string shown) =>
        Assert.Equal(shown, NumberStyle.Of(language).Shortest(value));

    /// <summary>
    /// The space before the unit belongs to the language: French has a narrow one before the
    /// percent sign, Spanish a full one, and both are no-break spaces so that number and unit stay
    /// on one line. The English score has none, although its distance does.
    /// </summary>
    [Theory]
    [InlineData("en", "57m", "4s", "80%", "12,345 m")]
    [InlineData("zh", "57 米", "4 秒", "80%", "12,345 米")]
    [InlineData("fr", "57\u00a0m", "4\u00a0s", "80\u202f%", "12\u202f345\u00a0m")]
    [InlineData("pt", "57\u00a0m", "4\u00a0s", "80%", "12.345\u00a0m")]
    [InlineData("es", "57\u00a0m", "4\u00a0s", "80\u00a0%", "12.345\u00a0m")]
    public void UnitsAreTermsOfTheLanguage(string language, string score, string countdown, string percent, string distance)
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Localization.CurrentLanguage = language;

        Assert.Equal(score, Units.Score(57));
        Assert.Equal(countdown, Units.Countdown(4));
        Assert.Equal(percent, Units.Percent(80));
        Assert.Equal(distance, Units.WholeDistance(12345));
    }

    [Fact]
    public void WithoutTheTermsTheEnglishFormsStandAndFormatTermsGroupTheirNumbers()
    {
        // The constructor has cleared the terms, so built-in English forms are used. 3725 seconds
        // are 62 minutes and 5 seconds with no step up to hours, and 59.9 is cut to 59, so the
        // seconds do not read 60.
        Assert.Equal("62m 5s", Units.Duration(3725));
        Assert.Equal("0m 59s", Units.Duration(59.9));
        Assert.Equal("1234 m", Units.Distance(1234f));

        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Localization.CurrentLanguage = "fr";
        // Format groups a number put into a term by the rule of the current language, so the
        // caller passes the plain 12000.
        Assert.Equal("Débloquer pour 12\u202f000 âmes", Localization.Format("DYNAMIC/CONSUME_X_SOULS", 12000));
    }

    [Fact]
    public void CachedNumberTextsAreMadeAgainInANewLanguage()
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var texts = new NumberTexts(100000, Units.WholeDistance);
        Assert.Equal("12,345 m", texts.Get(12345));
        Localization.CurrentLanguage = "zh";
        // The number is the same but the language has changed, so the text kept from the English
        // call must be dropped.
        Assert.Equal("12,345 米", texts.Get(12345));
        // Assert.Same compares references: the second call has to return the kept string, not an
        // equal new one.
        Assert.Same(texts.Get(12345), texts.Get(12345));
    }
}
