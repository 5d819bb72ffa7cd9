/*
 * Tests how palette colours reach the look's materials, and when they change. ColorMixer writes a
 * ColorPalette into LookMaterials through a fixed table of parameters, either at once with
 * SetColors or over time with Blend, which also moves currentPalette on to its target. Two things
 * start blends by themselves: ColorMixTrigger, when its block has passed behind the scroller, and
 * the automatic blend, on a timer. AssertShows compares all materials with one palette and is the
 * common check for what is on screen, while currentPalette tells which palette was chosen last.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Tests.Look;

public class ColorMixerTests
{
    /// <summary>
    /// Written out here in full and not taken from ColorMixer, so a changed row there fails the
    /// test. The order counts too, as the two are compared as sequences. Several parameters share a
    /// field: Splash and Background show the same four colours, and the coins, their particles and
    /// the text share LightCoin.
    /// </summary>
    private static readonly (MixerMaterial, string, PaletteField)[] Expected =
    [
        (MixerMaterial.Character, "_EnergyBoost", PaletteField.EnergyBoost),
        (MixerMaterial.Character, "_ColorUp", PaletteField.CharacterUp),
        (MixerMaterial.Character, "_ColorDown", PaletteField.CharacterDown),
        (MixerMaterial.Splash, "_ColorUp", PaletteField.BackgroundUp),
        (MixerMaterial.Splash, "_ColorDown", PaletteField.BackgroundDown),
        (MixerMaterial.Splash, "_ColorCenterUp", PaletteField.BackgroundCenterUp),
        (MixerMaterial.Splash, "_ColorCenterDown", PaletteField.BackgroundCenterDown),
        (MixerMaterial.Background, "_ColorUp", PaletteField.BackgroundUp),
        (MixerMaterial.Background, "_ColorDown", PaletteField.BackgroundDown),
        (MixerMaterial.Background, "_ColorCenterUp", PaletteField.BackgroundCenterUp),
        (MixerMaterial.Background, "_ColorCenterDown", PaletteField.BackgroundCenterDown),
        (MixerMaterial.Obstacle, "_LightColor", PaletteField.ObstacleUp),
        (MixerMaterial.Obstacle, "_LightGlowColor", PaletteField.ObstacleUpGlow),
        (MixerMaterial.Obstacle, "_DarkColor", PaletteField.ObstacleDown),
        (MixerMaterial.Obstacle, "_DarkGlowColor", PaletteField.ObstacleDownGlow),
        (MixerMaterial.Coin, "_LightColor", PaletteField.LightCoin),
        (MixerMaterial.Coin, "_DarkColor", PaletteField.DarkCoin),
        (MixerMaterial.CoinParticle, "_LightColor", PaletteField.LightCoin),
        (MixerMaterial.CoinParticle, "_DarkColor", PaletteField.DarkCoin),
        (MixerMaterial.RingTrail, "_ColorUp", PaletteField.CharacterUp),
        (MixerMaterial.RingTrail, "_ColorDown", PaletteField.CharacterDown),
        (MixerMaterial.Text, "_FaceColor", PaletteField.LightCoin),
    ];

    /// <summary>
    /// Text is the default arm, so a slot added to MixerMaterial needs its own arm here or it will
    /// be checked against the text material.
    /// </summary>
    private static Material Of(LookMaterials m, MixerMaterial slot) => slot switch
    {
        MixerMaterial.Splash => m.Splash,
        MixerMaterial.Background => m.Background,
        MixerMaterial.Character => m.Character,
        MixerMaterial.Obstacle => m.Obstacle,
        MixerMaterial.Coin => m.Coin,
        MixerMaterial.CoinParticle => m.CoinParticle,
        MixerMaterial.RingTrail => m.RingTrail,
        _ => m.Text,
    };

    private static void AssertShows(LookMaterials m, ColorPalette p)
    {
        foreach (var (slot, parameter, field) in Expected)
        {
            var mat = Of(m, slot);
            // The boost is a single number, not a colour: it fills x, y and z, and w stays 0, so
            // it is read back as a vector.
            if (field == PaletteField.EnergyBoost)
            {
                Assert.Equal(new Vector4(p.energyBoost, p.energyBoost, p.energyBoost, 0f), mat.GetVector(parameter));
            }
            else
            {
                Assert.Equal(p.Get(field), mat.GetColor(parameter));
            }
        }
    }

    [Fact]
    public void WritesEveryParameterInOrderUnderItsNameFromItsField()
    {
        Assert.Equal(Expected, ColorMixer.Parameters);

        var look = new LookScene();
        var m = new LookMaterials();
        var palette = LookScene.Palette("a", 0.3f);
        var mixer = look.Mixer(m, palette, LookScene.Palette("b", 0.6f));
        // Called before any step of the scene, so the versions counted below come from this one
        // write.
        mixer.SetColors(palette);

        AssertShows(m, palette);
        // Exactly the table's writes: one version bump per row on each material.
        Assert.Equal(3, m.Character.Version);
        Assert.Equal(4, m.Obstacle.Version);
        Assert.Equal(1, m.Text.Version);
    }

    [Fact]
    public void FirstFrameAppliesARandomPaletteAtOnce()
    {
        var look = new LookScene();
        var m = new LookMaterials();
        var palettes = new[] { LookScene.Palette("a", 0.1f), LookScene.Palette("b", 0.5f), LookScene.Palette("c", 0.9f) };
        var mixer = look.Mixer(m, palettes);

        look.Step();

        // Which palette comes first is random, so the test accepts any of the three and then
        // checks that the materials show that same one.
        Assert.Contains(mixer.currentPalette, palettes);
        AssertShows(m, mixer.currentPalette!);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.7f, 0.1f)] // 0.7 + (0.1 − 0.7) × 1 is not 0.1 in floats
    public void AThreeSecondBlendShowsTheStartAtOnceAndTheTargetExactlyAtItsEnd(float fromSeed, float toSeed)
    {
        var look = new LookScene();
        var m = new LookMaterials();
        var a = LookScene.Palette("a", fromSeed);
        var b = LookScene.Palette("b", toSeed);
        var mixer = look.Mixer(m, a, b);
        look.Step();
        // The first step may have picked either palette. Setting both the materials and
        // currentPalette to a leaves b as the one other palette Blend can choose, which makes the
        // target certain.
        mixer.SetColors(a);
        mixer.currentPalette = a;

        var before = m.Background.GetColor("_ColorUp");
        look.InFrame(() => mixer.Blend(3f));
        var first = m.Background.GetColor("_ColorUp");
        // currentPalette names the target as soon as the blend starts, while the materials still
        // show the start colour.
        Assert.Same(b, mixer.currentPalette);
        Assert.True(mixer.lerping);
        Assert.Equal(before.R, first.R, 2);

        // Half of the three seconds: the colour must be the mean of both ends, to two decimals.
        look.Run(1.5 - LookScene.Dt);
        var half = m.Background.GetColor("_ColorUp");
        Assert.Equal((a.backgroundUp.R + b.backgroundUp.R) / 2f, half.R, 2);

        look.Run(1.5);
        Assert.False(mixer.lerping);
        // Compared without tolerance, so the last write must be the target itself and not the
        // result of an interpolation.
        AssertShows(m, b);
    }

    [Fact]
    public void TwoBlendsInOneFrameShowTheFirstTargetAndMoveOnToTheSecond()
    {
        var look = new LookScene();
        var m = new LookMaterials();
        var palettes = new[] { LookScene.Palette("a", 0.1f), LookScene.Palette("b", 0.5f), LookScene.Palette("c", 0.9f) };
        var mixer = look.Mixer(m, palettes);
        look.Step();

        ColorPalette? first = null;
        ColorPalette? second = null;
        look.InFrame(() =>
        {
            // The second call comes while the first blend is running. It picks another
            // currentPalette, but the running blend keeps the target it began with.
            mixer.Blend(1f);
            first = mixer.currentPalette;
            mixer.Blend(1f);
            second = mixer.currentPalette;
        });
        look.Run(1.2);

        Assert.NotSame(first, second);
        // After 1.2 seconds the one-second blend is over and the materials show the first target,
        // although the second call had already chosen another palette.
        AssertShows(m, first!);
        Assert.False(mixer.lerping);
    }

    [Theory]
    [InlineData(38f, 10f, 3f)] // the crossing time of a 38-unit block at 10 units/s
    [InlineData(28f, 5f, 4f)]
    [InlineData(38f, 0f, 3f)] // the glide back after a death: the world does not roll
    [InlineData(6f, 10f, 3f)] // narrower than the margin: no negative time
    [InlineData(8f, 0f, 3f)] // 0 ÷ 0
    public void TriggerAsksForTheCrossingTimeOrThreeSeconds(float width, float rollSpeed, float expected)
    {
        // The expected times fit (width − 8) ÷ speed: (38 − 8) ÷ 10 = 3 and (28 − 8) ÷ 5 = 4.
        // Three seconds stand in where that gives no usable time: 30 ÷ 0 is infinite, (6 − 8) ÷ 10
        // is −0.2, and 0 ÷ 0 is not a number.
        Assert.Equal(expected, ColorMixTrigger.BlendDuration(width, rollSpeed), 4);
    }

    [Fact]
    public void TriggerFiresOnceWhenTheBlockIsFourUnitsBehindAndAgainWhenRearmed()
    {
        var look = new LookScene();
        var m = new LookMaterials();
        var mixer = look.Mixer(m, LookScene.Palette("a", 0.1f), LookScene.Palette("b", 0.5f));
        GameScroller scroller;
        ColorMixTrigger trigger;
        using (look.Scene.BeginBatch())
        {
            scroller = new GameObject(look.Scene, "Scroller").AddComponent<GameScroller>();
            var block = new GameObject(look.Scene, "Color Mix Block");
            block.Transform.Position = new Vector3(20f, 0f, 0f);
            block.AddComponent<Block>();
            var box = block.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(38f, 1f);
            // An offset of half the width puts the box's left edge on the block's own position, x
            // = 20, so the distances below can be read from the scroller's x alone.
            box.Offset = new Vector2(19f, 0f);
            trigger = block.AddComponent<ColorMixTrigger>();
        }

        // At this speed the blend lasts (38 − 8) ÷ 10 = 3 seconds, so the four-second run further
        // down outlasts it.
        scroller.rollSpeed = 10f;
        look.Step();
        var start = mixer.currentPalette;

        scroller.Transform.Position = new Vector3(24f, 0f, 0f); // left edge exactly 4 behind: not yet
        look.Step();
        Assert.True(trigger.active);
        Assert.Same(start, mixer.currentPalette);

        // 24.1 − 20 is more than 4, so this step fires the trigger; the comparison is strict, as
        // the step at exactly 4 shows.
        scroller.Transform.Position = new Vector3(24.1f, 0f, 0f);
        look.Step();
        Assert.False(trigger.active);
        Assert.NotSame(start, mixer.currentPalette);

        var after = mixer.currentPalette;
        look.Run(4.0);
        Assert.Same(after, mixer.currentPalette); // fires once

        // The block is still more than four units behind, so a rearmed trigger fires on the very
        // next step.
        trigger.ResetTrigger();
        look.Step();
        Assert.NotSame(after, mixer.currentPalette);
    }

    [Fact]
    public void AutomaticBlendStartsTenSecondsAfterItStartsAndEveryTenSecondsUntilStopped()
    {
        var look = new LookScene();
        var m = new LookMaterials();
        var mixer = look.Mixer(m, LookScene.Palette("a", 0.1f), LookScene.Palette("b", 0.5f));
        look.Step();
        var changes = new List<double>();
        var last = mixer.currentPalette;
        mixer.StartAutoBlend();
        var started = look.Scene.Time.SinceLoadAsDouble;

        // 35 seconds leave room for changes at 10, 20 and 30 and end before a fourth at 40.
        while (look.Scene.Time.SinceLoadAsDouble - started < 35.0)
        {
            look.Step();
            // With two palettes each blend must switch to the other one, so every blend shows up
            // as a change here.
            if (mixer.currentPalette != last)
            {
                changes.Add(look.Scene.Time.SinceLoadAsDouble - started);
                last = mixer.currentPalette;
            }
        }

        Assert.Equal(3, changes.Count);
        for (var i = 0; i < 3; i++)
        {
            // Tolerates the length of a frame, since a change can only be seen after a whole step.
            Assert.Equal(10.0 * (i + 1), changes[i], 1);
        }

        mixer.StopAutoBlend();
        // Longer than the ten-second interval, so a timer that was still running would change the
        // palette within this run.
        look.Run(12.0);
        Assert.Same(last, mixer.currentPalette);
    }
}
