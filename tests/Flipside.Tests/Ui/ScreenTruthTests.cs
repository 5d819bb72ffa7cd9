/*
 * Plays short stretches of a real TestGame and compares the HUD's texts, buttons and focus with
 * the state behind them. The tests change that state while a screen is up, through a reset, a
 * sign-out, a new key binding, a failing save, a pause or an unlock. Game time only moves when a
 * test calls Frames, Seconds, Press or a helper built on them, so each change is followed by a
 * step before the assertions. Saving goes through the static GameServices, whose answer has to be
 * waited for with Settle.
 */
using Flipside.Engine;
using Flipside.Player;
using Flipside.Languages;
using Flipside.Services;
using Flipside.Settings;
using Flipside.UI;
using Flipside.Tests.Progress;
using Flipside.Tests.Run;

namespace Flipside.Tests.Ui;

/// <summary>What the screens say matches the progress record, whatever changes it under them.</summary>
public sealed class ScreenTruthTests
{
    /// <summary>
    /// The texts derive from the id: "phantom" gives the name PHANTOM and the description
    /// PHANTOM_DESCRIPTION.
    /// </summary>
    private static CharacterModifier Character(string id, int cost) =>
        new() { uniqueId = id, soulName = id.ToUpperInvariant(), soulDescription = id.ToUpperInvariant() + "_DESCRIPTION", costToUnlock = cost };

    // The save's worker has finished and its answer has reached the game thread.
    private static void Settle(TestGame game)
    {
        // The flush has to come first: frames stepped before the worker is done would find no
        // answer to pick up.
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
        game.Frames(2);
    }

    // A run ended for good and the main menu's soul tally just begun.
    private static void BackToTheMenuWithTheTally(TestGame game)
    {
        game.Frames(1);
        game.Hud.StartGame();
        game.RunAndDie(4);
        // Dropping the extra life offer is what makes the death final, so the run can be counted.
        game.Hud.CancelExtraLifeTimer();
        game.Seconds(1.6);
        game.Hud.BackToMainMenu();
        // Kept short on purpose: callers act while the numbers are still moving, then wait about
        // four seconds for the end.
        game.Seconds(0.3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResetOrASignOutDuringTheTallyLeavesTheMenuShowingNoSouls(bool signedIn)
    {
        // One flag picks the whole case: signed in, the record is emptied by disconnecting; signed
        // out, by confirming a reset.
        var platform = new FakeGameServicesPlatform { SilentSignInSucceeds = signedIn };
        using var game = new TestGame(services: platform);
        game.Frames(5);
        Assert.Equal(signedIn, GameServices.IsConnected);
        // Both start above zero, so the zeros expected at the end can't simply be starting values.
        game.Progress.SoulsAvailable = 2623;
        game.Progress.LongestRunDistance = 500;
        BackToTheMenuWithTheTally(game);

        if (signedIn)
        {
            game.Hud.DisconnectFromGameServices();
        }
        else
        {
            game.Hud.ConfirmResetGameProgress();
        }

        // A tally that was still running would have time here to write its numbers over the zeros;
        // checking at once would miss that.
        game.Seconds(4);
        Assert.Equal(0, game.Progress.SoulsAvailable);
        Assert.Equal("0", game.Hud.totalCoins.Value);
        Assert.Equal("Best 0 m", game.Hud.bestScore.Value);
        // Joined, the three texts are empty only when none of them shows anything.
        Assert.Equal(string.Empty, game.Hud.newSoulsText.Value + game.Hud.multiplierText.Value + game.Hud.totalSoulsText.Value);
    }

    [Fact]
    public void ALoadOfTheSameBalanceLetsTheTallyFinish()
    {
        using var game = new TestGame();
        game.Progress.SoulsAvailable = 300;
        BackToTheMenuWithTheTally(game);
        // Read after the run instead of reusing 300, so whatever the run added is part of the
        // expected total.
        var balance = game.Progress.SoulsAvailable;

        // Redraws the interface with the balance unchanged. The "+" line still standing two frames
        // later shows the tally was not cut off, and the total after four seconds shows it reached
        // its end.
        game.Hud.UpdateGameUI();
        game.Frames(2);
        Assert.Equal("+" + game.Run.Souls, game.Hud.newSoulsText.Value);
        game.Seconds(4);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.totalCoins.Value);
    }

    [Fact]
    public void SigningOutLocksACharacterTheRecordNoLongerUnlocksAndStartDoesNotPlayIt()
    {
        var platform = new FakeGameServicesPlatform { SilentSignInSucceeds = true };
        using var game = new TestGame(services: platform);
        // The phantom costs 800 and is playable only through its id in ModifiersUnlocked, so a
        // record without that id must turn it back into a locked character with a price.
        game.Controller.modifiers = [Character("wisp", 0), Character("phantom", 800)];
        game.Progress.ModifiersUnlocked.Add("phantom");
        game.Seconds(2);
        var hud = game.Hud;
        hud.characterSelector!.SelectNextCharacter();
        game.Seconds(0.7);
        // Confirms the phantom really was playable before signing out; otherwise the checks below
        // would prove nothing.
        Assert.True(hud.playButton.GameObject.ActiveSelf);

        hud.DisconnectFromGameServices();
        game.Seconds(0.5);
        Assert.False(hud.playButton.GameObject.ActiveSelf);
        Assert.True(hud.unlockButton.GameObject.ActiveSelf);
        Assert.Equal("Unlock for 800 souls", hud.unlockSoulText.Value);

        // Neither the start operation nor a key reaches a run with it.
        hud.StartGame();
        game.Press(Key.Space);
        game.Press(Key.Enter);
        game.Seconds(1);
        Assert.Equal(0, game.Starts);
        Assert.False(game.Controller.isPlaying);
    }

    [Theory]
    [InlineData("en", "Tap or press J to run", "Press A to run")]
    [InlineData("fr", "Cliquez ou appuyez sur J pour courir", "Appuyez sur A pour courir")]
    [InlineData("es", "Toca la pantalla o pulsa J para correr", "Pulsa A para correr")]
    [InlineData("pt", "Toque na tela ou aperte J para correr", "Aperte A para correr")]
    [InlineData("zh", "点击屏幕或按J键开跑", "按A键开跑")]
    public void TheStartHintNamesTheBoundJumpKeyAndTheGamepadButtonAfterGamepadInput(string language, string keyHint, string padHint)
    {
        using var game = new TestGame();
        LocalizationUtils.SetCurrentLanguage(language);
        var bindings = game.Scene.FindObjectOfType<ControlBindings>()!;
        // The hint has to follow the binding, so jump is moved to J first. Any result but Bound
        // would leave the expected texts without a basis.
        Assert.Equal(BindResult.Bound, bindings.TryBind(ControlAction.Jump, Key.J, out _));
        game.Frames(2);
        var hint = game.Hud.mainMenu.GameObject.FindDescendant("Start Hint")!.GetComponent<Text>()!;
        Assert.Equal(keyHint, hint.Value);

        // A d-pad press makes the player a gamepad player; the pointer makes them a keyboard-and-mouse one again.
        game.Press(Key.PadDown);
        game.Frames(1);
        Assert.Equal(padHint, hint.Value);
        game.Scene.Input.PushTap(new System.Numerics.Vector2(5f, 5f));
        game.Frames(2);
        Assert.Equal(keyHint, hint.Value);

        // The tutorial's jump lesson names it too.
        Assert.Contains("J", ControlNames.Hint(game.Scene, "TUTORIAL/JUMP"), StringComparison.Ordinal);
        // The language is set through a static call, not on this game, so it is put back to
        // English for tests that run later.
        LocalizationUtils.SetCurrentLanguage("en");
    }

    [Fact]
    public void AFailedSaveIsSaidInTheGameAndOnTheOptionsForAsLongAsItLasts()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        // A folder with the name of the store's temporary file makes the save fail on disk, and
        // gives the "is a folder" reason checked below.
        var blocker = Path.Combine(game.DataDirectory, PreferencesStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        game.Progress.SoulsAvailable = 5;
        GameServices.SaveGame();
        Settle(game);
        Assert.NotNull(GameServices.SaveFailure);

        Assert.True(hud.Screen<SaveNotice>().Panel.GameObject.ActiveSelf);
        Assert.StartsWith("Progress can't be saved: ", hud.Screen<SaveNotice>().NoticeText.Value, StringComparison.Ordinal);
        Assert.Contains("is a folder", hud.Screen<SaveNotice>().NoticeText.Value, StringComparison.Ordinal);
        Assert.True(hud.Screen<SaveNotice>().OptionsWarning.GameObject.ActiveSelf);

        // The notice goes after a while; the options keep saying it while saving fails.
        game.Seconds(SaveNotice.SaveNoticeSeconds + 0.5);
        Assert.False(hud.Screen<SaveNotice>().Panel.GameObject.ActiveSelf);
        // A second failure in a row must not bring the notice back; only the warning on the
        // options stays.
        GameServices.SaveGame();
        Settle(game);
        Assert.False(hud.Screen<SaveNotice>().Panel.GameObject.ActiveSelf);
        Assert.True(hud.Screen<SaveNotice>().OptionsWarning.GameObject.ActiveSelf);

        // Freeing the name is not enough by itself: the test saves again, and that success is what
        // clears the failure and the warning.
        Directory.Delete(blocker);
        GameServices.SaveGame();
        Settle(game);
        Assert.Null(GameServices.SaveFailure);
        Assert.False(hud.Screen<SaveNotice>().OptionsWarning.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMessageLineStepsAsideWhileThePauseCardShowsAndComesBackOnResuming()
    {
        using var game = new TestGame();
        game.Frames(1);
        game.Hud.StartGame();
        game.Seconds(1.2);
        game.Hud.CallTextMessage("Tap or press Space to jump", 3f, false);
        game.Frames(1);
        Assert.True(game.Hud.textMessage.GameObject.ActiveSelf);

        game.Hud.TogglePauseMenu();
        game.Frames(1);
        Assert.False(game.Hud.textMessage.GameObject.ActiveSelf);
        game.Hud.TogglePauseMenu();
        game.Frames(1);
        Assert.True(game.Hud.textMessage.GameObject.ActiveSelf);
        // Longer than the message's whole 3 seconds, so it must be gone whether or not the paused
        // time counted towards them.
        game.Seconds(3.5);
        Assert.False(game.Hud.textMessage.GameObject.ActiveSelf);
    }

    [Fact]
    public void DuringAnUnlockTheFocusWaitsForTheStartButtonInsteadOfJumpingAcrossTheMenu()
    {
        using var game = new TestGame();
        // The balance of 150 covers the price of 100, so Enter on the unlock button starts an
        // unlock instead of being refused.
        game.Controller.modifiers = [Character("wisp", 0), Character("phantom", 100)];
        game.Progress.SoulsAvailable = 150;
        game.Seconds(2);
        var focus = game.Scene.FindObjectOfType<FocusNavigator>()!;
        game.Press(Key.Right);
        game.Seconds(1.5);
        Assert.Same(game.Hud.unlockButton.GameObject, focus.Current?.GameObject);

        game.Press(Key.Enter);
        var seen = new HashSet<string>();
        // Focus is sampled on every frame, because a jump to another button for a single frame
        // would not show in a check at the end. A frame without focus adds "none" and fails the
        // test too.
        for (var i = 0; i < 400; i++)
        {
            game.Frames(1);
            seen.Add(focus.Current?.Name ?? "none");
        }

        // The names are sorted, so this proves which buttons had the focus, not in which order.
        Assert.Equal(["Play Button", "Unlock Button"], seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void NothingOfTheWorldShowsThroughTheCarouselAndTheCreditsCardEndsAboveItsBackButton()
    {
        using var game = new TestGame();
        var root = game.Hud.GameObject;
        // An alpha of 1 is fully opaque; anything less would let the track behind the menu shine
        // through.
        Assert.Equal(1f, root.FindDescendant("Character Card")!.GetComponent<Image>()!.Color.A);
        foreach (var arrow in new[] { "Previous Character", "Next Character" })
        {
            Assert.Equal(1f, root.FindDescendant(arrow)!.FindDescendant("Face")!.GetComponent<Image>()!.Color.A);
        }

        var card = root.FindDescendant("Credits Card")!.GetComponent<RectElement>()!.Rect;
        var back = root.FindDescendant("Credits Back Button")!.GetComponent<RectElement>()!.Rect;
        // Y grows downwards, so Y + Height is the card's lower edge. With the button at 600 the
        // card may reach 592 at most, which keeps a gap of 8.
        Assert.True(card.Y + card.Height <= back.Y - 8f, $"The credits card ends at {card.Y + card.Height}, the Back button starts at {back.Y}.");
    }
}
