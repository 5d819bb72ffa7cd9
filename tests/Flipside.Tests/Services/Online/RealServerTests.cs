/*
 * Runs the online platform against a real server process, to check leaderboards, saves and
 * achievements across several machines. InitializeAsync starts the server and hands its address to
 * the fixture before a test starts any machine. Commit and Open wrap the callback-based saved game
 * calls into results a test can compare, and Distance reads the run length out of the stored
 * bytes. One test needs no requests: it compares the server's achievement file with the game's
 * catalogue.
 */
using System.Text;
using System.Text.Json;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.Online;

namespace Flipside.Tests.Services.Online;

/// <summary>The online platform against the real services server, started as a process.</summary>
public sealed class RealServerTests : IAsyncLifetime
{
    private readonly OnlineFixture machines = new();
    /// <summary>
    /// xUnit makes a new instance for each test and awaits InitializeAsync first, so each test has
    /// its own process and data folder. Null if the start failed.
    /// </summary>
    private ServerProcess? server;

    public async Task InitializeAsync()
    {
        // These tests post bare scores with no run log, which the server's replay mode would not
        // count.
        server = await ServerProcess.StartAsync(trustScores: true);
        machines.RealServer = server.Address;
    }

    public Task DisposeAsync()
    {
        machines.Dispose();
        server?.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public void TwoPlayersSeeConsistentRanksOnTheBoardAndALowerScoreKeepsTheBest()
    {
        var ada = machines.Start("a");
        var bo = machines.Start("b");
        Assert.Equal(SignInOutcome.SignedIn, machines.SignIn(ada, "Ada"));
        Assert.Equal(SignInOutcome.SignedIn, machines.SignIn(bo, "Bo"));
        // Names are compared without regard to case, so ADA collides with Ada.
        Assert.Equal(SignInOutcome.NameTaken, machines.SignIn(machines.Start("c"), "ADA"));

        Assert.True(machines.Await<bool>(a => ada.ReportScore(900, GameServiceIds.leaderboard_longest_run, a)));
        Assert.True(machines.Await<bool>(a => bo.ReportScore(1200, GameServiceIds.leaderboard_longest_run, a)));
        // The report succeeds although 300 is below Bo's 1200; the pages below must still show
        // 1200.
        Assert.True(machines.Await<bool>(a => bo.ReportScore(300, GameServiceIds.leaderboard_longest_run, a)));

        foreach (var (platform, start) in new[] { (ada, LeaderboardStart.TopScores), (ada, LeaderboardStart.PlayerCentered), (bo, LeaderboardStart.PlayerCentered) })
        {
            var page = machines.Await<LeaderboardScoreData>(a => platform.LoadScores(GameServiceIds.leaderboard_longest_run, start, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, a));
            Assert.True(page.Valid);
            Assert.Equal([(bo.LocalUserId, 1, 1200L), (ada.LocalUserId, 2, 900L)], page.Scores.Select(s => (s.UserId, s.Rank, s.Value)));
            // PlayerScore is the row of whoever asks: rank 2 for Ada with 900, rank 1 for Bo with
            // 1200.
            Assert.Equal(platform == ada ? 2 : 1, page.PlayerScore!.Rank);
            // Three scores were posted, but a player has one entry.
            Assert.Equal(2, page.TotalEntries);
        }

        var today = machines.Await<LeaderboardScoreData>(a => ada.LoadScores(GameServiceIds.leaderboard_longest_run, LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.Daily, a));
        Assert.Equal(2, today.Scores.Count);
        var names = machines.Await<IReadOnlyList<PlayerProfile>>(a => ada.LoadUsers([bo.LocalUserId], a));
        Assert.Equal("Bo", Assert.Single(names).Name);
    }

    [Fact]
    public void SavesAndAchievementsFollowThePlayerToASecondMachine()
    {
        var a = machines.Start("a");
        machines.SignIn(a, "Ada");
        a.IncrementAchievement(GameServiceIds.achievement_novice_runner, 40);
        a.UnlockAchievement(GameServiceIds.achievement_mile_run);
        // The two achievement calls give no callback here, so this waits for them to reach the
        // server before b signs in.
        machines.Settle(a);
        Assert.Equal(SavedGameRequestStatus.Success, Commit(a, null, 1500).Status);

        Directory.CreateDirectory(Path.Combine(machines.Services("b"), "online"));
        // With a's credential in place before b starts, b signs in as the same player instead of
        // being refused the name Ada.
        File.Copy(Path.Combine(machines.Services("a"), "online", "device.json"), Path.Combine(machines.Services("b"), "online", "device.json"));
        var b = machines.Start("b");
        machines.SignIn(b, "Ada");
        Assert.Equal(a.LocalUserId, b.LocalUserId);
        Assert.Equal(40, b.FindAchievement(GameServiceIds.achievement_novice_runner)!.CurrentSteps);
        Assert.True(b.FindAchievement(GameServiceIds.achievement_mile_run)!.IsUnlocked);

        // a holds version 1 open while b reads it and writes over it; a's commit then meets b's, and the rule keeps the longer.
        var held = Open(a).Handle;
        var read = Open(b);
        Assert.Equal(1500, Distance(read.Data));
        Assert.Equal(SavedGameRequestStatus.Success, Commit(b, read.Handle, 2500).Status);
        // The held handle is for version 1, and b's 2500 has since replaced it. Since 2000 is
        // shorter, this commit does not succeed and 2500 stands.
        Assert.NotEqual(SavedGameRequestStatus.Success, Commit(a, held, 2000).Status);
        Assert.Equal(2500, Distance(Open(a).Data));
        // A newly opened handle is for the current version, so 2600 goes in without a conflict.
        Assert.Equal(SavedGameRequestStatus.Success, Commit(a, Open(a).Handle, 2600).Status);
        Assert.Equal(2600, Distance(Open(b).Data));
    }

    [Fact]
    public void TheServersAchievementCatalogueIsTheGames()
    {
        // Five levels up from the build output folder lies the root that holds src.
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Flipside.Server", "content", "achievements.json");
        var server = JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("id").GetString()!, e.GetProperty("totalSteps").GetInt32()));
        // Compares in sequence, so the order of the entries must match as well as ids and step
        // counts.
        Assert.Equal(AchievementCatalog.All.Select(a => (a.Id, a.TotalSteps)), server);
    }

    /// <summary>
    /// With no handle given it opens the save first and commits over the current version; passing
    /// an older handle is how a test provokes a conflict.
    /// </summary>
    private (SavedGameRequestStatus Status, SavedGameMetadata? Handle) Commit(OnlineGameServicesPlatform platform, SavedGameMetadata? over, int distance)
    {
        var handle = over ?? Open(platform).Handle;
        var data = Encoding.UTF8.GetBytes(new GameInfo { RegularRunDistance = distance }.ToJson());
        return machines.Await<(SavedGameRequestStatus, SavedGameMetadata?)>(a =>
            platform.SavedGames.CommitUpdate(handle, new SavedGameMetadataUpdate("test", TimeSpan.FromSeconds(10)), data, (s, m) => a((s, m))));
    }

    private (SavedGameMetadata Handle, byte[] Data) Open(OnlineGameServicesPlatform platform)
    {
        // The conflict rule keeps the longer run, and the first of the two copies on a tie: 2000
        // against 2500 chooses the second. The two callback arguments are packed in a tuple
        // because Await takes one value.
        var (status, handle) = machines.Await<(SavedGameRequestStatus, SavedGameMetadata?)>(a =>
            platform.SavedGames.OpenWithManualConflictResolution(GameServices.SavedGameName, DataSource.ReadCacheOrNetwork, true, (r, o, od, u, ud) => r.ChooseMetadata(Distance(od) >= Distance(ud) ? o : u), (s, m) => a((s, m))));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        var data = machines.Await<byte[]>(a => platform.SavedGames.ReadBinaryData(handle!, (_, d) => a(d)));
        return (handle!, data);
    }

    private static int Distance(byte[] data)
    {
        var record = new GameInfo();
        record.FromJsonOverwrite(Encoding.UTF8.GetString(data));
        return record.RegularRunDistance;
    }
}
