/*
 * Checks what loading and saving do when the preferences file on disk is damaged. Each test writes
 * raw files into the fixture's folder, reopens the game state on them, and drives the static
 * GameServices through Load and Save, which pump the queue until the callback has answered.
 * Results are read straight from disk, where prefs.json is the current file, .bak the previous
 * good one and .damaged the copy set aside. Files must be written before Reopen and Load, because
 * the tests expect the load to decide which file counts.
 */
using System.Text;
using System.Text.Json;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Progress;

/// <summary>A damaged save on disk, beside a good backup: the progress comes back and nothing the player had is destroyed.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class DamagedSaveTests : IDisposable
{
    private readonly ProgressFixture fixture = new();
    private readonly ErrorLog log = new();

    public void Dispose()
    {
        log.Dispose();
        fixture.Dispose();
    }

    private string PrefsPath => Path.Combine(fixture.Folder, "prefs.json");

    public static TheoryData<string, string> DamagedFiles()
    {
        var good = AESHMAC.SimpleEncryptWithPassword(ProgressFixture.Played().ToJson(), ProgressFixture.Password);
        var flipped = Convert.FromBase64String(good);
        // Turns over one bit inside the decoded bytes and encodes them again, so the text stays
        // valid Base64 and the damage can only show when the sealed data is opened.
        flipped[40] ^= 0x04;
        // The first string does more than label a case: names starting with "invalid UTF-8" make
        // the test write the file as Latin-1, so a renamed case could lose its bad byte. The
        // renamed key swaps "a" (0x61) for a backtick (0x60), a change of one bit.
        return new TheoryData<string, string>
        {
            { "a flipped bit", Prefs(JsonSerializer.Serialize(Convert.ToBase64String(flipped))) },
            { "another password", Prefs(JsonSerializer.Serialize(AESHMAC.SimpleEncryptWithPassword("{\"RunCount\":1}", "someone else's password"))) },
            { "not Base64", Prefs("\"not*base64\"") },
            { "a number", Prefs("12") },
            { "an empty text", Prefs("\"\"") },
            { "an array", Prefs("[1,2]") },
            { "a renamed key", "{\"dat`\":" + JsonSerializer.Serialize(good) + ",\"SFX\":10}" },
            { "invalid UTF-8 in the value", "{\"data\":\"" + good[..20] + "\u00FF" + good[20..] + "\",\"SFX\":10}" },
            { "invalid UTF-8 in a key", "{\"d\u00FFta\":" + JsonSerializer.Serialize(good) + ",\"SFX\":10}" },
            { "broken JSON", "{\"data\":" + JsonSerializer.Serialize(good) },
        };

        static string Prefs(string data) => "{\"data\":" + data + ",\"SFX\":10}";
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedSaveLoadsTheBackupKeepsTheDamagedCopyAndNeverCostsTheBackup(string damage, string damagedFile)
    {
        var backup = ProgressFixture.Played();
        WriteBackup(backup);

        // Latin-1 turns each \u00FF into the single byte 0xFF, which no UTF-8 text holds.
        var bytes = damage.StartsWith("invalid UTF-8", StringComparison.Ordinal) ? Encoding.Latin1.GetBytes(damagedFile) : Encoding.UTF8.GetBytes(damagedFile);
        // The exact bytes are kept for comparison with the .damaged copy, since decoding to text
        // and back would replace an invalid 0xFF.
        File.WriteAllBytes(PrefsPath, bytes);

        var record = fixture.Reopen();
        Load();

        Assert.Equal(backup.ToJson(), record.ToJson());
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(fixture.Folder, StringComparison.Ordinal));

        // Two saves: neither the first nor the second may push the good backup out with the damaged file or a near-empty record.
        record.RunCount += 1;
        Save();
        record.RunCount += 1;
        Save();

        // The byte comparison runs after both saves, so it also fails if the second save
        // overwrites the damaged copy with a newer file.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".damaged"));
        // The backup may hold the old progress or that of the first save, so a lower bound is
        // checked. The main file must hold exactly both increments.
        Assert.True(OpenRunCount(PrefsPath + ".bak") >= backup.RunCount, $"{damage}: the backup lost its progress");
        Assert.Equal(backup.RunCount + 2, OpenRunCount(PrefsPath));
        var restarted = fixture.Reopen();
        Load();
        Assert.Equal(backup.RunCount + 2, restarted.RunCount);
    }

    [Fact]
    public void ADamagedSaveWithNoGoodBackupStartsEmptyAndStillKeepsTheDamagedCopy()
    {
        // Ninety bytes encode to 120 valid Base64 characters, so decoding succeeds and opening
        // fails. The backup below fails earlier, at the Base64 itself.
        var damaged = "{\"data\":\"" + Convert.ToBase64String(new byte[90]) + "\"}";
        File.WriteAllText(PrefsPath, damaged);
        File.WriteAllText(PrefsPath + ".bak", "{\"data\":\"not*base64\"}");

        var record = fixture.Reopen();
        Load();
        Assert.Equal(new GameInfo().ToJson(), record.ToJson());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("does not open either", StringComparison.Ordinal));

        record.RunCount = 1;
        Save();
        Assert.Equal(damaged, File.ReadAllText(PrefsPath + ".damaged"));
        Assert.Equal(1, OpenRunCount(PrefsPath));
    }

    [Fact]
    public void ASaveBeforeTheFirstLoadHasJudgedTheFileDoesNotRotateItIntoTheBackup()
    {
        var backup = ProgressFixture.Played();
        WriteBackup(backup);
        File.WriteAllText(PrefsPath, "{\"data\":\"" + Convert.ToBase64String(new byte[90]) + "\"}");

        fixture.Reopen();
        // Changes a setting unrelated to progress and writes the store while the damaged data is
        // still unread. If that write rotated files as usual, the damaged one would replace the
        // good backup before Load could use it.
        fixture.Preferences.SetFloat("Music", 3f);
        fixture.Preferences.Save();
        Load();

        Assert.Equal(backup.ToJson(), fixture.Record.ToJson());
        Assert.Equal(backup.RunCount, OpenRunCount(PrefsPath + ".bak"));
    }

    [Fact]
    public void AStoreWrittenAfterAGoodLoadKeepsThePreviousFileAsTheBackup()
    {
        fixture.Record.RunCount = 3;
        Save();
        var record = fixture.Reopen();
        Load();
        record.RunCount = 4;
        Save();

        // The save of 4 moves the file holding 3 into the backup, so the two files stay exactly
        // one save apart.
        Assert.Equal(3, OpenRunCount(PrefsPath + ".bak"));
        Assert.Equal(4, OpenRunCount(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".damaged"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    private void WriteBackup(GameInfo progress) =>
        File.WriteAllText(PrefsPath + ".bak", "{\"data\":" + JsonSerializer.Serialize(AESHMAC.SimpleEncryptWithPassword(progress.ToJson(), ProgressFixture.Password)) + ",\"SFX\":10}");

    /// <summary>
    /// LoadGame answers through a callback, so the queue is pumped until it has run. The success
    /// value is ignored, and callers check the record instead.
    /// </summary>
    private void Load()
    {
        var loaded = false;
        GameServices.LoadGame(_ => loaded = true);
        fixture.Pump(() => loaded);
    }

    private void Save()
    {
        // Null means no answer yet, which lets the pump tell a failed save from one still pending.
        bool? saved = null;
        GameServices.SaveGame(success => saved = success);
        fixture.Pump(() => saved is not null);
        Assert.True(saved);
    }

    /// <summary>
    /// Opens a file without the preferences store, so the check can't be satisfied by values held
    /// in memory. A missing "data" key throws, and text that doesn't decrypt or parse fails the
    /// assertion with the file name.
    /// </summary>
    private static int OpenRunCount(string file)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(file));
        var json = AESHMAC.SimpleDecryptWithPassword(prefs.RootElement.GetProperty("data").GetString()!, ProgressFixture.Password);
        var record = new GameInfo();
        Assert.True(json is not null && record.FromJsonOverwrite(json), $"{file} does not open");
        return record.RunCount;
    }
}
