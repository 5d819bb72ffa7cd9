/*
 * Feeds small CSV texts to TermsFile.Parse and checks the rows it returns or the message of the
 * InvalidDataException it throws. Most inputs are the shared Header plus a few rows, and Codes
 * tells the parser which languages to expect and in which order. The strict flag separates the
 * tests: with it a gap in the translations is an error, without it the gap is logged and
 * LocalizationPackage falls back to English. The last test therefore passes the rows on to a
 * package and listens to the process-wide Log while it parses.
 */
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Tests.Languages;

public sealed class TermsFileTests
{
    /// <summary>
    /// The order differs from Header on purpose: zh comes before en here but after it in the file,
    /// so a parser that copied cells by position would fail.
    /// </summary>
    private static readonly string[] Codes = ["zh", "en", "fr", "pt", "es"];

    private const string Header = "term,en,zh,fr,pt,es\n";

    [Fact]
    public void ColumnsAreMatchedByCodeAndQuotedCellsKeepCommasQuotesAndLineBreaks()
    {
        var rows = TermsFile.Parse(
            Header +
            "DYNAMIC/BEST_DISTANCE,Best {0} m,最佳 {0} 米,\"Record : {0} m\",Recorde: {0} m,Récord: {0} m\n" +
            "\n" +
            "SENTENCES/QUOTE,\"Say \"\"hi\"\", then\nrun\",说,Dis,Diga,Di\n" +
            "SENTENCES/PAGE,Page {0} of {1},第 {0} 页，共 {1} 页,Page {0} sur {1},Página {0} de {1},{1} páginas: {0}\n",
            "terms.csv", Codes, strict: true);

        // The blank line gives no row, and the line break inside the quoted cell does not split
        // QUOTE in two.
        Assert.Equal(3, rows.Count);
        // Values follow Codes, so index 0 is zh and index 1 is en.
        Assert.Equal(["最佳 {0} 米", "Best {0} m", "Record : {0} m", "Recorde: {0} m", "Récord: {0} m"], rows[0].Value);
        Assert.Equal("Say \"hi\", then\nrun", rows[1].Value[1]);
    }

    [Theory]
    [InlineData("word,en,zh,fr,pt,es\nA,a,a,a,a,a\n", "line 1, column 'word'")]
    [InlineData("term,en,zh,fr,pt\nA,a,a,a,a\n", "line 1, column 'es': the language has no column")]
    [InlineData("term,en,zh,fr,pt,es,de\nA,a,a,a,a,a,a\n", "line 1, column 'de'")]
    [InlineData("term,en,zh,fr,pt,es,fr\nA,a,a,a,a,a,a\n", "line 1, column 'fr': the language 'fr' has two columns")]
    [InlineData("term,zh,fr,pt,es\nA,a,a,a,a\n", "column 'en'")]
    [InlineData(Header + "A,a,a,a,a,a\nB,b,b,b,b,b\nA,c,c,c,c,c\n", "line 4, column 'term': the term 'A' is given twice (first on line 2)")]
    [InlineData(Header + "A,a,a,,a,a\n", "line 2, column 'fr': the term 'A' has no translation")]
    [InlineData(Header + "A,a,a,a\n", "line 2, column 'pt': the row of 'A' has no cell")]
    [InlineData(Header + "A,,a,a,a,a\n", "line 2, column 'en'")]
    [InlineData(Header + ",a,a,a,a,a\n", "line 2, column 'term': the term is empty")]
    [InlineData(Header + "A,a,a,a,a,a\nF,Best {0} m,最佳 {0} 米,Record : {0} m,Recorde: m,Récord: {0} m\n", "line 3, column 'pt': the format term 'F'")]
    [InlineData(Header + "F,Best {0} m,最佳 {1} 米,Record : {0} m,Recorde: {0} m,Récord: {0} m\n", "line 2, column 'zh'")]
    [InlineData(Header + "F,Best {0} m,最佳 {0} 米},Record : {0} m,Recorde: {0} m,Récord: {0} m\n", "line 2, column 'zh'")]
    [InlineData(Header + "P,Page {0} of {1},第 {0} 页，共 {1} 页,Page {0} sur {1},Página {0} de {1},Página {0}\n", "line 2, column 'es': the format term 'P' must hold {0}, {1}")]
    [InlineData(Header + "P,Page {0} of {2},a {0} {2},b {0} {2},c {0} {2},d {0} {2}\n", "line 2, column 'en'")]
    [InlineData("", "line 1")]
    public void ABrokenFileNamesTheFileTheLineAndTheColumn(string csv, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => TermsFile.Parse(csv, "content/terms.csv", Codes, strict: true));
        Assert.StartsWith("Terms content/terms.csv, line ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnlessStrictAMissingTranslationOrColumnShowsEnglishWithOneWarning()
    {
        // The log is the process's, and tests beside this one write to it: the lines of this test are its own thread's.
        var warnings = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == thread)
            {
                warnings.Add(line);
            }
        }

        // The finally block below takes the handler off again, or a failed assertion would leave
        // it on the shared log.
        Log.Written += Listen;
        try
        {
            var package = new LocalizationPackage();
            // There is no es column, A has an empty pt cell and B stops after English. That makes
            // 2 gaps for A (pt, es) and 4 for B (zh, fr, pt, es), the 6 in the one warning.
            var rows = TermsFile.Parse("term,en,zh,fr,pt\nA,Run,跑,Cours,\nB,Jump\n", "terms.csv", Codes, strict: false);
            package.SetTerms(Codes, rows);
            package.CurrentLanguageCode = "fr";
            Assert.Equal(["Cours", "Jump"], [package.GetTranslation("A"), package.GetTranslation("B")]);
            package.CurrentLanguageCode = "es";
            Assert.Equal("Run", package.GetTranslation("A"));
        }
        finally
        {
            Log.Written -= Listen;
        }

        var warning = Assert.Single(warnings);
        Assert.Contains("6 translations are missing", warning, StringComparison.Ordinal);
        Assert.Contains("B (fr)", warning, StringComparison.Ordinal);

        // A broken format is never waved through.
        Assert.Throws<InvalidDataException>(() => TermsFile.Parse(Header + "F,Best {0} m,最佳,,,\n", "terms.csv", Codes, strict: false));
    }
}
