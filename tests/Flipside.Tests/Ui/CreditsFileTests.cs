/*
 * Checks how the credits text is read: a shipped file that parses into sections of entries,
 * malformed texts, and a missing file. Load takes a folder and Parse takes the text itself, so the
 * malformed cases need no files on disk. Both failure paths must end in an InvalidDataException
 * whose message tells the reader where to look.
 */
using Flipside.Languages;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class CreditsFileTests
{
    [Fact]
    public void TheShippedCreditsNameTheLibrariesAndTheFontsLicence()
    {
        var credits = CreditsFile.Load(Path.Combine(AppContext.BaseDirectory, "content"));

        var entries = credits.Sections.SelectMany(s => s.Entries).ToArray();
        // Exact name matches, so renaming an entry in the credits fails here until this list
        // follows.
        foreach (var name in new[] { "raylib", "Raylib-cs", "System.CommandLine", "NAudio.Core", "NVorbis", "Sep", "Noto Sans" })
        {
            Assert.Contains(entries, e => e.Name == name);
        }

        Assert.Contains(entries, e => e.Licence.Contains("Open Font License", StringComparison.Ordinal));

        // Every heading and every role given as a term must have its text.
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.All(credits.Sections, s => Assert.True(Localization.HasTerm(s.HeadingTerm), s.HeadingTerm));
        // A role holding a slash is taken as a localization term and must resolve; a role without
        // one is plain text and is not looked up.
        Assert.All(entries.Where(e => e.Role.Contains('/')), e => Assert.True(Localization.HasTerm(e.Role), e.Role));
    }

    [Theory]
    [InlineData("raylib | drawing | zlib", "line 1", "before the first section")]
    [InlineData("[SENTENCES/X]\nraylib | zlib", "line 2", "three fields")]
    [InlineData("[SENTENCES/X]\nraylib |  | zlib", "line 2", "none empty")]
    [InlineData("# comment\n\n[SENTENCES/X\nraylib | drawing | zlib", "line 3", "term in brackets")]
    [InlineData("[SENTENCES/X]\n", "credits.txt", "at least one entry")]
    [InlineData("", "credits.txt", "one section")]
    public void AMalformedFileIsRefusedWithItsLine(string text, string where, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => CreditsFile.Parse(text, "credits.txt"));

        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsReportedWithItsPath()
    {
        // The new GUID makes a folder name that does not exist, so Load fails on the missing file.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-no-credits-" + Guid.NewGuid().ToString("N"));

        var e = Assert.Throws<InvalidDataException>(() => CreditsFile.Load(folder));

        Assert.Contains(Path.Combine(folder, CreditsFile.FileName), e.Message, StringComparison.Ordinal);
    }
}
