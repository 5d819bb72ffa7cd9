/*
 * Checks how GameServices carries the live GameInfo record to and from a preferences file in a
 * temporary folder. A save is sealed and written on workers, and its result comes back through the
 * game-thread queue, so a callback runs only once a test pumps, drains or flushes. The tests hold
 * workers back, put folders in the way of files and plant values that do not open, to pin down
 * ordering and failure behaviour. GameServices is static, so the fixture must configure it before
 * a test touches it and reset it afterwards.
 */
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Progress;

/// <summary>
/// The tests work on process-wide statics and listen to the process log; xUnit runs the classes of
/// one collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class LocalSaveStoreTests : IDisposable
{
    private readonly ProgressFixture fixture = new();
    private readonly ErrorLog log = new();
    private int loadedCount;

    /// <summary>
    /// Field initialisers run before this body, so the fixture has already reset and configured the
    /// statics when the handler is added.
    /// </summary>
    public LocalSaveStoreTests() => GameServices.GameLoaded += () => loadedCount++;

    public void Dispose()
    {
        log.Dispose();
        fixture.Dispose();
    }

    [Fact]
    public void AFirstStartSignedOutWithAnEmptyStoreLoadsNothingAndRaisesGameLoadedOnce()
    {
        // Null stands for a callback that has not run; Assert.True and Assert.False both fail on
        // null, so the later checks also prove the call came.
        bool? setupResult = null;
        var connected = 0;
        GameServices.ServicesConnected += () => connected++;

        GameServices.Setup(success =>
        {
            setupResult = success;
            GameServices.LoadGame();
        });
        fixture.Pump(() => loadedCount > 0);
        // One more drain runs whatever is still queued, so a second GameLoaded waiting there would
        // spoil the count of one.
        fixture.Queue.Drain();

        Assert.False(setupResult);
        Assert.Equal(0, connected);
        Assert.Equal(1, loadedCount);
        Assert.Equal(new GameInfo().ToJson(), fixture.Record.ToJson());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASaveThenALoadGivesBackEveryFieldAndNeverLogsThePassword()
    {
        var played = ProgressFixture.Played();
        fixture.Record.FromJsonOverwrite(played.ToJson());
        bool? saved = null;
        GameServices.SaveGame(success => saved = success);
        // SaveGame must return before its callback runs; the result waits in the queue until Pump
        // drains it.
        Assert.Null(saved);
        fixture.Pump(() => saved is not null);
        Assert.True(saved);
        Assert.Equal(played.ToJson(), fixture.StoredJson());

        // The store stays and only the live record is replaced by an empty one, so every played
        // value found in it later must have come from the load.
        var fresh = fixture.Restart();
        bool? loaded = null;
        GameServices.LoadGame(success => loaded = success);
        fixture.Pump(() => loaded is not null);

        Assert.True(loaded);
        Assert.Equal(1, loadedCount);
        Assert.Equal(played.ToJson(), fresh.ToJson());
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(ProgressFixture.Password, StringComparison.Ordinal));
        Assert.DoesNotContain(ProgressFixture.Password, File.ReadAllText(Path.Combine(fixture.Folder, "prefs.json")));
    }

    public static TheoryData<string, string> UnopenableValues()
    {
        string decoderMessage;
        try
        {
            // The expected text is taken from a real decoding failure, because the runtime words
            // that message itself. If nothing were thrown, the InvalidOperationException would
            // pass the FormatException catch and stop the test.
            Convert.FromBase64String("not*base64");
            throw new InvalidOperationException("expected a format error");
        }
        catch (FormatException e)
        {
            decoderMessage = e.Message;
        }

        // The four values fail at successive stages: text that is not Base64, a value sealed under
        // another password, forty bytes that decode but do not authenticate, and a properly sealed
        // JSON array where an object is needed.
        return new TheoryData<string, string>
        {
            { "not*base64", "Saved data is corrupted! " + decoderMessage },
            { AESHMAC.SimpleEncryptWithPassword("{\"SoulsAvailable\":99999}", "someone else's password"), "Saved data is corrupted! The stored progress failed authentication." },
            { Convert.ToBase64String(new byte[40]), "Saved data is corrupted! The stored progress failed authentication." },
            { AESHMAC.SimpleEncryptWithPassword("[1,2]", ProgressFixture.Password), "Saved data is corrupted! The stored progress is not a JSON object." },
        };
    }

    [Theory]
    [MemberData(nameof(UnopenableValues))]
    public void AStoredValueThatDoesNotOpenLogsWhyAndLeavesTheRecordAsItWas(string stored, string expectedError)
    {
        fixture.Record.FromJsonOverwrite(ProgressFixture.Played().ToJson());
        fixture.Preferences.SetString(GameServices.SaveKey, stored);
        bool? loaded = null;

        GameServices.LoadGame(success => loaded = success);
        fixture.Pump(() => loaded is not null);

        // The callback reports true although nothing could be opened; the failure shows only in
        // the error log. The record and the stored value must both stay untouched.
        Assert.True(loaded);
        Assert.Equal(1, loadedCount);
        Assert.Equal(ProgressFixture.Played().ToJson(), fixture.Record.ToJson());
        Assert.Contains((LogLevel.Error, expectedError), log.Lines);
        Assert.Equal(stored, fixture.Preferences.GetString(GameServices.SaveKey));
    }

    [Fact]
    public void ResetGameSignedOutStoresTheZeroedRecordBeforeRaisingGameLoaded()
    {
        fixture.Record.FromJsonOverwrite(ProgressFixture.Played().ToJson());
        GameServices.SaveGame();
        // Waits until the played record is on disk, so the reset has something to overwrite.
        fixture.Pump(() => fixture.StoredJson() is not null);

        string? storedWhenRaised = null;
        // StoredJson opens the folder with a new store, so the handler sees what has reached the
        // disk at the moment GameLoaded is raised, not what is held in memory.
        GameServices.GameLoaded += () => storedWhenRaised = fixture.StoredJson();
        GameServices.ResetGame();
        fixture.Pump(() => loadedCount > 0);

        // Every field goes back to its default except HasCompletedTutorial, which is true before
        // and after the reset.
        var zeroed = new GameInfo { HasCompletedTutorial = true }.ToJson();
        Assert.Equal(zeroed, fixture.Record.ToJson());
        Assert.Equal(zeroed, storedWhenRaised);
        Assert.Equal(1, loadedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoOverlappingSavesFinishingInTheWrongOrderKeepTheNewer(bool diskRefusesTheNewer)
    {
        var workers = new List<Action>();
        // Jobs are collected instead of run, so the test picks the order: workers[0] seals the
        // older save with 10 souls and workers[1] the newer with 25.
        GameServices.WorkerOverride = workers.Add;
        var completions = new List<(string Which, bool Success)>();

        fixture.Record.SoulsAvailable = 10;
        GameServices.SaveGame(success => completions.Add(("older", success)));
        fixture.Record.SoulsAvailable = 25;
        GameServices.SaveGame(success => completions.Add(("newer", success)));

        // A folder where the store writes its temporary file makes that one write fail.
        var blocker = Path.Combine(fixture.Folder, "prefs.json.tmp");
        if (diskRefusesTheNewer)
        {
            Directory.CreateDirectory(blocker);
        }

        // Each seal hands back a write, which runs on a worker of its own.
        void Finish(int seal)
        {
            // The count is taken before the seal runs, so the loop below picks up only the jobs
            // this seal added and leaves the other save waiting.
            var known = workers.Count;
            workers[seal]();
            fixture.Queue.Drain();
            for (var i = known; i < workers.Count; i++)
            {
                workers[i]();
                fixture.Queue.Drain();
            }
        }

        Finish(1);
        if (diskRefusesTheNewer)
        {
            Directory.Delete(blocker);
        }

        // The blocker is gone by now, so this write succeeds. It must store 25 and not 10, even
        // when the newer save's own write was refused: the older save may not displace the newer
        // value.
        Finish(0);

        Assert.Equal([("newer", !diskRefusesTheNewer), ("older", true)], completions);
        Assert.Contains("\"SoulsAvailable\":25", fixture.StoredJson());
    }

    [Fact]
    public void SavesFinishingInOrderStoreTheLatest()
    {
        for (var souls = 1; souls <= 3; souls++)
        {
            fixture.Record.SoulsAvailable = souls;
            GameServices.SaveGame();
        }

        // Nothing was drained between the three saves, so the flush has to finish the workers and
        // deliver their results within the limit.
        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromSeconds(20)));
        Assert.Contains("\"SoulsAvailable\":3", fixture.StoredJson());
    }

    [Fact]
    public void FlushingAtExitLandsALoadThatAHandBackStartedAndTheSaveAfterIt()
    {
        fixture.Record.SoulsAvailable = 8;
        // The load starts only inside the save's callback, so a flush that waited just for the
        // work known at its start would miss it and leave RunCount at 0.
        GameServices.SaveGame(_ => GameServices.LoadGame(_ => fixture.Record.RunCount = 5));

        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromSeconds(20)));

        Assert.Equal(1, loadedCount);
        Assert.Equal(5, fixture.Record.RunCount);
        Assert.Contains("\"SoulsAvailable\":8", fixture.StoredJson());
    }

    [Fact]
    public void TheGameThreadOnlyHandsTheFileWorkOfASaveToAWorker()
    {
        var workers = new List<Action>();
        GameServices.WorkerOverride = workers.Add;
        // Puts a value of 1,048,576 characters in the same store, so that the save has a large
        // file to write.
        fixture.Preferences.SetString("foreign", new string('x', 1 << 20));
        bool? saved = null;
        GameServices.SaveGame(success => saved = success);

        workers[0]();
        fixture.Queue.Drain();
        // The seal is done and its hand-back drained, yet no file exists: the write is waiting as
        // the second job and did not happen on the draining thread.
        Assert.False(File.Exists(Path.Combine(fixture.Folder, "prefs.json")));
        Assert.Equal(2, workers.Count);

        workers[1]();
        fixture.Queue.Drain();
        Assert.True(saved);
        Assert.Equal(fixture.Record.ToJson(), fixture.StoredJson());
    }

    [Fact]
    public void ASaveTheDiskRefusesIsLoggedAndTriedAgainAtTheNextSaveAndTheExitFlushNeverThrows()
    {
        var blocker = Path.Combine(fixture.Folder, "prefs.json");
        // A folder standing at the file's own path makes the write fail until it is deleted.
        Directory.CreateDirectory(blocker);
        fixture.Record.RunCount = 1;
        bool? saved = null;
        GameServices.SaveGame(success => saved = success);
        fixture.Pump(() => saved is not null);

        Assert.False(saved);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("tried again at the next save", StringComparison.Ordinal));
        // The result is ignored, since only returning without an exception matters here; the
        // change must still count as unsaved afterwards.
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(10));
        Assert.True(fixture.Preferences.HasUnsavedChanges);
        Assert.Contains(blocker, fixture.Preferences.LastWriteFailure);

        Directory.Delete(blocker);
        fixture.Record.RunCount = 2;
        // Back to null, or the next Pump would return at once on the first save's result.
        saved = null;
        GameServices.SaveGame(success => saved = success);
        fixture.Pump(() => saved is not null);
        Assert.True(saved);
        Assert.Contains("\"RunCount\":2", fixture.StoredJson());
    }
}
