/*
 * Checks the objects laid along the track that act on a run: speed triggers, message triggers with
 * the line of text they show, and particle effects that remove themselves. Tests that need the run
 * controller or the interface use a full TestGame, the others the smaller PlayerScene. Triggers
 * are placed relative to the runner's current position, which has to be read again each time
 * because the runner moves during a run.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Tests.Run;
using Flipside.Track;
using Flipside.UI;

namespace Flipside.Tests.Player;

public sealed class SceneTriggerTests
{
    /// <summary>
    /// No collider is added here; the tests make it fire by its x position against the runner's.
    /// </summary>
    private static RefreshSpeedTrigger SpeedTrigger(TestGame game, float x)
    {
        var o = new GameObject(game.Scene, "Speed Trigger");
        o.Transform.Position = new Vector3(x, 0f, 0f);
        return o.AddComponent<RefreshSpeedTrigger>();
    }

    [Fact]
    public void ASpeedTriggerStepsTheSpeedOncePerPassAndFiresAgainAfterItIsLaidAheadAnew()
    {
        using var game = new TestGame();
        game.StartRun();
        var trigger = SpeedTrigger(game, game.Runner.Transform.Position.X + 1f);
        var fires = 0;
        var steppedWhenFired = true;
        // Compares the flag and the speed scale on both sides of every single frame, so a firing
        // is counted once and the speed must change in that same frame. The steppedWhenFired flag
        // starts true and would pass with no firing at all, which is why the count is asserted as
        // well.
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var was = trigger.hasTriggered;
                var scale = game.Controller.speedScale;
                game.Frames(1);
                if (!was && trigger.hasTriggered)
                {
                    fires++;
                    steppedWhenFired &= game.Controller.speedScale != scale;
                }
            }
        }

        Watch(60);
        Assert.Equal(1, fires);
        Assert.True(steppedWhenFired);

        // Moving the same object ahead again is enough to rearm it: the flag clears on the next
        // frame, with no call to reset it.
        trigger.Transform.Position = game.Runner.Transform.Position + new Vector3(1f, 0f, 0f);
        game.Frames(1);
        Assert.False(trigger.hasTriggered);
        Watch(60);

        Assert.Equal(2, fires);
        Assert.True(steppedWhenFired);
    }

    [Fact]
    public void ASpeedTriggerDoesNothingWhileNoRunPlays()
    {
        using var game = new TestGame();
        game.Frames(1);
        // One unit behind the runner, so it would fire at once if a run were playing. The paused
        // and ending cases below use the same placement.
        var atTitle = SpeedTrigger(game, game.Runner.Transform.Position.X - 1f);
        game.Frames(10);
        Assert.False(atTitle.hasTriggered);

        game.Controller.StartGame(false);
        game.Frames(2);
        Assert.True(atTitle.hasTriggered);
        game.Controller.PauseGame();
        var whilePaused = SpeedTrigger(game, game.Runner.Transform.Position.X - 1f);
        game.Frames(10);
        Assert.False(whilePaused.hasTriggered);

        game.Controller.ResumeGame();
        // A trigger passed over during the pause is not lost; it fires on the first frame after
        // resuming.
        game.Frames(1);
        Assert.True(whilePaused.hasTriggered);

        game.ObstacleAhead(0.5f);
        game.Until(() => game.Controller.IsEndingLife, 5);
        var whileEnding = SpeedTrigger(game, game.Runner.Transform.Position.X - 1f);
        game.Frames(10);
        Assert.False(whileEnding.hasTriggered);
    }

    internal static MessageTrigger MessageAhead(TestGame game, string text)
    {
        var p = game.Runner.Transform.Position;
        var o = new GameObject(game.Scene, "Message Trigger") { Layer = game.Scene.Physics.NameToLayer(TrackLayers.Trigger) };
        // The box is 3 wide and centred 2.5 ahead, so it spans 1 to 4 units in front of the
        // runner's centre. The runner is not inside it yet, and a caller can still set options
        // such as showOnEnter before entry.
        o.Transform.Position = new Vector3(p.X + 2.5f, p.Y, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(3f, 0.4f);
        box.IsTrigger = true;
        var message = o.AddComponent<MessageTrigger>();
        message.messageText = text;
        message.displayTime = 2f;
        return message;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void AMessageShowsWhenTheRunnerJumpsInsideItsTriggerOrOnEntryWhenAsked(bool jump, bool onEnter, bool shown)
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(0.5);
        var message = MessageAhead(game, "Tap to jump");
        message.showOnEnter = onEnter;
        var text = game.Scene.FindObjectOfType<GameHUD>()!.textMessage!;
        // Waits until the runner holds this trigger, as a jump before that would not show its
        // text. The check half a second later falls within the 2 s display time.
        game.Until(() => game.Runner.messageTrigger == message, 2);
        if (jump)
        {
            game.Press(Key.Space);
        }

        game.Seconds(0.5);

        Assert.Equal(shown, text.GameObject.ActiveSelf);
        Assert.Equal(shown ? "Tap to jump" : "", text.Value);
    }

    [Fact]
    public void AMessageTriggerWithoutAnInterfaceShowsNothingAndDoesNotFail()
    {
        // This scene has no GameHUD, so the jump reaches a message with nowhere to show it. The
        // jump itself must still go through.
        using var f = new PlayerScene();
        var message = f.StandInMessageTrigger();
        var jumps = 0;
        f.Runner.Jumped += () => jumps++;
        f.Frames(2);
        Assert.Same(message, f.Runner.messageTrigger);

        f.PressSpace();

        Assert.Equal(1, jumps);
    }

    [Fact]
    public void ANewerMessageKeepsTheLineForItsOwnTimeAndAPulseEndsAtRest()
    {
        using var f = new TestGame();
        var hud = f.Hud;
        var text = hud.textMessage;
        var line = text.GameObject;
        f.Frames(1);

        hud.CallTextMessage("first", 1f, false);
        f.Frames(60);
        hud.CallTextMessage("second", 1f, true);
        Assert.True(hud.isPlayingTween);
        // Counting 120 frames to a second, the first message is now 1.1 s old and past its time,
        // while the second is only 0.6 s old. The first one's timeout must not hide the line that
        // now belongs to the second.
        f.Frames(72);
        Assert.True(line.ActiveSelf);
        Assert.Equal("second", text.Value);
        f.Frames(60);
        Assert.False(line.ActiveSelf);

        // The pulse outlives the text, so the line is already hidden when the scale is checked; it
        // must return to exactly one or the next message would start at the wrong size.
        f.Frames(4 * 120);
        Assert.False(hud.isPlayingTween);
        Assert.Equal(Vector3.One, line.Transform.LocalScale);
    }

    [Fact]
    public void AParticleEffectObjectIsGoneOnTheFirstFrameAfterItsEmitterStops()
    {
        using var f = new PlayerScene(build: false);
        var o = new GameObject(f.Scene, "Burst");
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        emitter.Duration = 0.05f;
        emitter.StartLifetime = new FloatRange(0.1f, 0.1f);
        emitter.EmissionRate = new FloatRange(200f, 200f);
        o.AddComponent<KillParticle>();

        // Until returns right after the step in which the emitter stopped, when the object still
        // exists. The removal comes one frame later.
        f.Until(() => !emitter.IsPlaying, 2);
        Assert.False(o.IsDestroyed);
        f.Frames(1);

        Assert.True(o.IsDestroyed);
    }
}
