/*
 * Covers how the static GameServices signs in, posts scores, and saves and loads around a platform
 * whose answers the tests choose. The constructor wires the fake platform to the fixture's queue
 * and records connection and load events in one list, so their order can be checked against
 * callbacks. Each test makes a call, then pumps the queue until the answer it expects has arrived.
 * The last tests cover the save password setting and the behaviour when nothing has been
 * configured.
 */
using Flipside.Services;

namespace Flipside.Tests.Progress;

[Collection(ProcessLogCollection.Name)]
public sealed class GameServicesConnectionTests : IDisposable
{
    private readonly FakeGameServicesPlatform platform = new();
    private readonly ProgressFixture fixture;
    /// <summary>
    /// Shared by the event handlers and some callbacks, so one comparison checks both what happened
    /// and in which order.
    /// </summary>
    private readonly List<string> events = new();

    public GameServicesConnectionTests()
    {
        fixture = new ProgressFixture(platform);

        // As Setup would; the save and load tests below skip it.
        platform.Activate(new GameServicesConfiguration(fixture.Queue, EnableSavedGames: true, DebugLogging: false));
        GameServices.ServicesConnected += () => events.Add("connected");
        GameServices.GameLoaded += () => events.Add("loaded");
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Runs Setup with the silent sign-in left failing. This uses up one sign-in attempt, which is
    /// why later counts in these tests start from 1.
    /// </summary>
    private void SetUpSignedOut()
    {
        var done = false;
        GameServices.Setup(_ => done = true);
        fixture.Pump(() => done);
    }

    [Fact]
    public void ARememberedSignInRaisesServicesConnectedBeforeSetupCompletes()
    {
        platform.SilentSignInSucceeds = true;
        GameServices.Setup(success => events.Add($"setup {success}"));
        fixture.Pump(() => events.Count >= 2);

        Assert.Equal(["connected", "setup True"], events);
        Assert.True(GameServices.IsConnected);
        Assert.True(platform.Configuration!.EnableSavedGames);
        Assert.Same(fixture.Queue, platform.Configuration.Dispatcher);
    }

    [Fact]
    public void ReportScoreSignedOutWithNoSilentSignInPostsNothingAndDropsTheAction()
    {
        SetUpSignedOut();
        var ran = false;
        GameServices.ReportScore(380, GameServiceIds.leaderboard_longest_run, () => ran = true);
        // The second attempt comes from ReportScore itself. Waiting for it and for an empty queue
        // ensures the refusal has been handled; the extra Drain picks up anything queued since, so
        // the checks below don't pass merely by being early.
        fixture.Pump(() => platform.SignInAttempts == 2 && fixture.Queue.Count == 0);
        fixture.Queue.Drain();

        Assert.Empty(platform.Reports);
        Assert.False(ran);
        Assert.Empty(events);
    }

    [Fact]
    public void ReportScoreSignsInSilentlyThroughTheGateThenPostsAndRunsTheAction()
    {
        SetUpSignedOut();
        platform.SilentSignInSucceeds = true;
        var ran = false;
        GameServices.ReportScore(380, GameServiceIds.leaderboard_longest_run, () => ran = true);
        fixture.Pump(() => ran);

        Assert.Equal([(380L, "leaderboard_longest_run")], platform.Reports);
        Assert.Equal(["connected"], events);

        // Now signed in, the post reaches the platform within the call, so no pump is needed and
        // the attempts stay at 2.
        GameServices.ReportScore(12, GameServiceIds.leaderboard_longest_run);
        Assert.Equal(2, platform.SignInAttempts);
        Assert.Equal(2, platform.Reports.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SaveGameSignedInWritesTheLocalCopyEvenWhenTheCloudCannotBeUsed(bool platformSupportsSavedGames)
    {
        platform.IsAuthenticated = true;
        platform.SupportsSavedGames = platformSupportsSavedGames;
        fixture.Record.SoulsAvailable = 42;
        bool? cloud = null;

        GameServices.SaveGame(success => cloud = success);
        // Waits for both the cloud answer and the local file, since either could finish first. The
        // callback reports the cloud alone, so it is false although the progress was stored.
        fixture.Pump(() => cloud is not null && fixture.StoredJson() is not null);

        Assert.False(cloud);
        Assert.Contains("\"SoulsAvailable\":42", fixture.StoredJson());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadGameSignedInFallsBackToTheLocalCopyWhenTheCloudCannotBeUsed(bool platformSupportsSavedGames)
    {
        fixture.Record.SoulsAvailable = 42;
        // Saved while still signed out, so the value exists only locally when the signed-in load
        // looks for it.
        GameServices.SaveGame();
        fixture.Pump(() => fixture.StoredJson() is not null);
        platform.IsAuthenticated = true;
        platform.SupportsSavedGames = platformSupportsSavedGames;
        var record = fixture.Restart();
        bool? loaded = null;

        GameServices.LoadGame(success => loaded = success);
        fixture.Pump(() => loaded is not null);

        Assert.Equal(42, record.SoulsAvailable);
        // No "connected" appears because the test sets the platform's sign-in flag directly
        // instead of going through a sign-in.
        Assert.Equal(["loaded"], events);
    }

    [Fact]
    public void DisconnectRaisesServicesDisconnectedEvenWhenAlreadySignedOut()
    {
        var disconnected = 0;
        GameServices.ServicesDisconnected += () => disconnected++;
        GameServices.Disconnect();
        Assert.Equal(1, disconnected);
        Assert.False(GameServices.IsConnected);
    }

    [Fact]
    public void SubscribingFromManyThreadsAtOnceLosesNoSubscriber()
    {
        var count = 0;
        var handlers = Enumerable.Range(0, 400).Select(_ => (Action)(() => Interlocked.Increment(ref count))).ToArray();
        Parallel.ForEach(handlers, h => GameServices.GameLoaded += h);
        // Takes off the handlers at even positions, 200 of the 400. An addition or removal lost
        // between threads would make the final count differ from 200.
        Parallel.ForEach(handlers.Where((_, i) => i % 2 == 0), h => GameServices.GameLoaded -= h);

        GameServices.ResetGame();
        fixture.Pump(() => events.Contains("loaded"));

        Assert.Equal(200, count);
    }

    [Theory]
    [InlineData(null, "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74")]
    [InlineData("", "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74")]
    [InlineData("twelve chars", "twelve chars")]
    public void TheSavePasswordSettingDefaultsAndIsTakenAsGiven(string? setting, string password)
    {
        Assert.Equal(password, GameServices.ResolveSavePassword(setting));
    }

    [Fact]
    public void ASavePasswordShorterThanTwelveCharactersStopsTheStartWithoutShowingIt()
    {
        var e = Assert.Throws<GameSettingException>(() => GameServices.ResolveSavePassword("elevenchars"));
        Assert.Contains("FLIPSIDE_SAVE_PASSWORD", e.Message);
        Assert.Contains("12", e.Message);
        // The message may name the setting and the limit, but must not carry the rejected value
        // into logs or onto the screen.
        Assert.DoesNotContain("elevenchars", e.Message);
    }

    [Fact]
    public void UnconfiguredItPlaysSignedOutStoresNothingAndSaysSoOnce()
    {
        GameServices.Reset();
        using var log = new ErrorLog();
        var results = new List<string>();
        GameServices.GameLoaded += () => results.Add("loaded");

        GameServices.Setup(success => results.Add($"setup {success}"));
        GameServices.LoadGame(success => results.Add($"load {success}"));
        GameServices.SaveGame(success => results.Add($"save {success}"));
        GameServices.ReportScore(5, GameServiceIds.leaderboard_longest_run, () => results.Add("reported"));

        // Nothing is pumped here, so these callbacks must run inside the calls themselves. Loading
        // counts as done and raises its event first, saving reports false, and the score's action
        // is dropped.
        Assert.Equal(["setup False", "loaded", "load True", "save False"], results);
        // Four calls were made without configuration, but only one log line may say so.
        Assert.Single(log.Lines, l => l.Message.Contains("not configured", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(fixture.Folder, "prefs.json")));
    }
}
