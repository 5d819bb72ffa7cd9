/*
 * Drives the runner through jumps, falls, gaps and triggers and checks its motion, its side of the
 * track and its events. Each test builds its own PlayerScene, whose driver slides the rig and
 * ticks the runner once per step of 1/120 s, so distances and times can be counted in steps. Tests
 * that need ground lay a slab and let the runner settle before they act. Event handlers must be
 * attached before the steps that raise the events, since nothing is replayed.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Track;

namespace Flipside.Tests.Player;

public sealed class RunnerControllerTests
{
    [Fact]
    public void TheTimeToTheApexSetsGravityJumpSpeedAndTheLeastReverseSpeed()
    {
        using var f = new PlayerScene();

        // The expected values fit an apex 4 units high: gravity is 2 × 4 / 0.375² = 56.889
        // downwards, and the jump speed is 56.889 × 0.375 = 21.333. The least reverse speed is the
        // square root of 56.889, about 7.542.
        f.Runner.TimeToJumpApex = 0.375f;

        Assert.Equal(-56.889f, f.Runner.gravity, 1e-2f);
        Assert.Equal(21.333f, f.Runner.jumpVelocity, 1e-2f);
        Assert.Equal(7.542f, f.Runner.minimumReverseVelocity, 1e-2f);

        // A time of zero would leave gravity without a finite value, so it must not take effect:
        // the property still reads 0.375.
        f.Runner.TimeToJumpApex = 0f;
        Assert.Equal(0.375f, f.Runner.TimeToJumpApex);
        Assert.Equal(-56.889f, f.Runner.gravity, 1e-2f);
    }

    public static TheoryData<float, bool> JumpCases()
    {
        var data = new TheoryData<float, bool>();
        foreach (var speed in new[] { 8f, 13f, 18f, 27f })
        {
            data.Add(speed, false);
            data.Add(speed, true);
        }

        return data;
    }

    /// <summary>
    /// The scene sets the apex time to 3 / speed, so a whole jump lasts 6 / speed seconds and the
    /// world scrolls 6 units at any speed. Landing is only seen at the end of a step, which is why
    /// the range allows one step of travel either way, 0.225 units at speed 27.
    /// </summary>
    [Theory]
    [MemberData(nameof(JumpCases))]
    public void AJumpLandsAtItsTakeOffHeightAfterTheWorldScrolledTheJumpDistance(float speed, bool inverted)
    {
        using var f = new PlayerScene(speed);
        f.Slab(-20f, 200f);
        if (inverted)
        {
            f.Runner.Transform.LocalPosition = new Vector3(0f, -RunnerController2D.StartHeight, 0f);
        }

        f.Frames(60);
        Assert.True(f.Runner.IsGrounded);
        var takeOffY = f.RunnerY;
        var jumpVelocity = 0f;
        // The velocity is read inside the event because gravity changes it on the following ticks.
        f.Runner.Jumped += () => jumpVelocity = f.Runner.velocity.Y;

        var before = f.Rig.Transform.Position.X;
        f.PressSpace();
        Assert.Equal(inverted ? -f.Runner.jumpVelocity : f.Runner.jumpVelocity, jumpVelocity, 1e-3f);
        // Until tests its condition before stepping, so this relies on the step in PressSpace
        // having already lifted the runner off the surface. An inverted runner lands with its top
        // edge, hence the other flag.
        f.Until(() => inverted ? f.Movement.collisions.above : f.Movement.collisions.below, 2);
        var scrolled = f.Rig.Transform.Position.X - before;

        Assert.Equal(takeOffY, f.RunnerY, 1e-3f);
        Assert.InRange(scrolled, 6f - speed * PlayerScene.Step - 1e-3f, 6f + speed * PlayerScene.Step + 1e-3f);
        Assert.Equal(inverted, f.Runner.isInverted);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    public void AtTheTopSpeedNoStepCarriesTheRunnerPastTheNarrowestObstacle(float phase)
    {
        // One step at 27 units/s moves the world 0.225 units; the phase shifts where the steps fall against the obstacle.
        using var f = new PlayerScene(27f);
        // The phases from 0 to 0.2 spread over almost one 0.225 step, and half a second covers
        // 13.5 units, well past the obstacle. Exactly one hit means it is neither skipped nor
        // reported again while the runner passes through.
        f.Slab(-20f, 200f);
        f.Frames(30);
        var hits = 0;
        f.Runner.HitObstacle += _ => hits++;
        var front = f.Runner.Transform.Position.X + PlayerScene.HalfSize;
        var width = BlockTemplateLoader.MinimumObstacleWidth;
        f.Trigger(TrackLayers.Obstacle, new Vector2(front + 3f + phase + width * 0.5f, BlockTemplate.SurfaceHeight + 0.5f), new Vector2(width, 1f), "Spike");

        f.Seconds(0.5);

        Assert.Equal(1, hits);
    }

    /// <summary>
    /// At 120 ticks per second, a press 17 ticks (0.142 s) early still jumps and one 19 ticks
    /// (0.158 s) early does not. The case of 18 ticks, 0.15 s, lies on the edge and is not tested.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(17, true)]
    [InlineData(19, false)]
    [InlineData(30, false)]
    public void APressInTheAirJumpsOnLandingOnlyWithinTheBuffer(int ticksBeforeLanding, bool jumps)
    {
        int landingTick;
        // A first, identical fall measures when landing happens. Its scene is disposed before the
        // second is built, because both building and disposing reset the game's statics.
        using (var probe = Falling())
        {
            probe.Until(() => probe.Runner.IsGrounded);
            // The driver counts a tick after running it, so the tick that landed has index Ticks -
            // 1. The Jumped handler below runs inside a tick, before the count goes up, and
            // therefore records the same kind of index.
            landingTick = probe.Driver.Ticks - 1;
        }

        using var f = Falling();
        var jumpedAt = -1;
        f.Runner.Jumped += () => jumpedAt = f.Driver.Ticks;
        f.Until(() => f.Driver.Ticks == landingTick - ticksBeforeLanding);
        f.PressSpace();
        f.Frames(ticksBeforeLanding + 5);

        Assert.Equal(jumps ? landingTick : -1, jumpedAt);
    }

    private static PlayerScene Falling()
    {
        var f = new PlayerScene();
        f.Slab(-20f, 200f);
        // The drop must last more than 30 ticks, or the earliest press would fall before the first
        // tick and the wait for it would time out.
        f.Runner.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        return f;
    }

    [Fact]
    public void ATapOnTheInputSurfaceAsksForAJump()
    {
        using var f = new PlayerScene();
        f.Slab(-20f, 200f);
        var canvas = new GameObject(f.Scene, "Canvas");
        canvas.AddComponent<Canvas>();
        var surface = new GameObject(f.Scene, "Player Input", canvas);
        surface.AddComponent<RectElement>().Stretch();
        surface.AddComponent<PlayerInputTrigger>();
        var jumps = 0;
        f.Runner.Jumped += () => jumps++;
        // The runner has to be standing before the tap. Counting starts earlier, so a jump nobody
        // asked for would also fail the test.
        f.Frames(60);

        f.Scene.Input.PushTap(new Vector2(300f, 300f));
        f.Frames(2);

        Assert.Equal(1, jumps);
    }

    /// <summary>
    /// One step changes the speed by 56.889 / 120 = 0.474. From -3 the first step gives -3.474 and
    /// the reversed second step -3, which is too slow and becomes -7.542; -12 goes to -12.474 and
    /// back to -12, which is fast enough to keep.
    /// </summary>
    [Theory]
    [InlineData(-3f, -7.542f)]
    [InlineData(-12f, -12f)]
    public void FallingThroughTheLineKeepsFallingAtLeastAtTheLeastReverseSpeed(float fallSpeed, float expected)
    {
        // No track: a gap. The runner starts just above the line, falling.
        using var f = new PlayerScene();
        f.Runner.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        f.Runner.velocity = new Vector3(0f, fallSpeed, 0f);
        f.Frames(1);
        Assert.True(f.RunnerY < 0f);

        f.Frames(1);

        // The reversed gravity slows it first; what stays below the least reverse speed is raised to it.
        Assert.Equal(expected, f.Runner.velocity.Y, 1e-2f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(27f)]
    public void RunningOverAGapChangesSideAndLandsUnderTheTrackBeyondIt(float speed)
    {
        using var f = new PlayerScene(speed);
        var x = f.Runner.Transform.Position.X;
        // The gap is 2 units wide, 30 steps at speed 8 but only about 9 at speed 27. The shorter
        // apex time at high speed strengthens gravity to match, so the fall takes the same length
        // of track.
        f.Slab(-20f, x + 1f);
        f.Slab(x + 3f, 200f);
        f.Until(() => f.Runner.IsGrounded);

        f.Seconds(1.5);

        Assert.True(f.Runner.isInverted);
        Assert.True(f.Runner.IsGrounded);
        Assert.True(f.Movement.collisions.above);
        Assert.Equal(-(BlockTemplate.SurfaceHeight + PlayerScene.HalfSize), f.RunnerY, 1e-3f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, false)]
    [InlineData(-0.001f, true)]
    public void TheRunnerIsInvertedOnlyBelowTheLine(float y, bool inverted)
    {
        using var f = new PlayerScene();
        f.Runner.Transform.LocalPosition = new Vector3(0f, y, 0f);

        // Read without running a step: the side follows from the position alone, and zero counts
        // as upright.
        Assert.Equal(inverted, f.Runner.isInverted);
    }

    [Theory]
    [InlineData(TrackLayers.Obstacle, 1, 0)]
    [InlineData(TrackLayers.Collectible, 0, 1)]
    [InlineData(TrackLayers.Trigger, 0, 0)]
    public void TriggersBecomeObstacleOrSoulEventsByTheirLayer(string layer, int obstacles, int souls)
    {
        using var f = new PlayerScene();
        f.Slab(-20f, 200f);
        f.Speed = 0f;
        var hits = new List<string>();
        f.Runner.HitObstacle += c => hits.Add("obstacle " + c.Name);
        f.Runner.HitCollectible += c => hits.Add("soul " + c.Name);
        f.Frames(30);

        // Against the runner's front face and inside its pick-up circle.
        var p = f.Runner.Transform.Position;
        f.Trigger(layer, new Vector2(p.X + 0.4f, p.Y), new Vector2(0.4f, 0.3f), "Thing");
        f.Frames(5);

        Assert.Equal(obstacles, hits.Count(h => h == "obstacle Thing"));
        Assert.Equal(souls, hits.Count(h => h == "soul Thing"));
        Assert.Equal(obstacles + souls, hits.Count);
    }

    [Fact]
    public void LeavingAnyTriggerForgetsTheMessageTrigger()
    {
        using var f = new PlayerScene();
        var message = f.StandInMessageTrigger();
        var p = f.Runner.Transform.Position;
        var soul = f.Trigger(TrackLayers.Collectible, new Vector2(p.X + 0.5f, p.Y + 0.3f), new Vector2(0.2f, 0.2f), "Soul");
        f.Frames(2);
        Assert.Same(message, f.Runner.messageTrigger);

        // The runner stands still inside the message trigger throughout, so the soul's exit is
        // what clears the reference, and merely staying in the message trigger does not set it
        // again.
        soul.Transform.Position = new Vector3(p.X + 20f, 0f, 0f);
        f.Frames(2);

        Assert.Null(f.Runner.messageTrigger);
    }

    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, 0.75f)]
    public void ACharacterSetsThePickUpRadius(bool attracts, float radius)
    {
        using var f = new PlayerScene();
        // A start radius unlike both expected values shows that the call sets the radius in either
        // case.
        f.Circle.Radius = 1.7f;

        f.Runner.ApplyModifier(new CharacterModifier { shouldAttractCoins = attracts });

        Assert.Equal(radius, f.Circle.Radius);
    }
}
