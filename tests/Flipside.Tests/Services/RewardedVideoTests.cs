/*
 * Checks that a rewarded video request is answered once, with true only if the clip was watched to
 * its end. Most tests build a TestGame, wait for the first load, request a video through
 * GameServices and then run frames until the callback has answered. Loading and the ad's events
 * happen off the game thread, so the waits combine scene frames with wall-clock limits. Two tests
 * use RewardedVideoAd directly, with no scene, to cover a failed load and a show without a screen.
 */
using Flipside.Ads;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Services;
using Flipside.Tests.Run;

namespace Flipside.Tests.Services;

/// <summary>The rewarded video through the facade and our advertising stand-in, in the real scene.</summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Spins without running frames, so the load has to finish on another thread; the one frame
    /// afterwards lets the game take in the new state.
    /// </summary>
    private static void WaitReady(TestGame game)
    {
        Assert.True(SpinWait.SpinUntil(() => GameServices.IsRewardedReady, TimeSpan.FromSeconds(10)), "No rewarded video was ever loaded.");
        game.Frames(1);
    }

    // Steps the scene, letting the player's thread keep up, until the condition holds or the wall-clock time is up.
    private static void StepUntil(TestGame game, Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            game.Frames(1);
            // Checked again after the frame, so a condition that has just come true returns
            // without a sleep.
            if (!condition())
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(condition(), "The condition was not reached in time.");
    }

    private static RewardedClipScreen Clip(TestGame game) =>
        Assert.IsType<RewardedClipScreen>(game.Scene.FindObjectOfType<PlatformOverlay>()!.Top);

    [Fact]
    public void WithNoVideoLoadedARequestAnswersFalseBeforeItReturnsAndWithoutACompletionDoesNothing()
    {
        using var game = new TestGame();
        var ad = GameServices.RewardedVideo!;
        WaitReady(game);

        // The shown video is used up; the next is not loaded yet while it plays.
        GameServices.RequestRewardedVideo(_ => { });
        Assert.False(GameServices.IsRewardedReady);

        var answers = new List<bool>();
        GameServices.RequestRewardedVideo(answers.Add);
        // No frame runs between the request and this check, so the refusal must come from inside
        // the call itself.
        Assert.Equal([false], answers);
        GameServices.RequestRewardedVideo();
        Assert.Same(ad.Showing, Clip(game));
    }

    [Fact]
    public void AVideoWatchedToItsEndAnswersTrueOnceOnTheGameThreadAfterEventsFromAnotherThread()
    {
        using var game = new TestGame();
        var ad = GameServices.RewardedVideo!;
        Assert.Equal(GameServices.DefaultTestDevices, ad.LastRequest!.TestDevices);
        var eventThreads = new List<int>();
        // The handlers note the thread they run on, to be compared below with the thread that
        // receives the answer.
        ad.OnAdRewarded += (_, _) => eventThreads.Add(Environment.CurrentManagedThreadId);
        ad.OnAdClosed += (_, _) => eventThreads.Add(Environment.CurrentManagedThreadId);
        WaitReady(game);

        var answers = new List<(bool Earned, int Thread)>();
        GameServices.RequestRewardedVideo(earned => answers.Add((earned, Environment.CurrentManagedThreadId)));
        var clip = Clip(game);
        // Stops half a second before the end: the 0.5 s left are shown rounded up as 1 s, and no
        // answer may have come yet.
        game.Seconds(clip.Clip.Duration - 0.5f);
        Assert.Equal("Reward in 1 s", clip.TimeLeftText);
        Assert.Empty(answers);
        StepUntil(game, () => answers.Count > 0);
        // A further second of play would bring out a second answer, if there were one.
        game.Seconds(1);

        Assert.Equal([(true, Environment.CurrentManagedThreadId)], answers);
        Assert.Equal(2, eventThreads.Count);
        Assert.All(eventThreads, id => Assert.Equal(ad.EventThreadId, id));
        Assert.NotEqual(Environment.CurrentManagedThreadId, ad.EventThreadId);
        Assert.False(GameServices.CollectedReward);
        Assert.Null(game.Scene.FindObjectOfType<PlatformOverlay>()!.Top);
    }

    /// <summary>
    /// The ways a player can leave a clip early; the test maps each to the input or application
    /// notice that causes it.
    /// </summary>
    public enum Leaving
    {
        CloseButton,
        Escape,
        FocusLostForGood,
        Paused,
    }

    [Theory]
    [InlineData(Leaving.CloseButton)]
    [InlineData(Leaving.Escape)]
    [InlineData(Leaving.FocusLostForGood)]
    [InlineData(Leaving.Paused)]
    public void AVideoLeftBeforeItsEndAnswersFalseOnce(Leaving how)
    {
        using var game = new TestGame();
        WaitReady(game);
        var answers = new List<bool>();
        GameServices.RequestRewardedVideo(answers.Add);
        var clip = Clip(game);
        game.Seconds(3);

        switch (how)
        {
            case Leaving.CloseButton:
                clip.CloseButton!.Press();
                break;
            case Leaving.Escape:
                game.Press(Key.Escape);
                break;
            case Leaving.FocusLostForGood:
                game.Scene.NotifyApplicationFocus(false);
                // Just past the grace period, so the loss of focus counts as leaving. The next
                // test stays away for one second, which must remain shorter than FocusGrace.
                game.Seconds(RewardedClipScreen.FocusGrace + 0.1);
                break;
            case Leaving.Paused:
                game.Scene.NotifyApplicationPause(true);
                break;
        }

        StepUntil(game, () => answers.Count > 0);
        // Runs on for a whole clip length, so a reward still being counted down after the close
        // would show as a second answer.
        game.Seconds(clip.Clip.Duration);
        Assert.Equal([false], answers);
        Assert.False(game.Scene.QuitRequested);
    }

    [Fact]
    public void ABriefLossOfFocusDoesNotEndTheVideo()
    {
        using var game = new TestGame();
        WaitReady(game);
        var answers = new List<bool>();
        GameServices.RequestRewardedVideo(answers.Add);
        game.Seconds(2);
        game.Scene.NotifyApplicationFocus(false);
        game.Seconds(1);
        game.Scene.NotifyApplicationFocus(true);

        StepUntil(game, () => answers.Count > 0, 20);

        Assert.Equal([true], answers);
    }

    [Fact]
    public void AfterACloseAVideoIsReadyAgainOnlyWhenTheReloadHasArrived()
    {
        using var game = new TestGame();
        var ad = GameServices.RewardedVideo!;
        WaitReady(game);
        using var hold = new ManualResetEventSlim(false);
        // Set only after the first video is ready, so it holds back the reload and not the initial
        // load.
        ad.HoldLoads = hold;
        var answers = new List<bool>();
        GameServices.RequestRewardedVideo(answers.Add);
        game.Press(Key.Escape);
        StepUntil(game, () => answers.Count > 0);

        game.Seconds(1);
        Assert.False(GameServices.IsRewardedReady);
        hold.Set();
        Assert.True(SpinWait.SpinUntil(() => GameServices.IsRewardedReady, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// One unit has no clip; the other climbs out of the clip folder with a relative path. Both
    /// must end in the failure event.
    /// </summary>
    [Theory]
    [InlineData("missing-unit")]
    [InlineData("../blocks/rest-01-souls")]
    public void AUnitWithoutAClipNeverLoads(string unit)
    {
        using var ad = new RewardedVideoAd(Path.Combine(AppContext.BaseDirectory, "content", RewardedVideoAd.ClipFolder));
        using var failed = new ManualResetEventSlim(false);
        // Subscribed before LoadAd, as the failure is raised from another thread and could
        // otherwise be missed.
        ad.OnAdFailedToLoad += (_, _) => failed.Set();

        ad.LoadAd(new AdRequest(), unit);

        Assert.True(failed.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void AVideoWithNowhereToShowItClosesUnwatched()
    {
        using var ad = new RewardedVideoAd(Path.Combine(AppContext.BaseDirectory, "content", RewardedVideoAd.ClipFolder));
        using var closed = new ManualResetEventSlim(false);
        var rewarded = false;
        ad.OnAdRewarded += (_, _) => rewarded = true;
        ad.OnAdClosed += (_, _) => closed.Set();
        ad.LoadAd(new AdRequest(), GameServices.DefaultRewardedId);
        Assert.True(SpinWait.SpinUntil(ad.IsLoaded, TimeSpan.FromSeconds(10)));

        // Nothing here provides an overlay, so the ad must close by itself, without a reward, and
        // the loaded clip is used up all the same.
        ad.Show();

        Assert.True(closed.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(rewarded);
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheContinueOffersVideoContinuesTheRunOnlyOnAReward(bool watched)
    {
        using var game = new TestGame();
        WaitReady(game);
        game.StartRun();
        game.RunAndDie(3);
        Assert.True(game.Hud.rewardedVideoPanel.GameObject.ActiveSelf, "The video choice is hidden though a video is ready.");

        game.Hud.ShowRewardedVideo();
        var clip = Clip(game);
        if (!watched)
        {
            game.Seconds(2);
            clip.CloseButton!.Press();
        }

        // Either outcome ends the wait: the run resumes after a full clip, or the game is over
        // after an early close. The longer limit leaves time for the clip to play through.
        StepUntil(game, () => game.Controller.isPlaying || game.GameOvers.Count > 0, 30);

        Assert.Equal(watched, game.Controller.isPlaying);
        Assert.Equal(watched ? RunInfo.ExtraLifeType.VideoAd : RunInfo.ExtraLifeType.None, game.Run.ExtraLife);
        Assert.Equal(watched ? [] : [false], game.GameOvers);
        Assert.Equal(watched, game.Analytics.Names.Contains("game_continued"));
    }
}
