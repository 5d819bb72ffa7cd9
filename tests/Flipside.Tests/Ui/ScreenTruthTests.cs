using Flipside.Engine;
using Flipside.Player;
using Flipside.Services;
using Flipside.Tests.Progress;
using Flipside.Tests.Run;

namespace Flipside.Tests.Ui;

/// <summary>What the screens say matches the progress record, whatever changes it under them.</summary>
[Collection("GameScene")]
public sealed class ScreenTruthTests
{
    private static CharacterModifier Character(string id, int cost) =>
        new() { uniqueId = id, soulName = id.ToUpperInvariant(), soulDescription = id.ToUpperInvariant() + "_DESCRIPTION", costToUnlock = cost };

    // A run ended for good and the main menu's soul tally just begun.
    private static void BackToTheMenuWithTheTally(TestGame game)
    {
        game.Frames(1);
        game.Hud.StartGame();
        game.RunAndDie(4);
        game.Hud.CancelExtraLifeTimer();
        game.Seconds(1.6);
        game.Hud.BackToMainMenu();
        game.Seconds(0.3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResetOrASignOutDuringTheTallyLeavesTheMenuShowingNoSouls(bool signedIn)
    {
        var platform = new FakeGameServicesPlatform { SilentSignInSucceeds = signedIn };
        using var game = new TestGame(services: platform);
        game.Frames(5);
        Assert.Equal(signedIn, GameServices.IsConnected);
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

        game.Seconds(4);
        Assert.Equal(0, game.Progress.SoulsAvailable);
        Assert.Equal("0", game.Hud.totalCoins.Value);
        Assert.Equal("Best 0 m", game.Hud.bestScore.Value);
        Assert.Equal(string.Empty, game.Hud.newSoulsText.Value + game.Hud.multiplierText.Value + game.Hud.totalSoulsText.Value);
    }

    [Fact]
    public void ALoadOfTheSameBalanceLetsTheTallyFinish()
    {
        using var game = new TestGame();
        game.Progress.SoulsAvailable = 300;
        BackToTheMenuWithTheTally(game);
        var balance = game.Progress.SoulsAvailable;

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
        game.Controller.modifiers = [Character("wisp", 0), Character("phantom", 800)];
        game.Progress.ModifiersUnlocked.Add("phantom");
        game.Seconds(2);
        var hud = game.Hud;
        hud.characterSelector!.SelectNextCharacter();
        game.Seconds(0.7);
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
}
