/*
 * Runs the game's saves through GameServices and the online platform against the fixture's server,
 * whose stored copy and version each test checks. Play comes first: it signs a machine in as Ada,
 * replaces the progress fixture and sets up the static facade, so Save and Load act on the machine
 * played last. Both wait for the game's callback or event before they return. The cases cover a
 * second machine, a write from elsewhere, an outage and a lost answer.
 */
using System.Text;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.Online;
using Flipside.Tests.Progress;

namespace Flipside.Tests.Services.Online;

/// <summary>The game's saved progress through the online platform: commits over the version read, and the game's rule on a 409.</summary>
public sealed class OnlineSavedGamesTests : IDisposable
{
    private readonly OnlineFixture machines = new();
    /// <summary>
    /// Null until Play runs, and a new fixture after each Play, so the record a test edits belongs
    /// to the current machine.
    /// </summary>
    private ProgressFixture? progress;

    public void Dispose()
    {
        // Goes first because it was built over a platform that the machines fixture started.
        progress?.Dispose();
        machines.Dispose();
    }

    [Fact]
    public void ASaveCommittedOnOneMachineIsLoadedOnAnotherOfTheSamePlayer()
    {
        var a = Play("a");
        progress!.Record.RegularRunDistance = 1500;
        progress.Record.SoulsAvailable = 42;
        Assert.True(Save());
        var stored = machines.Server.SaveOf(a.Profile!.Id, GameServices.SavedGameName);
        Assert.Equal(1, stored!.Value.Version);

        // The player's credential copied to a second machine, which loads what the first one saved.
        Directory.CreateDirectory(Path.Combine(machines.Services("b"), "online"));
        File.Copy(Path.Combine(machines.Services("a"), "online", "device.json"), Path.Combine(machines.Services("b"), "online", "device.json"));
        Play("b");
        // The 1500 and 42 were set on the fixture made for a; b's fixture has to get them from
        // this load.
        Load();
        Assert.Equal(1500, progress.Record.RegularRunDistance);
        Assert.Equal(42, progress.Record.SoulsAvailable);

        // Its next save goes over the version it read.
        progress.Record.RegularRunDistance = 1600;
        Assert.True(Save());
        Assert.Equal(2, machines.Server.SaveOf(a.Profile.Id, GameServices.SavedGameName)!.Value.Version);
        Assert.Contains(machines.Server.Requests, r => r == "PUT /v1/saves/default");
    }

    /// <summary>
    /// On a tie the server's copy stands. Both distances are then 1500, so it is the false from
    /// Save that shows which copy won.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, true)]
    [InlineData(1000, 2000, false)]
    [InlineData(1500, 1500, false)]
    public void AVersionWrittenElsewhereSinceTheLoadIsSettledByTheLongerTotalRun(int mine, int theirs, bool mineKept)
    {
        var platform = Play("a");
        var analytics = RecordingAnalytics.Install();
        try
        {
            // The order makes the conflict: the load reads first, then the server's copy is
            // written behind this machine's back, so Save commits over a version that is no longer
            // current.
            Load();
            var other = Encoding.UTF8.GetBytes(new GameInfo { RegularRunDistance = theirs, SoulsAvailable = 5 }.ToJson());
            machines.Server.WriteSave(platform.Profile!.Id, GameServices.SavedGameName, other);
            progress!.Record.RegularRunDistance = mine;

            Assert.Equal(mineKept, Save());

            var stood = machines.Server.SaveOf(platform.Profile.Id, GameServices.SavedGameName)!.Value;
            var kept = new GameInfo();
            kept.FromJsonOverwrite(Encoding.UTF8.GetString(stood.Data));
            Assert.Equal(mineKept ? mine : theirs, kept.RegularRunDistance);
            Assert.Contains(analytics.Recorder.Names, n => n == "saved_games_conflict_resolution");
        }
        finally
        {
            analytics.Dispose();
        }
    }

    [Fact]
    public void ProgressSavedWhileTheServerIsAwayIsKeptAndCommittedAtTheNextLoad()
    {
        var platform = Play("a");
        Load();
        progress!.Record.RegularRunDistance = 500;
        Assert.True(Save());

        machines.Server.Down = true;
        progress.Record.RegularRunDistance = 900;
        Assert.False(Save());
        // Lets pending work finish before the restart, which must find the 900 that the server did
        // not take.
        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromSeconds(20)));

        // The next start, with the server back: the copy that is ahead is this machine's, and it goes up.
        machines.Server.Down = false;
        var record = progress.Restart();
        Load();
        Assert.Equal(900, record.RegularRunDistance);
        // Load returns at GameLoaded, which does not say that the upload is over, so the platform
        // settles before the server's copy is read.
        machines.Settle(platform);
        var stood = machines.Server.SaveOf(platform.Profile!.Id, GameServices.SavedGameName)!.Value;
        Assert.Contains("\"RegularRunDistance\":900", Encoding.UTF8.GetString(stood.Data));
    }

    [Fact]
    public void ACommitWhoseAnswerWasLostButLandedCountsAsDone()
    {
        Play("a");
        Load();
        progress!.Record.RegularRunDistance = 700;
        machines.Server.LoseAnswerTo = "PUT";
        Assert.True(Save());
        // Version 1 shows that the write landed once: trying again after the lost answer did not
        // store a second version.
        Assert.Equal(1, machines.Server.SaveOf(machines.Server.PlayerOf(DeviceOf("a"))!, GameServices.SavedGameName)!.Value.Version);
    }

    // A machine signed in as Ada and wired into the game's facade.
    private OnlineGameServicesPlatform Play(string machine)
    {
        progress?.Dispose();
        var platform = machines.Start(machine);
        Assert.Equal(SignInOutcome.SignedIn, machines.SignIn(platform, "Ada"));
        progress = new ProgressFixture(platform);
        machines.Queue = progress.Queue;
        // Null means no answer yet, so a failed setup ends the pump too and is caught by the
        // assertion.
        bool? set = null;
        GameServices.Setup(s => set = s);
        machines.Pump(() => set is not null);
        Assert.True(set);
        return platform;
    }

    private bool Save() => machines.Await<bool>(a => GameServices.SaveGame(a));

    // Until the load has raised GameLoaded (whichever copy it read).
    private void Load()
    {
        var loaded = false;
        void OnLoaded() => loaded = true;
        // Subscribed before LoadGame so that an early raise is not missed, and removed in the
        // finally because a static event would keep the handler after the test.
        GameServices.GameLoaded += OnLoaded;
        try
        {
            GameServices.LoadGame();
            machines.Pump(() => loaded);
        }
        finally
        {
            GameServices.GameLoaded -= OnLoaded;
        }
    }

    private string DeviceOf(string machine) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(machines.Services(machine), "online", "device.json"))).RootElement.GetProperty("deviceId").GetString()!;
}
