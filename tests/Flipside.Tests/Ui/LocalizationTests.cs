namespace Flipside.Tests.Ui;

[Collection("GameScene")]
public sealed class LocalizationTests : IDisposable
{
    public LocalizationTests() => Localization.Reset();

    public void Dispose() => Localization.Reset();

    [Fact]
    public void TheShippedTermsAreEnglishAndTheFormatTermsTakeTheirArgument()
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Equal("en", Localization.Table.Languages[0]);
        Assert.Equal("body", Localization.BodyFont);
        foreach (var term in new[] { GameHUD.BestDistanceTerm, GameHUD.CurrentDistanceTerm, ContinueOfferScreen.SoulsChoiceTerm, GameHUD.EndedByTerm })
        {
            Assert.Contains("{0}", Localization.GetTranslation(term), StringComparison.Ordinal);
            Assert.Contains("1234", Localization.Format(term, 1234), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AMissingTranslationFallsBackToEnglishThenToTheTermAndABrokenFormatShowsAsItIs()
    {
        Localization.Use(TermTable.Parse("term,en,fr\nA/ONE,One,Un\nA/TWO,Two,\nA/BAD,Best {1},\n", "test"));
        Localization.CurrentLanguage = "fr";
        Assert.Equal("Un", Localization.GetTranslation("A/ONE"));
        Assert.Equal("Two", Localization.GetTranslation("A/TWO"));
        Assert.Equal("A/NONE", Localization.GetTranslation("A/NONE"));
        Assert.Equal("Best {1}", Localization.Format("A/BAD", 3));
    }

    [Theory]
    [InlineData("name,en\nA,a\n", "line 1")]
    [InlineData("term\nA\n", "line 1")]
    [InlineData("term,en,en\nA,a,b\n", "line 1")]
    [InlineData("term,en\nA,a\nA,b\n", "line 3")]
    [InlineData("term,en\n,a\n", "line 2")]
    [InlineData("term,en\nA,a,b\n", "terms.csv")]
    public void ABrokenTermsFileIsAnErrorNamingTheFileAndTheLine(string csv, string where)
    {
        var e = Assert.Throws<InvalidDataException>(() => TermTable.Parse(csv, "terms.csv"));
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("Terms 'terms.csv'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void QuotedCellsKeepTheirCommasAndQuotes()
    {
        var table = TermTable.Parse("term,en\nA,\"Hello, \"\"you\"\"\"\n", "test");
        Assert.True(table.TryGet("A", "en", out var text));
        Assert.Equal("Hello, \"you\"", text);
    }
}
