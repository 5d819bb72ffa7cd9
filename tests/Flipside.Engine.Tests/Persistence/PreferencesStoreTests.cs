/*
 * Exercises PreferencesStore against real files in a temporary folder that is removed after each
 * test. The store keeps values in memory until Save writes prefs.json, and the previous good file
 * becomes prefs.json.bak. Tests typically save twice to obtain a known backup, damage or block a
 * file by hand, then open a second store on the same folder to see what a restart would read.
 * Others cover snapshots written out of order and values whose owner must approve them before
 * their file may become the backup.
 */
using System.Text.Json;

namespace Flipside.Engine.Tests.Persistence;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveASaveAndReopenInTheDocumentedFileForm()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "sealed+text/é");
        store.SetFloat("SFX", 7.25f);
        store.SetFloat("Music", 0.1f);
        store.SetString("lang", "zh");
        store.Save();

        var reopened = new PreferencesStore(folder.Path);
        Assert.Equal("sealed+text/é", reopened.GetString("data"));
        Assert.Equal(7.25f, reopened.GetFloat("SFX"));
        Assert.Equal(0.1f, reopened.GetFloat("Music"));
        Assert.Equal("zh", reopened.GetString("lang"));

        // Parsing the raw file checks the format itself, which a round trip through the store
        // could not: strings stay JSON strings, floats are numbers, and keys keep the order in
        // which they were first set.
        using var file = JsonDocument.Parse(File.ReadAllBytes(folder.File("prefs.json")));
        Assert.Equal(JsonValueKind.String, file.RootElement.GetProperty("data").ValueKind);
        Assert.Equal(JsonValueKind.Number, file.RootElement.GetProperty("SFX").ValueKind);
        Assert.Equal(["data", "SFX", "Music", "lang"], file.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void KindsDefaultsAndDeletionBehaveLikeAKeyValueStore()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("lang", "fr");
        store.SetFloat("SFX", 3f);

        // A value of the other kind counts as missing, so the caller's default comes back without
        // any conversion, although HasKey still reports the key.
        Assert.Equal(10f, store.GetFloat("lang", 10f));
        Assert.Equal("none", store.GetString("SFX", "none"));
        Assert.Equal(10f, store.GetFloat("Music", 10f));
        Assert.True(store.HasKey("lang"));

        // Setting a key replaces its kind as well: lang held the string fr and now reads as a
        // float.
        store.SetFloat("lang", 2f);
        Assert.Equal(2f, store.GetFloat("lang"));
        store.DeleteKey("SFX");
        Assert.False(store.HasKey("SFX"));
        store.Save();
        Assert.False(new PreferencesStore(folder.Path).HasKey("SFX"));

        store.DeleteAll();
        store.Save();
        Assert.False(new PreferencesStore(folder.Path).HasKey("lang"));
    }

    [Fact]
    public void NothingIsWrittenBeforeSave()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetFloat("SFX", 1f);
        Assert.False(File.Exists(folder.File("prefs.json")));
        Assert.True(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANonFiniteFloatIsRefused(float value)
    {
        var store = new PreferencesStore(folder.Path);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("SFX", value));
        // The refusal comes before anything is stored, so the key does not appear with a bad or
        // default value.
        Assert.False(store.HasKey("SFX"));
    }

    /// <summary>
    /// Ways a file can fail to load: empty, cut off in mid-string, a root that is not an object,
    /// plain binary, and invalid UTF-8 in a value and in a key. In the last, 0xC3 opens a two-byte
    /// sequence but 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Array.Empty<byte>(),
        "{\"data\":\"abc"u8.ToArray(),
        "[1,2]"u8.ToArray(),
        new byte[] { 0xFF, 0x00, 0x13, 0x37 },
        System.Text.Encoding.Latin1.GetBytes("{\"data\":\"ab\u00FFcd\"}"),
        new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableCurrentFileFallsBackToThePreviousGoodOne(byte[] damage)
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "first");
        store.Save();
        // The second save is what moves the first file to the backup; without it there would be
        // nothing to fall back to.
        store.SetString("data", "second");
        store.Save();
        File.WriteAllBytes(folder.File("prefs.json"), damage);

        // Must exist before the store is opened, since the warning is logged while loading and the
        // capture sees only lines written after it subscribes.
        using var log = new LogCapture(folder.Path);
        var reopened = new PreferencesStore(folder.Path);

        Assert.Equal("first", reopened.GetString("data"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void EverythingUnreadableReadsAsEmptyWithOneWarning(byte[] damage)
    {
        File.WriteAllBytes(folder.File("prefs.json"), damage);
        File.WriteAllBytes(folder.File("prefs.json.bak"), damage);

        using var log = new LogCapture(folder.Path);
        var store = new PreferencesStore(folder.Path);

        Assert.False(store.HasKey("data"));
        // Two files fail here, yet one warning in total is expected.
        Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);
    }

    [Fact]
    public void AFirstStartIsEmptyAndSilent()
    {
        using var log = new LogCapture(folder.Path);
        // The folder itself is missing, which is a normal first start and not a fault. Opening
        // logs nothing, and the later Save creates the folder.
        var store = new PreferencesStore(Path.Combine(folder.Path, "not-yet-made"));
        Assert.False(store.HasKey("data"));
        Assert.Empty(log.Lines);
        store.SetFloat("SFX", 1f);
        store.Save();
        Assert.True(File.Exists(Path.Combine(folder.Path, "not-yet-made", "prefs.json")));
    }

    [Fact]
    public void SavingAfterAFallbackNeverMakesTheDamagedFileTheBackup()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "good");
        store.Save();
        store.SetString("data", "newer");
        store.Save();
        File.WriteAllText(folder.File("prefs.json"), "{broken");

        var recovered = new PreferencesStore(folder.Path);
        // Recovering from the backup counts as an unsaved change, because prefs.json on disk still
        // holds the damaged text and needs rewriting.
        Assert.True(recovered.HasUnsavedChanges);
        // This save must leave the backup alone. If it moved {broken into prefs.json.bak, damaging
        // the current file again would leave no readable copy, and the last assertion would not
        // find good.
        recovered.Save();
        File.WriteAllText(folder.File("prefs.json"), "{broken again");

        Assert.Equal("good", new PreferencesStore(folder.Path).GetString("data"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashIsIgnored()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "kept");
        store.Save();
        // Stands for a write that stopped before the temporary file took the real name. Loading
        // ignores it, and the next save must be able to write over it.
        File.WriteAllText(folder.File("prefs.json.tmp"), "{\"data\":\"half");

        var reopened = new PreferencesStore(folder.Path);
        Assert.Equal("kept", reopened.GetString("data"));
        reopened.SetString("data", "next");
        reopened.Save();
        Assert.Equal("next", new PreferencesStore(folder.Path).GetString("data"));
    }

    [Fact]
    public void ValuesOfOtherJsonKindsAreSkippedAndTheRestIsRead()
    {
        File.WriteAllText(folder.File("prefs.json"), "{\"lang\":\"es\",\"SFX\":4,\"odd\":[1],\"flag\":true}");
        var store = new PreferencesStore(folder.Path);
        Assert.Equal("es", store.GetString("lang"));
        Assert.Equal(4f, store.GetFloat("SFX"));
        Assert.False(store.HasKey("odd"));
        Assert.False(store.HasKey("flag"));
    }

    [Fact]
    public void ABackupThatCannotBeReplacedCostsOnlyTheBackupNeverTheSave()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "first");
        store.Save();
        // A directory at the backup path keeps a file from taking that name. One save has been
        // made so far, so no backup file is in the way of creating it.
        Directory.CreateDirectory(folder.File("prefs.json.bak"));

        store.SetString("data", "second");
        store.Save();
        store.SetString("data", "third");
        store.Save();

        Assert.Equal("third", new PreferencesStore(folder.Path).GetString("data"));
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// The two names block different steps: the first stops the temporary file from being written,
    /// the second stops it from taking its final name.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json")]
    public void AWriteTheDiskRefusesKeepsTheChangesAndSaysWhyUntilTheNextWriteSucceeds(string blocked)
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "kept");
        Directory.CreateDirectory(folder.File(blocked));

        // The exception type depends on the platform and the step that fails, so either is
        // accepted. If nothing is thrown the result is null and the next assertion fails.
        var refused = Record.Exception(store.Save);
        Assert.True(refused is IOException or UnauthorizedAccessException, $"unexpected {refused}");
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(folder.Path, store.LastWriteFailure);

        // Unsaved state is tracked per key: data still waits for a successful write, while lang
        // was never set.
        Assert.True(store.IsUnsaved("data"));
        Assert.False(store.IsUnsaved("lang"));

        Directory.Delete(folder.File(blocked));
        store.Save();
        Assert.False(store.IsUnsaved("data"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastWriteFailure);
        Assert.Equal("kept", new PreferencesStore(folder.Path).GetString("data"));
    }

    [Fact]
    public void AnOlderSnapshotWrittenAfterANewerOneChangesNothing()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "older");
        // PrepareSave captures the values as they are now, and Write puts them on disk later, so
        // two snapshots can reach the disk in the wrong order. It can return null, hence the
        // null-forgiving operator.
        var older = store.PrepareSave()!;
        store.SetString("data", "newer");
        var newer = store.PrepareSave()!;

        newer.Write();
        // Being older than what is already written, this snapshot has to be dropped, or the file
        // would go back to older.
        older.Write();

        Assert.Equal("newer", new PreferencesStore(folder.Path).GetString("data"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void AValueItsOwnerRejectsTakesTheBackupsCopyAndTheDamagedFileIsKeptAside()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "good");
        store.Save();
        store.SetString("data", "damaged");
        store.Save();

        using var log = new LogCapture(folder.Path);
        var reopened = new PreferencesStore(folder.Path);
        // Marks the value as awaiting its owner's verdict; until then the file it came from is not
        // trusted as a future backup.
        reopened.RequireCheck("data");
        // Read before the store saves again, to compare byte for byte with the copy kept aside.
        var damagedFile = File.ReadAllBytes(folder.File("prefs.json"));
        Assert.Equal("good", reopened.ReadBackupString("data", out _));
        // The last argument becomes the new value of the key, here the copy just read from the
        // backup.
        reopened.RejectChecked("data", "it does not open", "good");
        reopened.Save();
        reopened.SetString("data", "next");
        reopened.Save();

        Assert.Equal("good", ReadBackup());
        Assert.Equal("next", new PreferencesStore(folder.Path).GetString("data"));
        Assert.Equal(damagedFile, File.ReadAllBytes(folder.File("prefs.json.damaged")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("it does not open", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteBeforeTheOwnersVerdictNeitherRotatesTheUnjudgedFileNorLosesItsValue()
    {
        var store = new PreferencesStore(folder.Path);
        store.SetString("data", "good");
        store.Save();
        store.SetString("data", "damaged");
        store.Save();

        var reopened = new PreferencesStore(folder.Path);
        reopened.RequireCheck("data");
        reopened.SetFloat("Music", 3f);
        // The verdict on data is still open, so this save writes Music but must not rotate the
        // loaded file over the good backup.
        reopened.Save();
        Assert.Equal("good", ReadBackup());

        reopened.RejectChecked("data", "it does not open", "good");
        reopened.Save();

        // Even though a save came between loading and rejection, the rejected value is still found
        // in the set-aside file, while Music from that save survives in the current one.
        using var damaged = JsonDocument.Parse(File.ReadAllBytes(folder.File("prefs.json.damaged")));
        Assert.Equal("damaged", damaged.RootElement.GetProperty("data").GetString());
        Assert.Equal("good", ReadBackup());
        Assert.Equal("good", new PreferencesStore(folder.Path).GetString("data"));
        Assert.Equal(3f, new PreferencesStore(folder.Path).GetFloat("Music"));
    }

    /// <summary>
    /// Reads the backup file directly, without the store's own fallback logic. It throws if the
    /// file or the data key is missing, which fails the test.
    /// </summary>
    private string ReadBackup()
    {
        using var file = JsonDocument.Parse(File.ReadAllBytes(folder.File("prefs.json.bak")));
        return file.RootElement.GetProperty("data").GetString()!;
    }
}
