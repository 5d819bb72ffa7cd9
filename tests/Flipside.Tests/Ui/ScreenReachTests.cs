using Flipside.Engine;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

/// <summary>Every control is reached with the keys at once, and going back lands where the player came from.</summary>
[Collection("GameScene")]
public sealed class ScreenReachTests
{
    private static FocusNavigator Navigator(TestGame game) => game.Scene.FindObjectOfType<FocusNavigator>()!;

    private static Focusable Control(TestGame game, string name) => game.Hud.GameObject.FindDescendant(name)!.GetComponent<Focusable>()!;

    [Fact]
    public void TabAndEnterWorkAFifthOfASecondAfterTheOptionsOpen()
    {
        using var game = new TestGame();
        var focus = Navigator(game);
        game.Frames(2);
        Assert.True(focus.Focus(Control(game, "Options Button")));
        game.Press(Key.Enter);
        Assert.True(game.Hud.optionScreenActive);

        game.Seconds(0.2);
        var first = focus.Current;
        Assert.NotNull(first);
        Assert.True(first.IsInside(game.Hud.optionsPanel), first.Name);
        game.Press(Key.Tab);
        Assert.NotSame(first, focus.Current);
        Assert.True(focus.Current!.IsInside(game.Hud.optionsPanel), focus.Current.Name);

        // Back at once, while the screen still slides in: the view goes home and the focus to the button that opened it.
        Assert.True(focus.Focus(Control(game, "Options Back Button")));
        game.Press(Key.Enter);
        game.Seconds(2.5);
        Assert.False(game.Hud.optionScreenActive);
        Assert.Equal(0f, game.Hud.UICamera.Transform.Position.X, 3);
        Assert.False(game.Hud.optionsPanel.GameObject.ActiveSelf);
        Assert.Equal("Options Button", focus.Current?.Name);
    }

    [Fact]
    public void EnterTakesTheContinueAsSoonAsTheOfferShows()
    {
        using var game = new TestGame();
        game.Progress.SoulsAvailable = game.Controller.ContinueGameSoulsCost;
        game.Frames(1);
        game.Hud.StartGame();
        game.RunAndDie(4);
        game.Seconds(0.15);
        Assert.Equal("Continue Souls Button", Navigator(game).Current?.Name);

        game.Press(Key.Enter);
        Assert.False(game.Hud.isExtraLifeTimerActive);
        Assert.Equal(0, game.Progress.SoulsAvailable);
    }

    [Fact]
    public void AKeyHeldSinceBeforeAScreenOpenedDoesNotPressItsButtonUntilLetGo()
    {
        using var game = new TestGame();
        game.Progress.SoulsAvailable = game.Controller.ContinueGameSoulsCost;
        game.Frames(1);
        game.Hud.StartGame();

        // Enter held down through the death: the offer opens under it.
        game.Scene.Input.PushKeyDown(Key.Enter);
        game.RunAndDie(4);
        game.Seconds(0.15);
        var input = game.Scene.Input;
        input.PushAction(Key.Enter);
        game.Frames(1);
        Assert.True(game.Hud.isExtraLifeTimerActive);

        input.PushKeyUp(Key.Enter);
        game.Frames(1);
        game.Press(Key.Enter);
        Assert.False(game.Hud.isExtraLifeTimerActive);
    }

    [Fact]
    public void BackFromEachSubScreenPutsTheFocusOnTheControlThatOpenedIt()
    {
        using var game = new TestGame();
        var focus = Navigator(game);
        game.Frames(2);
        Assert.True(focus.Focus(Control(game, "Options Button")));
        game.Press(Key.Enter);
        game.Seconds(2.5);

        foreach (var opener in new[] { "Statistics Button", "Credits Button", "Reset Progress Button", "Comfort Button" })
        {
            Assert.True(focus.Focus(Control(game, opener)), opener);
            game.Press(Key.Enter);
            game.Seconds(2);
            Assert.False(focus.Current!.IsInside(game.Hud.optionsPanel), opener);
            game.Press(Key.Escape);
            game.Seconds(2);
            Assert.Equal(opener, focus.Current?.Name);
        }

        game.Press(Key.Escape);
        game.Seconds(2.5);
        Assert.Equal("Options Button", focus.Current?.Name);
    }

    [Fact]
    public void TheQuitButtonAndEscapeAtTheMainMenuAskFirstAndKeepPlayingGoesBack()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var focus = Navigator(game);
        game.Frames(2);
        Assert.True(focus.Focus(Control(game, "Quit Button")));
        game.Press(Key.Enter);
        game.Seconds(0.3);
        Assert.True(hud.IsAskingToQuit);
        Assert.Equal("Confirm Quit Button", focus.Current?.Name);

        // Keep playing: back to the menu, the focus on the button that asked, and the menu still starts runs.
        Assert.True(Control(game, "Cancel Quit Button").Press());
        game.Seconds(0.3);
        Assert.False(hud.IsAskingToQuit);
        Assert.False(hud.quitConfirmPanel!.GameObject.ActiveSelf);
        Assert.Equal("Quit Button", focus.Current?.Name);
        Assert.False(game.Scene.QuitRequested);
        Assert.Single(game.Controller.returnCallbackStack);

        // Escape asks; Enter on the focused Quit leaves.
        game.Press(Key.Escape);
        game.Seconds(0.3);
        Assert.True(hud.IsAskingToQuit);
        game.Press(Key.Enter);
        Assert.True(game.Scene.QuitRequested);
    }

    [Fact]
    public void TheOptionsAccountGroupNamesTheSignedInPlayer()
    {
        var platform = new Flipside.Tests.Progress.FakeGameServicesPlatform { SilentSignInSucceeds = true };
        platform.Profiles.Add(new Flipside.Services.PlayerProfile("0123456789abcdef0123456789abcdef", "Ada"));
        using var game = new TestGame(services: platform);
        game.Frames(5);
        Assert.True(game.Hud.connectedOptions.GameObject.ActiveSelf);
        Assert.Equal("Signed in as Ada", game.Hud.signedInNameText!.Value);

        game.Hud.DisconnectFromGameServices();
        Assert.False(game.Hud.connectedOptions.GameObject.ActiveSelf);
    }
}
