/*
 * Plays through the menus of a running game and checks that screens, settings and saved data agree
 * afterwards. Each test builds a TestGame, calls the Hud's methods or sends keys and pointer
 * input, lets simulated time pass, and then reads panels, labels, the camera and the back key
 * stack. Side screens lie beside the main menu, so opening one means sliding the UI camera to it
 * as well as activating its panel. Tests about remembered settings run two games in turn over one
 * data folder.
 */
using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;
using Flipside.Settings;
using Flipside.Tests.Progress;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because the tests read process-wide state such as GameServices and the captured log.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class MenuTests
{
    // Long enough for any toggle's blink, slide and fades to finish.
    private const double Settle = 2.5;

    [Fact]
    public void OpeningAScreenBeyondTheOptionsHidesEveryOtherOneOfThemWithoutItNamingThem()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        game.Frames(2);
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);

        // Left showing by some path or other: the rule, not a sibling list, takes them away.
        var others = new[] { hud.creditPanel, hud.Screen<ComfortScreen>().Panel };
        foreach (var panel in others)
        {
            panel.GameObject.SetActive(true);
        }

        // Neither of the two panels was opened through its own toggle, so they can only vanish
        // because opening the statistics hides what else is showing.
        hud.ToggleStats();
        game.Seconds(Settle);

        Assert.True(hud.statsPanel.GameObject.ActiveSelf);
        Assert.All(others, panel => Assert.False(panel.GameObject.ActiveSelf, panel.Name));
    }

    [Fact]
    public void OpeningAndClosingEachSideScreenLeavesTheBackKeyStackAsItWasAndTheCameraAtTheMenu()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        game.Frames(2);
        // A copy of the stack rather than a reference, to compare with after every screen has been
        // closed again.
        var before = game.Controller.returnCallbackStack.ToArray();
        // The panel's X is also the camera position that shows it, so it serves as the target for
        // the checks below.
        var options = hud.optionsPanel.Rect.X;
        Assert.True(options >= hud.optionsPanel.Rect.Width, "The options screen lies beside the main menu, not over it.");

        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        Assert.True(hud.optionScreenActive);
        Assert.Equal(options, hud.UICamera.Transform.Position.X, 3);
        Assert.Equal(hud.BG_On, hud.BG.Color);

        hud.ToggleStats();
        game.Seconds(Settle);
        Assert.Equal(hud.statsPanel.Rect.X, hud.UICamera.Transform.Position.X, 3);
        hud.ToggleStats();
        game.Seconds(Settle);
        Assert.False(hud.statsPanel.GameObject.ActiveSelf);
        // Closing a screen opened from the options returns the view to the options, not to the
        // main menu at X 0.
        Assert.Equal(options, hud.UICamera.Transform.Position.X, 3);

        hud.ToggleCredits();
        game.Seconds(Settle);
        Assert.Equal(hud.creditPanel.Rect.X, hud.UICamera.Transform.Position.X, 3);

        // The back key closes the screen on top: credits back to the options, then the options back to the menu.
        game.Press(Key.Escape);
        game.Seconds(Settle);
        Assert.False(hud.credtisScreenActive);
        Assert.False(hud.creditPanel.GameObject.ActiveSelf);
        Assert.True(hud.optionScreenActive);
        game.Press(Key.Escape);
        game.Seconds(Settle);

        Assert.False(hud.optionScreenActive);
        Assert.False(hud.optionsPanel.GameObject.ActiveSelf);
        Assert.Equal(0f, hud.UICamera.Transform.Position.X, 3);
        Assert.Equal(hud.BG_Off, hud.BG.Color);
        // Each opening must have pushed one entry and each closing removed it, whether by toggle
        // or by back key. A leftover entry would make a later back key press act on a closed
        // screen.
        Assert.Equal(before, game.Controller.returnCallbackStack.ToArray());
        Assert.False(game.Scene.QuitRequested);
    }

    [Fact]
    public void TheStatisticsAreReadAgainAtEveryOpeningAndTheCreditsFadeOut()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var stats = hud.statsPanel.GetComponent<StatsPanel>()!;
        game.Progress.RunCount = 3;
        // Totals are sums of both worlds: 3700 + 25 = 3725 s, which is 62 minutes and 5 seconds,
        // and 1200 + 34 = 1234 m. Minutes are not carried into hours.
        game.Progress.RegularPlayedTime = 3700f;
        game.Progress.InvertedPlayedTime = 25f;
        game.Progress.RegularRunDistance = 1200;
        game.Progress.InvertedRunDistance = 34;
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        hud.ToggleCredits();
        game.Seconds(Settle);
        hud.ToggleCredits();
        // One frame after the toggle the panel is still active, so the statistics open below while
        // the credits are still closing. Both must come out right.
        game.Frames(1);
        Assert.True(hud.creditPanel.GameObject.ActiveSelf, "Closing the credits slides first, then fades them.");

        hud.ToggleStats();
        game.Seconds(Settle);
        Assert.False(hud.creditPanel.GameObject.ActiveSelf);
        Assert.Equal("3", stats.runCountText.valueText!.Value);
        Assert.Equal("62m 5s", stats.totalPlayedTimeText.valueText!.Value);
        Assert.Equal("1234 m", stats.totalRunDistanceText.valueText!.Value);

        hud.ToggleStats();
        game.Seconds(Settle);
        // Changed while the panel is closed, so the 4 can appear only if opening reads the
        // progress again.
        game.Progress.RunCount = 4;
        hud.ToggleStats();
        game.Seconds(Settle);
        Assert.Equal("4", stats.runCountText.valueText!.Value);
    }

    [Fact]
    public void AVolumeOf0SilencesItsBusTenIsFullAndTheValueSurvivesARestart()
    {
        // A folder of its own lets the second game find what the first one stored, and nothing
        // from other tests.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-volume-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new TestGame(dataDirectory: folder))
            {
                var hud = game.Hud;
                var sfx = game.Audio.Mixer.GetBus(AudioMixer.SfxBus);
                var music = game.Audio.Mixer.GetBus(AudioMixer.MusicBus);
                // The slider runs to 10 and the bus to 1, so the bus volume is the slider value
                // divided by 10: 10 gives 1, 9 gives 0.9 and 0 gives silence.
                Assert.Equal(10f, hud.optionsSfxVolumeSlider.Value);
                Assert.Equal(1f, sfx.Volume, 3);

                hud.optionsSfxVolumeSlider.Value = 0f;
                game.Seconds(0.5);
                Assert.Equal(0f, sfx.Volume, 3);
                // The options and the pause menu each have a slider for the same volume, and
                // moving one must move the other. The music bus must stay untouched.
                Assert.Equal(0f, hud.pauseSfxVolumeSlider.Value);
                Assert.Equal(1f, music.Volume, 3);

                // The keyboard and gamepad step the music down by one from the pause menu's slider.
                var focusable = hud.pauseMusicVolumeSlider.GetComponent<Focusable>()!;
                Assert.True(focusable.Adjust!(-1));
                game.Seconds(0.5);
                Assert.Equal(9f, hud.optionsMusicVolumeSlider.Value);
                Assert.Equal(0.9f, music.Volume, 3);
                // The fallback of -1 lies outside the slider's range, so a value that was never
                // stored cannot pass for a real one.
                Assert.Equal(9f, GameServices.Preferences!.GetFloat(AudioSystem.MusicKey, -1f));
            }

            // The first game has been disposed by now, so these values come from the stored
            // preferences in the folder.
            using (var again = new TestGame(dataDirectory: folder))
            {
                Assert.Equal(0f, again.Hud.optionsSfxVolumeSlider.Value);
                Assert.Equal(0f, again.Hud.pauseSfxVolumeSlider.Value);
                Assert.Equal(9f, again.Hud.pauseMusicVolumeSlider.Value);
                Assert.Equal(0f, again.Audio.Mixer.GetBus(AudioMixer.SfxBus).Volume, 3);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void APressOrADragOnASliderTrackSetsTheVolumeFromThePointer()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        // Measured only after the view has settled, because the screen position of the track moves
        // with the camera.
        var track = hud.optionsSfxVolumeSlider.GetComponent<RectElement>()!.ScreenRect;
        var y = track.Y + (track.Height / 2f);

        // Two pixels in from the left edge is far less than half a step of the ten, so the value
        // snaps to 0.
        game.Scene.Input.PushTap(new Vector2(track.X + 2f, y));
        game.Frames(2);
        Assert.Equal(0f, hud.optionsSfxVolumeSlider.Value);

        game.Scene.Input.PushPointerDown(new Vector2(track.X + 2f, y));
        game.Frames(1);
        // The drag passes the middle and goes on to 70 percent of the width. Ending at 7 rather
        // than 5 shows that the slider follows the pointer until release.
        game.Scene.Input.PushPointerMove(new Vector2(track.X + (track.Width * 0.5f), y));
        game.Frames(1);
        game.Scene.Input.PushPointerMove(new Vector2(track.X + (track.Width * 0.7f), y));
        game.Frames(1);
        game.Scene.Input.PushPointerUp(new Vector2(track.X + (track.Width * 0.7f), y));
        game.Frames(1);
        Assert.Equal(7f, hud.optionsSfxVolumeSlider.Value);
        Assert.Equal(7f, hud.pauseSfxVolumeSlider.Value);
    }

    [Fact]
    public void LosingFocusDuringARunOpensThePauseMenuAndOnTheMainMenuDoesNothing()
    {
        using var game = new TestGame();
        using var log = new ErrorLog();
        var hud = game.Hud;

        // Without a run there is nothing to pause, so the menu must stay closed through the
        // following 30 frames.
        game.Scene.NotifyApplicationFocus(false);
        game.Frames(30);
        Assert.False(hud.pauseMenuActive);
        Assert.False(hud.pauseMenu.GameObject.ActiveSelf);

        game.Scene.NotifyApplicationFocus(true);
        hud.StartGame();
        game.Seconds(1.5);
        game.Scene.NotifyApplicationFocus(false);
        game.Seconds(0.5);
        Assert.True(game.Controller.isPaused);
        Assert.True(hud.pauseMenuActive);
        Assert.True(hud.pauseMenu.GameObject.ActiveSelf);

        // The other notification of the same interruption finds the run paused and leaves the menu open.
        game.Scene.NotifyApplicationPause(true);
        game.Scene.NotifyApplicationPause(false);
        game.Scene.NotifyApplicationFocus(true);
        game.Frames(30);
        Assert.True(game.Controller.isPaused);
        Assert.True(hud.pauseMenuActive);

        var messages = log.Lines.Select(l => l.Message).ToArray();
        // Other log lines are filtered out, and the rest must match in order. "Pause on app focus"
        // appears once: neither the main menu's focus loss nor the later pause notification adds
        // another.
        Assert.Equal(["app focus False", "app focus True", "app focus False", "Pause on app focus", "app pause True", "app pause False", "app focus True"], messages.Where(m => m.StartsWith("app ", StringComparison.Ordinal) || m.StartsWith("Pause on", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARunResumedByTheSystemComesBackPausedAndEscapeResumesIt()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        hud.StartGame();
        game.Seconds(1.5);

        // Going into the background does not pause yet; the run is paused when the application
        // comes back, so the player finds the menu waiting.
        game.Scene.NotifyApplicationPause(true);
        Assert.False(game.Controller.isPaused);
        game.Scene.NotifyApplicationPause(false);
        Assert.True(game.Controller.isPaused);
        Assert.True(hud.pauseMenuActive);

        // Play time is kept separately for the two worlds, so the sum stands still only if neither
        // advances.
        var before = game.Run.RegularPlayedTime + game.Run.InvertedPlayedTime;
        game.Seconds(1);
        Assert.Equal(before, game.Run.RegularPlayedTime + game.Run.InvertedPlayedTime);

        game.Press(Key.Escape);
        game.Seconds(0.5);
        Assert.False(game.Controller.isPaused);
        Assert.False(hud.pauseMenu.GameObject.ActiveSelf);
        // Leaving the pause starts a countdown first, and play time is checked only once that is
        // over.
        game.Until(() => !game.Controller.IsCountingDown, 3);
        game.Seconds(0.1);
        Assert.True(game.Run.RegularPlayedTime + game.Run.InvertedPlayedTime > before);
    }

    [Fact]
    public void HomeFromPauseEndsTheRunAsAbandonedAndLeavesOnlyTheQuitOnTheBackKeyStack()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        // Taken at the main menu, where only the quit lies on the stack. The pause menu and the
        // run each add entries that going home must remove again.
        var bottom = game.Controller.returnCallbackStack.ToArray();
        hud.StartGame();
        game.Seconds(1.5);
        hud.TogglePauseMenu();
        game.Seconds(0.5);

        hud.HomeFromPause();
        game.Seconds(4);

        // One game over, flagged as abandoned. A second entry would mean that the run had been
        // ended twice.
        Assert.Equal([true], game.GameOvers);
        Assert.False(game.Controller.isPlaying);
        Assert.False(hud.pauseMenuActive);
        Assert.False(hud.pauseMenu.GameObject.ActiveSelf);
        Assert.True(hud.mainMenu.GameObject.ActiveSelf);
        Assert.Equal(bottom, game.Controller.returnCallbackStack.ToArray());
    }

    [Fact]
    public void RestartFromPauseStartsANewRunWithTheRunDisplay()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        hud.StartGame();
        game.Seconds(1.5);
        hud.TogglePauseMenu();
        game.Seconds(0.5);

        hud.RestartFromPause();
        game.Seconds(4);

        Assert.Equal(2, game.Starts);
        Assert.True(game.Controller.isPlaying);
        Assert.False(game.Controller.isPaused);
        Assert.True(hud.gameHUD.GameObject.ActiveSelf);
        Assert.False(hud.pauseMenu.GameObject.ActiveSelf);
        // There were two starts, yet only one of the two runs is in the count at this point.
        Assert.Equal(1, game.Progress.RunCount);
    }

    [Fact]
    public void AConfirmedResetShowsNoSoulsAndBestZeroAtOnceAndPutsTheFirstCharacterBack()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        game.Progress.SoulsAvailable = 900;
        game.Progress.LongestRunDistance = 321;
        game.Progress.RunCount = 12;
        // Choosing another character gives the reset something to undo. With a single character
        // the final check holds anyway.
        if (game.Controller.modifiers.Length > 1)
        {
            game.Runner.ApplyModifier(game.Controller.modifiers[1]);
        }

        hud.UpdateGameUI();
        Assert.Equal("900", hud.totalCoins.Value);
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        // Taken with the options open, since both confirming and cancelling lead back there and
        // must remove only the question's own entry.
        var withOptions = game.Controller.returnCallbackStack.ToArray();

        hud.RequestResetGameProgress();
        game.Seconds(0.6);
        Assert.False(hud.optionsPanel.GameObject.ActiveSelf);
        Assert.True(hud.resetProgressPanel.GameObject.ActiveSelf);
        Assert.False(hud.Screen<ResetProgressScreen>().CloudWarning.GameObject.ActiveSelf, "Signed out, there is no cloud save to lose.");
        hud.ConfirmResetGameProgress();

        // No frame passes between the confirmation and these checks, so the labels must be
        // refreshed within the call itself.
        Assert.Equal("0", hud.totalCoins.Value);
        Assert.Equal(Localization.Format(MainMenuScreen.BestDistanceTerm, "0"), hud.bestScore.Value);
        Assert.Equal(0, game.Progress.RunCount);

        // The carousel slides the first character back in.
        game.Seconds(0.6);
        Assert.Same(game.Controller.modifiers[0], game.Runner.modifier);
        Assert.True(hud.optionsPanel.GameObject.ActiveSelf);
        Assert.False(hud.resetProgressPanel.GameObject.ActiveSelf);
        Assert.Equal(withOptions, game.Controller.returnCallbackStack.ToArray());
        // The old balance must be gone from the stored progress too, or the next start would bring
        // it back.
        Assert.DoesNotContain("\"SoulsAvailable\":900", game.StoredProgress(), StringComparison.Ordinal);
    }

    [Fact]
    public void CancellingTheResetChangesNothingAndTheBackKeyCancelsToo()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        game.Progress.SoulsAvailable = 900;
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        var withOptions = game.Controller.returnCallbackStack.ToArray();

        hud.RequestResetGameProgress();
        game.Seconds(0.6);
        // The back key must act as cancel and close only the question, leaving the options open
        // beneath it.
        game.Press(Key.Escape);
        game.Seconds(0.6);

        Assert.Equal(900, game.Progress.SoulsAvailable);
        Assert.True(hud.optionsPanel.GameObject.ActiveSelf);
        Assert.False(hud.resetProgressPanel.GameObject.ActiveSelf);
        Assert.Equal(withOptions, game.Controller.returnCallbackStack.ToArray());
    }

    [Fact]
    public void SigningOutClearsTheSoulsAndBestShownAndSwitchesTheOptionGroups()
    {
        var platform = new FakeGameServicesPlatform { SilentSignInSucceeds = true };
        using var game = new TestGame(services: platform);
        var hud = game.Hud;
        // The silent sign-in needs a few frames to complete before the signed-in group shows.
        game.Frames(5);
        Assert.True(GameServices.IsConnected);
        Assert.True(hud.connectedOptions.GameObject.ActiveSelf);
        Assert.False(hud.disconnectedOptions.GameObject.ActiveSelf);
        // Figures and an unlock that belong to the signed-in player, put on show first so that
        // clearing them is visible.
        game.Progress.SoulsAvailable = 700;
        game.Progress.LongestRunDistance = 55;
        game.Progress.ModifiersUnlocked.Add("Someone");
        hud.UpdateGameUI();

        // Everything below is checked without a frame in between, so signing out must clear the
        // progress and refresh the labels in the same call.
        hud.DisconnectFromGameServices();

        Assert.False(GameServices.IsConnected);
        Assert.Equal("0", hud.totalCoins.Value);
        Assert.Equal(Localization.Format(MainMenuScreen.BestDistanceTerm, "0"), hud.bestScore.Value);
        Assert.Empty(game.Progress.ModifiersUnlocked);
        Assert.False(hud.connectedOptions.GameObject.ActiveSelf);
        Assert.True(hud.disconnectedOptions.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheOptionsDisplayTogglesApplyAtOnceAndAreRememberedForTheNextStart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-display-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new TestGame(dataDirectory: folder))
            {
                var hud = game.Hud;
                var display = game.Scene.FindObjectOfType<DisplaySettings>()!;
                var changes = 0;
                display.Changed += () => changes++;
                Assert.False(hud.Screen<OptionsScreen>().Fullscreen.IsOn);

                hud.ToggleOptionsMenu();
                game.Seconds(Settle);
                Assert.True(hud.Screen<OptionsScreen>().Fullscreen.GetComponent<Button>()!.Press());
                // A step of -1 switches a toggle off, as the left key would, while Press flips the
                // one above. Each raises Changed once, which makes the 2 below.
                Assert.True(hud.Screen<OptionsScreen>().VSync.GetComponent<Focusable>()!.Adjust!(-1));

                Assert.True(display.Fullscreen);
                Assert.False(display.VSync);
                Assert.Equal(2, changes);
            }

            // Declared inside the try, so this game is disposed before the finally block deletes
            // its folder.
            using var again = new TestGame(dataDirectory: folder);
            var stored = again.Scene.FindObjectOfType<DisplaySettings>()!;
            Assert.True(stored.Fullscreen);
            Assert.False(stored.VSync);
            again.Hud.ToggleOptionsMenu();
            // The switches must show the stored values as soon as the screen opens, not the
            // defaults of a fresh start.
            Assert.True(again.Hud.Screen<OptionsScreen>().Fullscreen.IsOn);
            Assert.False(again.Hud.Screen<OptionsScreen>().VSync.IsOn);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheKeyboardReachesTheOptionsControlsAndNotTheMainMenuBehindThem()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var focus = game.Scene.FindObjectOfType<FocusNavigator>()!;
        game.Frames(2);
        Assert.Equal("Play Button", focus.Current!.GameObject.Name);

        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        Assert.Equal("Options SFX Slider", focus.Current!.GameObject.Name);

        // Right on a slider changes it; down moves on to the music slider.
        game.Press(Key.Left);
        Assert.Equal(9f, hud.optionsSfxVolumeSlider.Value);
        game.Press(Key.Down);
        Assert.Equal("Options Music Slider", focus.Current!.GameObject.Name);
        // Tab must reach the back button within 12 presses; the bound keeps a focus ring that
        // lacks it from looping forever, and the check after the loop then fails. On the way no
        // main menu button may take the focus, though that menu is still there.
        for (var i = 0; i < 12 && focus.Current!.GameObject.Name != "Options Back Button"; i++)
        {
            game.Press(Key.Tab);
            Assert.DoesNotContain(focus.Current!.GameObject.Name, new[] { "Play Button", "Options Button" });
        }

        Assert.Equal("Options Back Button", focus.Current!.GameObject.Name);
        game.Press(Key.Enter);
        game.Seconds(Settle);
        Assert.False(hud.optionScreenActive);
        Assert.Equal(0f, hud.UICamera.Transform.Position.X, 3);
    }

    [Fact]
    public void TheLanguageChooserStepsThroughTheLanguagesWithTheKeysAndTheArrows()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        var all = new List<Focusable>();
        game.Scene.FindObjectsOfType(all);
        // Single also fails if two controls carry this name, so the test cannot pick the wrong
        // one.
        var chooser = all.Single(f => f.GameObject.Name == "Language Chooser");
        var first = LocalizationUtils.GetCurrentLanguage();

        Assert.True(chooser.Adjust!.Invoke(1));
        var second = LocalizationUtils.GetCurrentLanguage();
        Assert.NotEqual(first, second);
        // The term is looked up after the step, so the label must already show the name in the new
        // language.
        Assert.Equal(Localization.GetTranslation("SENTENCES/LANGUAGE_NAME"), chooser.GameObject.FindDescendant("Value")!.GetComponent<Text>()!.Value);

        // The arrow button goes one step back and so undoes the step made through Adjust.
        chooser.GameObject.FindDescendant("Previous")!.GetComponent<Button>()!.Press();
        Assert.Equal(first, LocalizationUtils.GetCurrentLanguage());
    }

    [Fact]
    public void AfterAFewRunsTheStatisticsShowTheProgressRecordsFigures()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        for (var run = 0; run < 2; run++)
        {
            hud.StartGame();
            // The runs last 3 s and 4 s before the jump, so the longest run and the total differ
            // and a mix-up of the two lines would show.
            game.Seconds(3 + run);
            game.Press(Key.Space);
            game.Seconds(0.5);
            game.Die();
            // Dying first offers a continue. The offer has to be declined before the run is
            // finished and the final score can lead back to the menu.
            game.Until(() => hud.isExtraLifeTimerActive, 5);
            hud.SkipContinue();
            game.Seconds(3);
            hud.BackToMainMenu();
            game.Seconds(2);
        }

        hud.ToggleOptionsMenu();
        game.Seconds(Settle);
        hud.ToggleStats();
        game.Seconds(Settle);

        var p = game.Progress;
        var stats = hud.statsPanel.GetComponent<StatsPanel>()!;
        Assert.Equal(2, p.RunCount);
        // Comparing labels with figures proves little if the figures are all zero, so the runs
        // must have left some behind.
        Assert.True(p.TotalRunDistance > 0 && p.TotalJumps > 0 && p.TotalDeaths == 2);
        (StatsItem Line, float Value, StatsItem.ItemType Type)[] expected =
        [
            (stats.runCountText, p.RunCount, StatsItem.ItemType.Integer),
            (stats.totalRunDistanceText, p.TotalRunDistance, StatsItem.ItemType.Distance),
            (stats.longestRunDistanceText, p.LongestRunDistance, StatsItem.ItemType.Distance),
            (stats.totalJumpsText, p.TotalJumps, StatsItem.ItemType.Integer),
            (stats.totalPlayedTimeText, p.TotalPlayedTime, StatsItem.ItemType.Time),
            (stats.longestPlayedTimeText, p.LongestPlayedTime, StatsItem.ItemType.Time),
            (stats.totalDeathsText, p.TotalDeaths, StatsItem.ItemType.Integer),
            (stats.totalSoulsCollectedText, p.TotalSoulsCollected, StatsItem.ItemType.Integer),
            (stats.soulsAvailableText, p.SoulsAvailable, StatsItem.ItemType.Integer),
        ];
        // The expected text comes from the same Format the panel's item type calls for, so this
        // checks which figure stands on which line and in which style, not the wording of the
        // format.
        Assert.All(expected, e => Assert.Equal(StatsItem.Format(e.Value, e.Type), e.Line.valueText!.Value));
    }

    [Fact]
    public void ASideScreenStaysInViewWhenTheWindowChangesShapeUnderIt()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        hud.ToggleOptionsMenu();
        // 30 frames are too few for the slide to arrive, in contrast to the settled position after
        // the longer wait.
        game.Frames(30);
        Assert.True(hud.UICamera.Transform.Position.X < hud.optionsPanel.Rect.X, "The runner blinks out before the view slides.");
        game.Seconds(Settle);

        game.Scene.Ui.ScreenSize = new Vector2(1280f, 960f);
        // A single frame must be enough: the camera follows the panel to its new place at once
        // instead of sliding there again.
        game.Frames(1);
        Assert.Equal(hud.optionsPanel.Rect.X, hud.UICamera.Transform.Position.X, 3);
        game.Scene.Ui.ScreenSize = new Vector2(1706f, 720f);
        hud.ToggleStats();
        game.Seconds(Settle);
        // The statistics lie two screen widths from the main menu, so at a width of 1706 the
        // camera must stand at 3412, measured with the new width and not the one the options were
        // opened with.
        Assert.Equal(2f * 1706f, hud.UICamera.Transform.Position.X, 1);
    }

    [Fact]
    public void SigningInFromTheOptionsShowsTheSignedInGroupAndLoadsTheSavedGameOnce()
    {
        var platform = new FakeGameServicesPlatform { InteractiveSignInSucceeds = true };
        using var game = new TestGame(services: platform);
        var hud = game.Hud;
        var loads = 0;
        // Subscribed before the sign-in, so that no load can go uncounted.
        GameServices.GameLoaded += () => loads++;
        Assert.True(hud.disconnectedOptions.GameObject.ActiveSelf);
        hud.ToggleOptionsMenu();
        game.Seconds(Settle);

        Assert.True(hud.disconnectedOptions.GameObject.FindDescendant("Sign In Button")!.GetComponent<Button>()!.Press());
        for (var i = 0; i < 600 && loads == 0; i++)
        {
            // Waits for the service's outstanding work and then runs a frame so the game can take
            // up the result. The loop gives up after 600 rounds, and the count below then fails.
            GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
            game.Frames(1);
        }

        // The extra second leaves room for a second, unwanted load to show up before the count is
        // checked.
        game.Seconds(1);
        Assert.True(GameServices.IsConnected);
        Assert.True(hud.connectedOptions.GameObject.ActiveSelf);
        Assert.False(hud.disconnectedOptions.GameObject.ActiveSelf);
        Assert.Equal(1, loads);
    }
}
