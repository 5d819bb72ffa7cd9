/*
 * Tests the runner's visuals: trail emission and glow by speed, trail colour by side, the jump's
 * fling and burst, horizontal drift, blinking, and swapping the trail. Build assembles a small
 * scene with a trail of one plain emitter and one tagged BadParticle, and most tests compare the
 * two, because the tagged one keeps its own rates, colour and velocities. Calls that start tasks
 * go through LookScene.InFrame, so they run within a frame that is then finished before the
 * checks.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Tests.Look;

public class PlayerVisualControllerTests
{
    /// <summary>
    /// What Build hands to a test: the scene, the controller under test, and the two trail emitters
    /// already told apart by their tag.
    /// </summary>
    private sealed class Runner
    {
        public required LookScene Look { get; init; }
        public required PlayerVisualController Visuals { get; init; }
        public required GameController Game { get; init; }
        public required LookMaterials Materials { get; init; }
        public required ParticleEmitter Plain { get; init; }
        public required ParticleEmitter Bad { get; init; }
    }

    // A runner with a two-emitter trail: one plain, one tagged to keep its own look.
    private static Runner Build()
    {
        var look = new LookScene();
        var materials = new LookMaterials();
        // Red for the regular side and blue for the inverted one, so a trail or burst colour shows
        // which side was picked. A vanish value of 1 means fully shown.
        materials.Character.SetColor("_ColorUp", new Color(1f, 0f, 0f));
        materials.Character.SetColor("_ColorDown", new Color(0f, 0f, 1f));
        materials.Character.SetFloat("_VanishValue", 1f);
        var trail = new ParticleTemplate("Test Trail",
        [
            new ParticleDefinition { Name = "Plain", EmissionRate = [10f, 20f], VelocityY = [-1f, 2f] },
            new ParticleDefinition { Name = "Odd", Tag = "BadParticle", EmissionRate = [5f, 5f], VelocityY = [-3f, 3f], Color = "00FF00FF" },
        ], materials);

        PlayerVisualController visuals;
        GameController game;
        using (look.Scene.BeginBatch())
        {
            game = new GameObject(look.Scene, "Game").AddComponent<GameController>();
            var runner = new GameObject(look.Scene, "Runner");
            runner.Transform.Position = new Vector3(0f, 0.5f, 0f);
            var sprite = runner.AddComponent<SpriteRenderer>();
            sprite.Material = materials.Character;
            // The trail is instantiated under a child named "Trail", which therefore has to exist
            // first.
            new GameObject(look.Scene, "Trail", runner);
            look.Scene.Instantiate(trail, runner.FindDescendant("Trail"));
            visuals = runner.AddComponent<PlayerVisualController>();
            visuals.maxCenterGlow = 2f;
        }

        // One frame has to pass before currentTrail is read, so that the controller has started up
        // and collected its emitters.
        look.Step();
        var emitters = visuals.currentTrail;
        return new Runner
        {
            Look = look,
            Visuals = visuals,
            Game = game,
            Materials = materials,
            Plain = emitters.Single(e => !e.GameObject.CompareTag("BadParticle")),
            Bad = emitters.Single(e => e.GameObject.CompareTag("BadParticle")),
        };
    }

    /// <summary>
    /// The factor matches (speed - start) / (end - start + 1), held at 0.05 or more: 13 gives 5 /
    /// 11, and the end speed 18 gives 10 / 11 rather than 1. Speeds at or below the start get the
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(13f, 5f / 11f)]
    [InlineData(8f, 0.05f)]
    [InlineData(0f, 0.05f)]
    [InlineData(18f, 10f / 11f)]
    public void SpeedFactorFollowsTheSpeedFromStartToEnd(float speed, float expected)
    {
        Assert.Equal(expected, PlayerVisualController.SpeedFactor(speed, 8f, 18f), 4);
    }

    /// <summary>
    /// The speeds are chosen for round factors: (9.1 - 8) / 11 = 0.1 and (13.5 - 8) / 11 = 0.5.
    /// Emission does not sink below a fifth, so the first case turns 10 to 20 into 2 to 4 and the
    /// second into 5 to 10.
    /// </summary>
    [Theory]
    [InlineData(9.1f, 0.2f)] // factor 0.1: emission held at a fifth
    [InlineData(13.5f, 0.5f)] // factor 0.5: half
    public void TrailEmissionAndGlowScaleWithTheSpeedAndSpareTaggedEmitters(float speed, float k)
    {
        var r = Build();
        r.Visuals.gameController = null; // the speed is set here rather than by a run
        r.Visuals.currentSpeed = speed;
        r.Visuals.UpdateSpeed();

        var f = PlayerVisualController.SpeedFactor(speed, 8f, 18f);
        Assert.Equal(10f * k, r.Plain.EmissionRate.Min, 3);
        Assert.Equal(20f * k, r.Plain.EmissionRate.Max, 3);
        Assert.Equal(new FloatRange(5f, 5f), r.Bad.EmissionRate);
        // The glow uses the factor without the emission's floor, times the maxCenterGlow of 2 set
        // in Build: 0.2 and 1 for the two speeds.
        Assert.Equal(f * 2f, r.Materials.Character.GetFloat("_CenterGlow"), 4);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f)] // exactly on the line: the inverted side
    [InlineData(-0.5f, 0f, 0f, 1f)]
    public void TrailTakesTheColourOfTheSideTheRunnerIsOn(float y, float red, float green, float blue)
    {
        var r = Build();
        r.Visuals.Transform.Position = new Vector3(0f, y, 0f);
        r.Look.Step();

        Assert.Equal(new Color(red, green, blue), r.Plain.StartColor);
        // Green is the tagged emitter's own colour from its definition, and it survives on both
        // sides.
        Assert.Equal(new Color(0f, 1f, 0f), r.Bad.StartColor);
    }

    [Fact]
    public void AJumpFlingsTheTrailAndItsOwnRangeIsBackATenthOfASecondLater()
    {
        var r = Build();
        r.Look.InFrame(() => r.Visuals.StartTask(r.Visuals.Jump(1f, 0f, null)));

        // The first value is larger than the second here; the range is compared as given, without
        // sorting its ends.
        Assert.Equal(new FloatRange(3f, -12f), r.Plain.VelocityOverLifetimeY);
        Assert.Equal(new FloatRange(-3f, 3f), r.Bad.VelocityOverLifetimeY);

        // The plain emitter gets back the range it was defined with, so the controller has to have
        // remembered it before the fling.
        r.Look.Run(0.1);
        Assert.Equal(new FloatRange(-1f, 2f), r.Plain.VelocityOverLifetimeY);
    }

    /// <summary>
    /// The burst sits half a unit from the runner's centre, against the direction: 1.5 - 0.5 = 1 on
    /// the regular side and -1.5 + 0.5 = -1 on the inverted one.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 1f, 1f, 0f, 0f, false)] // below the feet on the regular side, in its colour
    [InlineData(-1f, -1.5f, -1f, 0f, 0f, 1f, false)]
    [InlineData(1f, 1.5f, 1f, 1f, 0f, 0f, true)] // a piece nested deeper in its block
    public void AJumpBurstIsPlacedUnderTheFeetInTheSideColourAndStaysWithTheTrackPiecesBlock(
        float direction, float positionY, float burstY, float red, float green, float blue, bool nested)
    {
        var r = Build();
        r.Visuals.jumpParticleUp = new ParticleTemplate("Burst Up", [new ParticleDefinition { Burst = 4, Loop = false }], r.Materials);
        r.Visuals.jumpParticleDown = new ParticleTemplate("Burst Down", [new ParticleDefinition { Burst = 4, Loop = false }], r.Materials);
        r.Visuals.Transform.Position = new Vector3(2f, positionY, 3f);
        GameObject blockRoot;
        Collider2D ground;
        using (r.Look.Scene.BeginBatch())
        {
            // As the spawner lays them: the block's root, with its Block, under the container; its pieces below it.
            var container = new GameObject(r.Look.Scene, "Block Container");
            blockRoot = new GameObject(r.Look.Scene, "Block", container);
            blockRoot.AddComponent<Block>();
            // Moved off the origin so that a burst placed in the block's local space would end up
            // at the wrong world position.
            blockRoot.Transform.Position = new Vector3(-5f, 0f, 0f);
            // In the nested case the collider is one level deeper, so taking its direct parent
            // would find the piece instead of the object that carries the Block.
            var piece = nested ? new GameObject(r.Look.Scene, "Piece", blockRoot) : blockRoot;
            ground = new GameObject(r.Look.Scene, "Platform", piece).AddComponent<BoxCollider2D>();
        }

        r.Look.InFrame(() => r.Visuals.PlayJumpParticle(direction, positionY, ground));

        // The burst must be a direct child of the block's root, neither of the piece nor of the
        // container; that way it moves along with the block.
        var burst = Assert.Single(blockRoot.Children, c => c.Name.StartsWith("Burst", StringComparison.Ordinal));
        Assert.Equal(direction == 1f ? "Burst Up" : "Burst Down", burst.Name);
        Assert.Equal(new Vector3(2f, burstY, 3f), burst.Transform.Position);
        var e = burst.GetComponent<ParticleEmitter>()!;
        Assert.Equal(new Color(red, green, blue), e.StartColor);
        Assert.True(e.IsEmitting || e.ParticleCount > 0);
    }

    [Fact]
    public void StartAndStopSetTheHorizontalDriftOfTrailAndGroundButNotOfTaggedEmitters()
    {
        var r = Build();
        // Noted before either call, since the tagged emitter's horizontal range has to come
        // through both unchanged.
        var before = r.Bad.VelocityOverLifetimeX;

        r.Visuals.StartGame();
        Assert.Equal(new FloatRange(8f, 10f), r.Plain.VelocityOverLifetimeX);
        r.Visuals.StopGame();
        Assert.Equal(new FloatRange(-0.5f, -1f), r.Plain.VelocityOverLifetimeX);
        Assert.Equal(before, r.Bad.VelocityOverLifetimeX);
    }

    [Fact]
    public void BlinksActOnlyWhenTheyChangeTheStateAndDissolveTheRunner()
    {
        var r = Build();
        FrameTask? on = null;
        r.Look.InFrame(() => on = r.Visuals.StartTask(r.Visuals.BlinkOn()));
        // The runner starts out shown, so BlinkOn has nothing to do and its task is over within
        // the frame that started it.
        Assert.False(on!.IsRunning); // already shown

        FrameTask? off = null;
        r.Look.InFrame(() => off = r.Visuals.StartTask(r.Visuals.BlinkOff()));
        Assert.True(off!.IsRunning);
        // The trail stops and its live particles are cleared in the very frame the blink starts,
        // while the dissolve goes on for up to half a second.
        Assert.False(r.Plain.IsEmitting);
        Assert.Equal(0, r.Plain.ParticleCount);
        r.Look.Run(0.5);
        Assert.False(off.IsRunning);
        // The dissolve ends at a tiny positive value, not at zero.
        Assert.Equal(0.0001f, r.Materials.Character.GetFloat("_VanishValue"), 5);

        FrameTask? again = null;
        r.Look.InFrame(() => again = r.Visuals.StartTask(r.Visuals.BlinkOff()));
        // Already hidden, so a second BlinkOff ends at once, like the first BlinkOn above.
        Assert.False(again!.IsRunning);

        r.Look.InFrame(() => on = r.Visuals.StartTask(r.Visuals.BlinkOn()));
        // Emission resumes as soon as the blink on begins, for the tagged emitter too: the tag
        // does not exempt it from blinking.
        Assert.True(r.Bad.IsEmitting);
        r.Look.Run(1.0);
        Assert.False(on.IsRunning);
        Assert.Equal(1f, r.Materials.Character.GetFloat("_VanishValue"));
    }

    [Fact]
    public void SwappingTheTrailReplacesItsEmittersAndRemembersTheNewRanges()
    {
        var r = Build();
        var next = new ParticleTemplate("Next", [new ParticleDefinition { Name = "New", EmissionRate = [30f, 40f], VelocityY = [-2f, 2f] }], r.Materials);

        r.Look.InFrame(() => r.Visuals.SwapTrail(next));

        var only = Assert.Single(r.Visuals.currentTrail);
        Assert.Equal("Next", only.Name); // an instance carries its template's name
        // These lists run parallel to currentTrail, so they have to be refilled on a swap; values
        // of the old trail would otherwise be applied to the new emitters.
        Assert.Equal(new FloatRange(-2f, 2f), r.Visuals.velocityTrailY[0]);
        Assert.Equal(new FloatRange(30f, 40f), r.Visuals.emissionRate[0]);
        // The old trail's objects are gone by the end of the frame in which the swap was made.
        Assert.True(r.Plain.GameObject.IsDestroyed);
        Assert.True(r.Bad.GameObject.IsDestroyed);
    }
}
