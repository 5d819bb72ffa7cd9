/*
 * Checks what opening one HUD screen does to the rest: open screens of its own layer go away, a
 * screen of another layer stays, and one already fading out is not restarted. Both tests build a
 * fresh TestGame, let it settle for a second and put panels in the state they need. They then call
 * OpenPanel and step game time before reading the panels.
 */
using Flipside.Engine;
using Flipside.Tests.Run;

namespace Flipside.Tests.Ui;

public sealed class ScreenRuleTests
{
    [Theory]
    [InlineData("Main Menu")]
    [InlineData("In-Run Display")]
    [InlineData("Continue Offer")]
    [InlineData("Final Score")]
    public void OpeningAScreenHidesTheOtherOpenScreensOfItsLayerAndNothingElse(string name)
    {
        using var game = new TestGame();
        var hud = game.Hud;
        game.Seconds(1);
        var main = new[] { hud.mainMenu, hud.gameHUD, hud.extraLifePanel, hud.finalScorePanel };

        // Left showing by some path or other: the rule, not a list of siblings, takes them away.
        foreach (var panel in main)
        {
            panel.GameObject.SetActive(true);
        }

        hud.optionsPanel.GameObject.SetActive(true);
        // The trailing ! relies on each InlineData name matching a panel's Name exactly.
        var opened = Array.Find(main, p => p.Name == name)!;
        hud.OpenPanel(opened, 0.25f, 0.25f);
        game.Seconds(1);

        Assert.All(main, panel => Assert.Equal(panel == opened, panel.GameObject.ActiveSelf));
        Assert.True(hud.optionsPanel.GameObject.ActiveSelf, "A screen of another layer stays as it was.");
    }

    [Fact]
    public void AScreenOnItsWayOutIsNotFadedAgainFromFullWhenAnotherOpens()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        game.Seconds(1);
        hud.OpenPanel(hud.extraLifePanel, 0f, 0f);
        hud.FadePanel(hud.extraLifePanel, false, 0.25f);
        // Stops short of the 0.25 given to FadePanel, so the alpha read below is that of a
        // half-finished fade.
        game.Seconds(0.2);
        var group = hud.extraLifePanel.GetComponent<CanvasGroup>()!;
        var alpha = group.Alpha;

        hud.OpenPanel(hud.finalScorePanel, 0.25f, 0.1f);
        game.Frames(1);

        // Fading it again would start from full: the offer would flash back over the score.
        Assert.True(group.Alpha <= alpha, $"The offer went back from {alpha} to {group.Alpha}.");
        game.Seconds(0.5);
        Assert.False(hud.extraLifePanel.GameObject.ActiveSelf);
    }
}
