using Flipside.Engine;
using Flipside.Tests.Run;
using Flipside.Services;
using Flipside.UI;

namespace Flipside.Tests.Ui;

/// <summary>Every control is reached with the keys at once, and going back lands where the player came from.</summary>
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
    public void BackToAControlThatWentAwayPutsTheFocusOnTheNearestOneAtOnce()
    {
        using var game = new TestGame();
        var focus = Navigator(game);
        game.Frames(2);
        game.Hud.ToggleOptionsMenu();
        game.Seconds(2.5);
        Assert.True(focus.Focus(Control(game, "Statistics Button")));
        game.Press(Key.Enter);
        game.Seconds(2);

        // Replaced while its screen was open, as the account's sign-in button is by a sign-in.
        Control(game, "Statistics Button").GameObject.SetActive(false);
        game.Press(Key.Escape);
        game.Seconds(0.2);
        Assert.Equal("Credits Button", focus.Current?.Name);
    }

    [Theory]
    [InlineData("Statistics Button")]
    [InlineData("Credits Button")]
    [InlineData("Comfort Button")]
    public void BackFromASubScreenOpenedByAClickPutsTheFocusOnTheClickedButton(string opener)
    {
        using var game = new TestGame();
        var focus = Navigator(game);
        game.Frames(2);
        game.Hud.ToggleOptionsMenu();
        game.Seconds(2.5);

        // The pointer, not the keys: the focus was elsewhere on the options when the button was clicked.
        var r = Control(game, opener).Element!.ScreenRect;
        game.Scene.Input.PushTap(new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        game.Frames(1);
        game.Seconds(2);
        Assert.False(focus.Current!.IsInside(game.Hud.optionsPanel), opener);

        game.Press(Key.Escape);
        game.Seconds(2);
        Assert.Equal(opener, focus.Current?.Name);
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
        Assert.True(hud.Screen<QuitConfirmScreen>().IsAsking);
        Assert.Equal("Confirm Quit Button", focus.Current?.Name);

        // Keep playing: back to the menu, the focus on the button that asked, and the menu still starts runs.
        Assert.True(Control(game, "Cancel Quit Button").Press());
        game.Seconds(0.3);
        Assert.False(hud.Screen<QuitConfirmScreen>().IsAsking);
        Assert.False(hud.Screen<QuitConfirmScreen>().Panel.GameObject.ActiveSelf);
        Assert.Equal("Quit Button", focus.Current?.Name);
        Assert.False(game.Scene.QuitRequested);
        Assert.Single(game.Controller.returnCallbackStack);

        // Escape asks; Enter on the focused Quit leaves.
        game.Press(Key.Escape);
        game.Seconds(0.3);
        Assert.True(hud.Screen<QuitConfirmScreen>().IsAsking);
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
        Assert.Equal("Signed in as Ada", game.Hud.Screen<OptionsScreen>().SignedInName.Value);

        game.Hud.DisconnectFromGameServices();
        Assert.False(game.Hud.connectedOptions.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDpadReachesAllThreeColumnsOfTheOptionsAndAGamepadAloneCreatesAProfile()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var focus = Navigator(game);
        game.Frames(2);
        void Pads(params Key[] keys)
        {
            foreach (var key in keys)
            {
                game.Press(key);
            }
        }

        bool InColumn(int column) => focus.Current!.IsInside(hud.Screen<OptionsScreen>().Columns[column].GetComponent<RectElement>()!);

        // Up from PLAY to the options button, A, and across the columns with the d-pad.
        Pads(Key.PadUp, Key.PadUp);
        Assert.Equal("Options Button", focus.Current?.Name);
        Pads(Key.PadA);
        game.Seconds(2.5);
        Assert.True(InColumn(0), focus.Current?.Name);
        Pads(Key.PadRight);
        Assert.True(InColumn(1), focus.Current?.Name);
        Pads(Key.PadDown, Key.PadRight);
        Assert.True(InColumn(2), focus.Current?.Name);
        Assert.Equal("Sign In Button", focus.Current?.Name);

        // The sign-in screen: A on the name field brings up the keyboard; "Ada" is typed with the d-pad and A.
        Pads(Key.PadA);
        game.Seconds(1);
        var overlay = game.Scene.FindObjectOfType<PlatformOverlay>()!;
        Assert.Equal("Text Field", overlay.Focus?.Root.Name);
        Pads(Key.PadA);
        game.Frames(2);
        var keyboard = Assert.IsType<OnScreenKeyboard>(overlay.Top);
        Pads(Key.PadA, Key.PadDown, Key.PadDown, Key.PadDown, Key.PadDown);
        Assert.Equal("Key a / A", overlay.Focus?.Root.Name);
        Pads(Key.PadA, Key.PadUp, Key.PadUp, Key.PadUp, Key.PadUp, Key.PadRight, Key.PadRight, Key.PadRight);
        Assert.Equal("d", overlay.Focus?.Label.Value);
        Pads(Key.PadA, Key.PadLeft, Key.PadLeft, Key.PadLeft, Key.PadA);
        Assert.Equal("Ada", keyboard.Typed);

        // Delete and Done on the bottom row; Done signs in with the new profile.
        Pads(Key.PadDown, Key.PadDown, Key.PadDown, Key.PadDown, Key.PadRight, Key.PadRight);
        Assert.Equal("Key Delete", overlay.Focus?.Root.Name);
        Pads(Key.PadA);
        Assert.Equal("Ad", keyboard.Typed);
        keyboard.Type('a');
        Pads(Key.PadRight);
        Assert.Equal("Key Done", overlay.Focus?.Root.Name);
        Pads(Key.PadA);

        // The sign-in is the platform's file work, on its own thread: wait for it, not for some game seconds.
        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromMinutes(2)), "the sign-in never finished");
        game.Until(() => GameServices.IsConnected, 10);
        Assert.Null(overlay.Top);
        game.Until(() => hud.Screen<OptionsScreen>().SignedInName.Value.Length > 0, 5);
        Assert.Equal("Signed in as Ada", hud.Screen<OptionsScreen>().SignedInName.Value);

        // The sign-in button is gone; the focus stays in the account's column, on what took its place.
        game.Frames(2);
        Assert.True(InColumn(2), focus.Current?.Name);
        Assert.True(focus.Current!.IsInside(hud.connectedOptions), focus.Current?.Name);
    }
}
