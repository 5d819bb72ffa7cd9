/*
 * Drives the platform as the game would and then checks both sides: what the platform reports and
 * what the fake server or the data folder holds. OnlineFixture supplies the machines; each Start
 * is a new platform over the machine's folder, so starting the same machine again stands for
 * restarting the game, and only what is on disk carries over. Answers arrive on a game-thread
 * queue, which the fixture's SignIn, Await and Settle pump while they wait. Most tests sign in
 * first and switch a fault on afterwards, so that the fault meets the call under test and not the
 * sign-in.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.Online;

namespace Flipside.Tests.Services.Online;

/// <summary>The online platform against the contract held by a fake server: sign-in, tokens, the offline queue, failures.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class OnlinePlatformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so each begins
    /// with an empty server and a folder of its own.
    /// </summary>
    private readonly OnlineFixture machines = new();

    public void Dispose() => machines.Dispose();

    /// <summary>
    /// The second start has only the files the first one left behind. One device sign-in in the
    /// whole request list shows that it renewed its session with the refresh token instead of
    /// registering the device again.
    /// </summary>
    [Fact]
    public void SigningInMakesTheDevicesPlayerOnceAndTheNextStartSignsInSilentlyAsThem()
    {
        var first = machines.Start();
        Assert.Equal(SignInOutcome.SignedIn, machines.SignIn(first, "Ada"));
        Assert.Equal("Ada", first.Profile!.Name);

        var again = machines.Start();
        Assert.True(machines.SignInSilently(again));
        Assert.Equal(first.Profile.Id, again.Profile!.Id);
        Assert.Equal("Ada", again.Profile.Name);
        Assert.Single(machines.Server.Requests, r => r == "POST /v1/auth/device");

        // Signed out, a start stays signed out.
        again.SignOut();
        // Lets the sign-out's work finish before the next start reads the same folder.
        machines.Settle(again);
        Assert.False(machines.SignInSilently(machines.Start()));
    }

    /// <summary>
    /// Forces a renewal in the middle of a session, so that the log and the files are checked after
    /// tokens have been both issued and rotated.
    /// </summary>
    [Fact]
    public void TheCredentialsAreKeptForThePlayerAloneAndNeverReachTheLog()
    {
        using var log = new ErrorLog();
        var previous = Log.MinimumLevel;
        // Lowered so that debug lines are searched as well. The level is static and outlives the
        // test, hence the finally that puts it back.
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            var platform = machines.Start();
            machines.SignIn(platform, "Ada");
            // The next call gets a 401, and the platform has to renew its session and repeat the
            // call for the load below to be valid.
            machines.Server.ForgetAccessTokens();
            Assert.True(machines.Await<LeaderboardScoreData>(a => platform.LoadScores("board", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, a)).Valid);
        }
        finally
        {
            Log.MinimumLevel = previous;
        }

        var files = Directory.GetFiles(machines.Services("a"), "*.json", SearchOption.AllDirectories);
        var session = Assert.Single(files, f => Path.GetFileName(f) == "session.json");
        var device = Assert.Single(files, f => Path.GetFileName(f) == "device.json");
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(device));
        }

        // The rotated refresh token is the one remembered; no token appears in any line of the log.
        Assert.Contains(machines.Server.IssuedRefreshTokens[^1], File.ReadAllText(session));
        var secrets = machines.Server.IssuedRefreshTokens.Concat(machines.Server.IssuedAccessTokens).ToArray();
        // One access token from the sign-in and one from the renewal. This proves that the renewal
        // took place, without which the check on the rotated token would show nothing.
        Assert.Equal(2, machines.Server.IssuedAccessTokens.Count);
        Assert.DoesNotContain(log.Lines, l => secrets.Any(s => l.Message.Contains(s, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Covers both places where a name can be refused: registering a new device, and renaming the
    /// player of a known one.
    /// </summary>
    [Fact]
    public void ANameInUseIsRefusedAndARenameKeepsTheSamePlayer()
    {
        machines.Server.AddPlayer("Bo", 10);
        var platform = machines.Start();
        // Differs from "Bo" only in case, which the server treats as the same name.
        Assert.Equal(SignInOutcome.NameTaken, machines.SignIn(platform, "bo"));
        Assert.False(platform.IsAuthenticated);

        Assert.Equal(SignInOutcome.SignedIn, machines.SignIn(platform, "Ada"));
        var id = platform.Profile!.Id;
        platform.SignOut();
        // The device is known by now, so the server's device route returns the same player and
        // ignores the new name. That the server holds "Ada Two" afterwards shows that a separate
        // rename was sent.
        Assert.Equal(SignInOutcome.SignedIn, machines.SignIn(platform, "Ada Two"));
        Assert.Equal(id, platform.Profile!.Id);
        Assert.Equal("Ada Two", machines.Server.NameOf(id));
        // This device already has a player, so signing it in succeeds and the refusal comes from
        // the rename.
        Assert.Equal(SignInOutcome.NameTaken, machines.SignIn(machines.Start(), "BO"));
    }

    /// <summary>
    /// Covers a stored session that the server no longer accepts: the platform has to go back to
    /// the device's own credential, which leads to the same player.
    /// </summary>
    [Fact]
    public void ASpentRefreshTokenFallsBackToTheDeviceSoTheRememberedPlayerStaysSignedIn()
    {
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        var session = Directory.GetFiles(machines.Services("a"), "session.json", SearchOption.AllDirectories).Single();
        // Holds the refresh token from the first sign-in. The silent start below exchanges it, and
        // writing this text back leaves the folder with a token the server has marked spent.
        var spent = File.ReadAllText(session);

        // A start renews (spending the token), and a later start finds only the spent one (a copy of an old folder).
        machines.SignInSilently(machines.Start());
        File.WriteAllText(session, spent);
        var restored = machines.Start();
        Assert.True(machines.SignInSilently(restored));
        // Signing in could succeed from what is on disk alone; a valid load shows that the new
        // access token works.
        Assert.True(machines.Await<LeaderboardScoreData>(a => restored.LoadScores("board", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, a)).Valid);
        Assert.Contains("POST /v1/auth/refresh", machines.Server.Requests);
        // The first sign-in and the fallback. The silent start in between adds none, as its
        // refresh token was still good.
        Assert.Equal(2, machines.Server.Requests.Count(r => r == "POST /v1/auth/device"));
        Assert.Equal(platform.Profile!.Id, restored.Profile!.Id);
    }

    /// <summary>
    /// Follows three reports from an unreachable server, through the file on disk, to a later start
    /// that delivers them.
    /// </summary>
    [Fact]
    public void ReportsMadeWhileTheServerIsAwayWaitOnDiskAndArePostedOnceWhenItAnswersAgain()
    {
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        var id = platform.Profile!.Id;
        machines.Server.Down = true;

        // The callback answers false because nothing was posted, yet the report is kept in the
        // queue, as the count of 3 below shows.
        Assert.False(machines.Await<bool>(a => platform.ReportScore(1200, "leaderboard_longest_run", a)));
        platform.IncrementAchievement("achievement_steps", 30);
        platform.UnlockAchievement("achievement_unlock");
        machines.Settle(platform);
        // Progress is raised locally straight away and does not wait for the server.
        Assert.Equal(30, platform.FindAchievement("achievement_steps")!.CurrentSteps);
        var queue = Directory.GetFiles(machines.Services("a"), "queue.json", SearchOption.AllDirectories).Single();
        // Kept so that the same entries, with the same request ids, can be put back after they
        // have been delivered.
        var waiting = File.ReadAllText(queue);
        Assert.Equal(3, JsonDocument.Parse(waiting).RootElement.GetArrayLength());

        // The next start, with the server back, posts them; one posted again (its answer lost) counts once.
        machines.Server.Down = false;
        var next = machines.Start();
        Assert.True(machines.SignInSilently(next));
        Assert.Equal(1200, machines.Server.BestOf(id));
        Assert.Equal((30, false), machines.Server.AchievementOf(id, "achievement_steps"));
        Assert.True(machines.Server.AchievementOf(id, "achievement_unlock").Unlocked);
        Assert.Equal(3, machines.Server.Counted);
        // The file stays and holds an empty array once everything is delivered.
        Assert.Equal(0, JsonDocument.Parse(File.ReadAllText(queue)).RootElement.GetArrayLength());

        // Stands for a game that posted its reports but did not get to clear them. The server
        // knows the request ids, so the posts succeed and Counted stays at 3.
        File.WriteAllText(queue, waiting);
        Assert.True(machines.SignInSilently(machines.Start()));
        Assert.Equal(3, machines.Server.Counted);

        // And a start without the server still knows the progress, so it reports nothing twice.
        machines.Server.Down = true;
        var offline = machines.Start();
        // A silent sign-in succeeds without the server, from what the earlier starts left in the
        // folder.
        Assert.True(machines.SignInSilently(offline));
        Assert.Equal(30, offline.FindAchievement("achievement_steps")!.CurrentSteps);
    }

    // A report is on disk from the moment it is made, also while a slow post holds the network up (a server playing a
    // long run again): a game that closes then loses nothing.
    [Fact]
    public void AReportMadeWhileASlowPostHoldsTheNetworkUpIsOnDiskAtOnce()
    {
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        var id = platform.Profile!.Id;
        // Longer than the wait below, so the first post stays stuck for the whole check instead of
        // timing out and freeing the network.
        platform.Api.AttemptTimeout = TimeSpan.FromMinutes(1);
        // Asynchronous continuations keep the platform's follow-up work from running on the test
        // thread inside SetException.
        var release = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Only score posts stall; other requests get null and go on to the contract. WaitAsync
        // lets the client's own cancellation end the wait.
        machines.Server.Override = (request, cancel) => request.RequestUri!.AbsolutePath.EndsWith("/scores", StringComparison.Ordinal) ? release.Task.WaitAsync(cancel) : null;

        platform.ReportScore(900, "leaderboard_longest_run", _ => { });
        platform.ReportScore(1500, "leaderboard_longest_run", _ => { });
        var queue = Path.Combine(machines.Services("a"), "online");
        // Well before the held-up job's own time limit, which would let a report wait for the next job through.
        var deadline = DateTime.UtcNow + platform.General.JobTimeout / 2;
        while (Queued() < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "The second report never reached the queue on disk while the first one was being posted.");
            machines.Queue.Drain();
            Thread.Sleep(5);
        }

        // Cleared before the stalled post is released: an attempt made after that must reach the
        // contract, whereas the override would hand it the same failed task again.
        machines.Server.Override = null;
        release.SetException(new HttpRequestException("The stalled post was dropped."));
        machines.Settle(platform);
        Assert.Equal(1500, machines.Server.BestOf(id));
        Assert.Equal(0, Queued());

        // Counts the entries in the queue files below the online folder, which shows what a game
        // closing at this moment would leave behind.
        int Queued() => Directory.GetFiles(queue, "queue.json", SearchOption.AllDirectories)
            .Sum(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetArrayLength());
    }

    /// <summary>
    /// After the wipe neither the refresh token nor the device is known, so the silent sign-in has
    /// to register the device afresh and gets a player with another id.
    /// </summary>
    [Fact]
    public void AServerThatForgotThePlayerMakesTheDeviceANewOneWhoGetsWhatWaitsInTheQueue()
    {
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        platform.IncrementAchievement("achievement_steps", 50);
        machines.Settle(platform);
        machines.Server.Down = true;
        // Queued under the old player; the check on 640 below shows that it is delivered to the
        // new one.
        Assert.False(machines.Await<bool>(a => platform.ReportScore(640, "leaderboard_longest_run", a)));

        machines.Server.Wipe();
        machines.Server.Down = false;
        var next = machines.Start();
        Assert.True(machines.SignInSilently(next));
        machines.Settle(next);

        var id = next.Profile!.Id;
        Assert.NotEqual(platform.Profile!.Id, id);
        Assert.Equal(machines.Server.NameOf(id), next.Profile.Name);
        Assert.Equal(640, machines.Server.BestOf(id));
        // The 50 steps belonged to the forgotten player and must not show up as the new one's
        // progress.
        Assert.Equal(0, next.FindAchievement("achievement_steps")!.CurrentSteps);
        Assert.True(machines.SignInSilently(machines.Start()));
        // The 50-step increment before the wipe and the score after it. The further start just
        // above adds nothing.
        Assert.Equal(2, machines.Server.Counted);
        var queue = Directory.GetFiles(machines.Services("a"), "queue.json", SearchOption.AllDirectories).Single();
        Assert.Equal("[]", File.ReadAllText(queue));
    }

    /// <summary>
    /// Machine a has no progress of its own, so the 60 steps it shows can only have come from the
    /// server.
    /// </summary>
    [Fact]
    public void AnAchievementAheadOnTheServerRaisesWhatTheGameKnows()
    {
        var other = machines.Start("b");
        machines.SignIn(other, "Ada");
        other.IncrementAchievement("achievement_steps", 60);
        machines.Settle(other);

        // The same player on a second machine (the device's credential copied over).
        Directory.CreateDirectory(Path.Combine(machines.Services("a"), "online"));
        // Only the device's credential is copied, not the session. The server finds the player by
        // the device id, so both machines sign in as the same one.
        File.Copy(Path.Combine(machines.Services("b"), "online", "device.json"), Path.Combine(machines.Services("a"), "online", "device.json"));
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        Assert.Equal(60, platform.FindAchievement("achievement_steps")!.CurrentSteps);
        Assert.Null(platform.FindAchievement("achievement_not_registered"));
    }

    public static TheoryData<string> Troubles => new() { "503 twice", "429 once", "answer lost" };

    /// <summary>
    /// Each row puts one passing fault in the way of a score post, which must still succeed and be
    /// counted once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Troubles))]
    public void IdempotentCallsAreTriedAgainAfterAPassingTrouble(string trouble)
    {
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        switch (trouble)
        {
            case "503 twice":
                // Two failures in a row, so the report gets through on the third attempt at the
                // earliest.
                machines.Server.FailNext = 2;
                break;
            case "429 once":
                machines.Server.ThrottleNext = 1;
                break;
            default:
                // Here the first attempt is counted before its answer is lost. Counted stays at 1
                // only because the retry carries the same request id.
                machines.Server.LoseAnswerTo = "POST";
                break;
        }

        Assert.True(machines.Await<bool>(a => platform.ReportScore(77, "leaderboard_longest_run", a)));
        Assert.Equal(77, machines.Server.BestOf(platform.Profile!.Id));
        Assert.Equal(1, machines.Server.Counted);
    }

    /// <summary>
    /// Pairs each failure with the status the game must see. "garbage" and "incomplete" arrive with
    /// status 200, so they only fail once the body is read.
    /// </summary>
    public static TheoryData<string, SavedGameRequestStatus> Failures => new()
    {
        { "down", SavedGameRequestStatus.InternalError },
        { "stalls", SavedGameRequestStatus.TimeoutError },
        { "garbage", SavedGameRequestStatus.InternalError },
        { "incomplete", SavedGameRequestStatus.InternalError },
        { "500", SavedGameRequestStatus.InternalError },
        { "403", SavedGameRequestStatus.AuthenticationError },
    };

    /// <summary>
    /// Checks each failure through two separate features, a leaderboard and a saved game, which
    /// must both report the same status.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryServerFailureReachesTheGameAsAFailureStatus(string failure, SavedGameRequestStatus expected)
    {
        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        // Short, so the row that stalls runs into its timeout quickly.
        platform.Api.AttemptTimeout = TimeSpan.FromMilliseconds(200);
        machines.Server.Down = failure == "down";
        // For "down" this gives null, so the request reaches the Down check. The stalled answer
        // ends only when the client cancels, and then completes with a 200 instead of throwing.
        machines.Server.Override = failure switch
        {
            "stalls" => (_, cancel) => Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => new HttpResponseMessage(HttpStatusCode.OK), System.Threading.Tasks.TaskScheduler.Default),
            "garbage" => (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("<html>proxy</html>") }),
            "incomplete" => (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"total\":1,\"entries\":[null],\"name\":null}", Encoding.UTF8, "application/json") }),
            "500" => (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError)),
            "403" => (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.Forbidden)),
            _ => null,
        };

        var scores = machines.Await<LeaderboardScoreData>(a => platform.LoadScores("board", LeaderboardStart.PlayerCentered, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, a));
        var open = machines.Await<SavedGameRequestStatus>(a => platform.SavedGames.OpenWithManualConflictResolution("default", DataSource.ReadCacheOrNetwork, true, (r, o, _, _, _) => r.ChooseMetadata(o), (s, _) => a(s)));

        Assert.Equal(expected, scores.Status);
        Assert.Equal(expected, open);
        // A failed call must not sign the player out, not even after a 403.
        Assert.True(platform.IsAuthenticated);
    }

    /// <summary>
    /// Eight others score 1000, 900 and so on down to 300, and Ada's 450 falls between P5 with 500
    /// and P6 with 400, which makes her seventh of nine.
    /// </summary>
    [Fact]
    public void TheRankingComesFromThePageAroundThePlayerWithTheirNamesAndOwnRank()
    {
        for (var i = 0; i < 8; i++)
        {
            machines.Server.AddPlayer("P" + i, 1000 - (i * 100));
        }

        var platform = machines.Start();
        machines.SignIn(platform, "Ada");
        Assert.True(machines.Await<bool>(a => platform.ReportScore(450, "leaderboard_longest_run", a)));

        var data = machines.Await<LeaderboardScoreData>(a => platform.LoadScores("leaderboard_longest_run", LeaderboardStart.PlayerCentered, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, a));
        // Two places on either side of rank 7. These are also the last five of the nine, so the
        // page just fits.
        Assert.Equal([5, 6, 7, 8, 9], data.Scores.Select(s => s.Rank));
        Assert.Equal(7, data.PlayerScore!.Rank);
        Assert.Equal(9, data.TotalEntries);
        // The made-up id has no name to go with it and is left out: six ids go in and five
        // profiles come back, in the order asked for.
        var users = machines.Await<IReadOnlyList<PlayerProfile>>(a => platform.LoadUsers([.. data.Scores.Select(s => s.UserId), "unknown"], a));
        Assert.Equal(["P4", "P5", "Ada", "P6", "P7"], users.Select(u => u.Name));
    }
}
