/*
 * Makes calls at moments when the run can't take them and checks that the state holds: speed steps
 * while dying, ended or paused, a resume while abandoning, a jump while dying, and a second
 * purchase of the same character. Two further tests cover a speed ramp of no length and a continue
 * whose owning object is switched off midway. Each test drives a fresh TestGame to the moment in
 * question, makes the call, and then often plays on, because a wrongly accepted call may show only
 * later.
 */
using Flipside.Engine;
using Flipside.Player;

namespace Flipside.Tests.Run;

/// <summary>Calls that arrive when the run is not in the state they were made for change nothing they should not.</summary>
public sealed class RunGuardTests
{
    /// <summary>
    /// An empty component whose only use is to own a task on an object apart from the controller.
    /// </summary>
    private sealed class Helper : Component
    {
    }

    [Fact]
    public void ASpeedStepWhileNoRunPlaysGivesTheStoppedWorldNoSpeed()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(1);

        // A block dropped in the frame of a death, or a speed trigger passed in the rewind, asks for a step.
        game.ObstacleAhead(0.5f);
        game.Until(() => game.Controller.IsEndingLife, 5);
        // The scale is kept to show that the refused step changes neither the current speed nor
        // the progression a continued run would build on.
        var scale = game.Controller.speedScale;
        game.Controller.IncrementSpeed();
        Assert.Equal(0f, game.Controller.currentSpeed);
        Assert.Equal(0f, game.Scroller.rollSpeed);
        Assert.Equal(scale, game.Controller.speedScale);

        // Once the life has ended and EndGame has closed the run, a step must be refused as well,
        // not only during the rewind.
        game.Until(() => !game.Controller.IsEndingLife, 10);
        game.Controller.EndGame();
        game.Controller.IncrementSpeed();
        Assert.Equal(0f, game.Controller.currentSpeed);
    }

    [Fact]
    public void ASpeedStepWhilePausedLeavesTheRunFrozen()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(1);
        game.Controller.PauseGame();

        // The roll speed is checked beside the current speed because the scroller holds its own
        // copy, and either one above zero would move a paused world.
        game.Controller.IncrementSpeed();

        Assert.Equal(0f, game.Controller.currentSpeed);
        Assert.Equal(0f, game.Scroller.rollSpeed);
    }

    [Fact]
    public void ResumingDuringTheAbandonRewindLeavesTheRunnerDeadAndTheWorldStill()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Until(() => game.Run.RoundedRunDistance >= 3, 10);
        game.Controller.PauseGame();
        game.Controller.CancelGame(restart: false);
        game.Seconds(0.5);

        // CancelGame came from a pause, so a resume looks plausible here, but the rewind has begun
        // and must run to its end. The single true in GameOvers shows that the run still ends as
        // canceled.
        game.Controller.ResumeGame();
        game.Seconds(0.5);

        Assert.True(game.Runner.isDead);
        Assert.Equal(0f, game.Controller.currentSpeed);
        Assert.Equal(0f, game.Scroller.rollSpeed);
        game.Until(() => game.GameOvers.Count > 0, 10);
        Assert.Equal([true], game.GameOvers);
        Assert.False(game.Controller.isPlaying);
    }

    /// <summary>
    /// Zero would divide by zero and a negative length would give a negative share of the ramp;
    /// both must give a scale of exactly 1 and so maxSpeed.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void NoSecondsToTheTopSpeedMeanTheTopSpeedAtOnce(float seconds)
    {
        using var game = new TestGame();
        game.Controller.secondsUntilMaxSpeed = seconds;

        game.StartRun();
        game.Seconds(0.5);
        game.Controller.IncrementSpeed();

        Assert.Equal(1f, game.Controller.speedScale);
        Assert.Equal(game.Controller.maxSpeed, game.Controller.currentSpeed);
    }

    /// <summary>
    /// The task is owned once by the controller and once by a separate helper, since either object
    /// may be switched off while the continue is under way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AContinueStartedOnAnObjectThatIsSwitchedOffStillFinishes(bool controllerSwitchedOff)
    {
        using var game = new TestGame();
        game.StartRun();
        game.RunAndDie(3);
        Assert.Single(game.ContinueOffers);

        // The screens start the continue after a video; the object running it goes away in the blink-in.
        var helper = new GameObject(game.Scene, "Continue Runner").AddComponent<Helper>();
        var owner = controllerSwitchedOff ? (Component)game.Controller : helper;
        owner.StartTask(game.Controller.ContinueGameCoroutine(true));
        game.Seconds(0.2);
        // Switched off 0.2 seconds into the continue, before play is back, and on again 0.2
        // seconds later; the continue must still reach isPlaying.
        owner.GameObject.SetActive(false);
        game.Seconds(0.2);
        owner.GameObject.SetActive(true);

        game.Until(() => game.Controller.isPlaying, 5);
        Assert.False(game.Runner.isDead);
        Assert.True(game.Controller.currentSpeed > 0f);

        // And the continued run can end.
        game.RunAndDie(1);
        // This death ends the run without a call to EndGame, and false marks it as not canceled. A
        // continue left half finished could block this ending.
        Assert.Equal([false], game.GameOvers);
    }

    [Fact]
    public void ATapDuringTheEndOfALifeIsNotAJumpOfTheNextLife()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(1);
        game.ObstacleAhead(0.5f);
        game.Until(() => game.Controller.IsEndingLife, 5);
        game.Seconds(0.5);
        // Asked for while the life is ending. The listener is added only afterwards, so a jump
        // counted below can only be this request, kept and carried out in the continued life.
        game.Runner.RequestJump();
        game.Until(() => !game.Controller.IsEndingLife, 10);

        var jumps = 0;
        game.Runner.Jumped += () => jumps++;
        Assert.True(game.Controller.ContinueGame(true));
        game.Until(() => game.Controller.isPlaying, 5);
        game.Seconds(1);

        Assert.Equal(0, jumps);
    }

    [Fact]
    public void BuyingACharacterThatIsAlreadyUnlockedIsRefusedAndCostsNothing()
    {
        using var game = new TestGame();
        var pricey = new CharacterModifier { uniqueId = "pricey", costToUnlock = 300 };
        game.Runner.ApplyModifier(pricey);
        var unlocked = new List<CharacterModifier>();
        game.Controller.ModifierUnlocked += unlocked.Add;
        // Enough for two purchases at 300, so the second refusal can't be explained by a lack of
        // souls. One purchase leaves 700 - 300 = 400; a second would leave 100.
        game.Progress.SoulsAvailable = 700;
        Assert.True(game.Controller.UnlockSelectedModifier());

        Assert.False(game.Controller.UnlockSelectedModifier());

        Assert.Equal(400, game.Progress.SoulsAvailable);
        Assert.Equal(300, game.Progress.SoulsUsed);
        Assert.Equal([pricey], unlocked);
        Assert.Equal(["pricey"], game.Progress.ModifiersUnlocked);

        // A character that costs nothing has nothing to buy: the call is refused and
        // ModifierUnlocked isn't raised again.
        game.Runner.ApplyModifier(new CharacterModifier { uniqueId = "free", costToUnlock = 0 });
        Assert.False(game.Controller.UnlockSelectedModifier());
        Assert.Single(unlocked);
    }
}
