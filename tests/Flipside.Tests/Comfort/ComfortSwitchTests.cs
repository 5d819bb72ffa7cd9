/*
 * Plays the same seeded, autoplayed game four times under different comfort settings and compares
 * what each play recorded. Play builds the scene, applies the settings, steps it a fixed number of
 * frames while sampling the visuals, then tears it down and returns an Outcome. The run's figures
 * must be equal in all four, while the visual counts must differ as the switches promise. The
 * plays share static game state, so each one resets it first and ends by waiting for its last
 * save.
 */
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Run;
using Flipside.Services;
using Flipside.Settings;
using Flipside.Tests.Services;

namespace Flipside.Tests.Comfort;

/// <summary>
/// Each calming switch changes what it says, during a whole autoplayed run, and nothing else: the run's figures stay
/// those of a game without the comfort options at all.
/// </summary>
public sealed class ComfortSwitchTests : IDisposable
{
    /// <summary>
    /// At 1/120 s a step this is about 333 seconds of play.
    /// </summary>
    private const int Frames = 40000;
    private readonly TempFolder folder = new("flipside-comfort-", create: false);

    public void Dispose()
    {
        GameStatics.Reset();
        folder.Dispose();
    }

    [Fact]
    public void ReducedFlashingAndMotionHoldTheGlowsFlashesAndZoomsStillAndChangeNoFigureOfTheRun()
    {
        // Null switches the settings object off, while the empty action of the next play leaves it
        // active with nothing changed. Comparing the two shows that its mere presence alters
        // nothing.
        var without = Play("without", comfort: null);
        var off = Play("off", comfort => { });
        var calm = Play("calm", comfort =>
        {
            comfort.SetReduceFlashing(true);
            comfort.SetReduceMotion(true);
        });

        var contrast = Play("contrast", comfort => comfort.SetHighContrast(true));

        // Equal figures would prove little if no run had ended, so a death is required first.
        Assert.True(without.Figures.Deaths > 0, "the autoplayer died at least once");
        Assert.Equal(without.Figures, contrast.Figures);
        Assert.Equal(0, contrast.StandardPaletteFrames);
        Assert.True(off.StandardPaletteFrames == Frames, "with high contrast off only the standard palettes show");
        Assert.True(contrast.Blends > 0 && off.Blends > 0, "the palette blended during the runs");
        Assert.Equal(without.Figures, off.Figures);
        Assert.Equal(without.Figures, calm.Figures);

        // Without the switches the glow rises with the speed, the death flashes and shakes and the camera zooms.
        Assert.True(off.MaxCenterGlow > 0f);
        // These guard the zeros expected of the calm play: the effects do occur in this run when
        // nothing holds them back.
        Assert.True(off.FlashFrames > 0 && off.ShakeFrames > 0 && off.ZoomFrames > 0);

        Assert.Equal(0f, calm.MaxCenterGlow);
        Assert.Equal(0, calm.FlashFrames);
        Assert.Equal(0, calm.ShakeFrames);
        Assert.Equal(0, calm.ZoomFrames);
        Assert.All(calm.Calm, v => Assert.Equal(1f, v));
        // The shortest blend starts at the largest double, so without this check a play with no
        // finished blend would pass the next one.
        Assert.True(calm.ShortestBlend < double.MaxValue, "the palette blended during the run");
        // The allowance of 0.02 s covers the sampling: a blend's start and end are seen only once
        // a step, about 0.008 s apart.
        Assert.True(calm.ShortestBlend >= ComfortSettings.CalmBlendSeconds - 0.02, $"a palette blend took {calm.ShortestBlend:F2} s");
    }

    private Outcome Play(string name, Action<ComfortSettings>? comfort)
    {
        GameStatics.Reset();
        var scene = GameScene.Build(new GameOptions
        {
            Seed = 5,
            Autoplay = true,
            DataDirectory = Path.Combine(folder, name),
            Sounds = Flipside.Tests.Audio.ShippedSounds.Bank,
            Analytics = new RecordingAnalytics(),
        }.WithCloudFolder());
        var settings = scene.FindObjectOfType<ComfortSettings>()!;
        if (comfort is null)
        {
            settings.GameObject.SetActive(false);
        }
        else
        {
            // Applied before the first step, so that every sampled frame already has the settings.
            comfort(settings);
        }

        var game = scene.FindObjectOfType<GameController>()!;
        var mixer = scene.FindObjectOfType<ColorMixer>()!;
        var feel = scene.FindObjectOfType<FeelEffects>()!;
        var camera = scene.Rendering.WorldCamera!;
        var flashes = new List<SpriteRenderer>();
        var outcome = new Outcome();
        var highContrast = settings.highContrastPalettes;
        var blendStart = -1.0;
        for (var i = 0; i < Frames; i++)
        {
            scene.Step(1f / 120f);
            if (i == 0)
            {
                // The saved progress must be in before the run starts, or it lands mid-run and the figures differ.
                Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromMinutes(2)), "the saved progress never loaded");
            }

            outcome.MaxCenterGlow = MathF.Max(outcome.MaxCenterGlow, mixer.characterMaterial!.GetFloat("_CenterGlow"));
            flashes.Clear();
            scene.FindObjectsOfType(flashes);
            // Counts frames, not flashes: two flashes visible at once still add one.
            outcome.FlashFrames += flashes.Exists(s => s.Visible && s.SortingOrder == FeelEffects.FlashOrder) ? 1 : 0;
            outcome.ShakeFrames += camera.ViewOffset != System.Numerics.Vector2.Zero ? 1 : 0;
            var size = camera.OrthographicSize;
            // A zoom frame is one whose size lies more than 0.001 from both resting sizes, so the
            // camera is on its way between them.
            outcome.ZoomFrames += MathF.Abs(size - game.zoomInFactor) > 1e-3f && MathF.Abs(size - game.zoomOutFactor) > 1e-3f ? 1 : 0;
            outcome.StandardPaletteFrames += Array.IndexOf(highContrast, mixer.currentPalette) < 0 ? 1 : 0;
            // A negative start means that no blend is being timed. A blend still running when the
            // frames end counts in Blends but gives no duration.
            if (mixer.lerping && blendStart < 0)
            {
                outcome.Blends++;
                blendStart = scene.Time.SinceLoadAsDouble;
            }
            else if (!mixer.lerping && blendStart >= 0)
            {
                outcome.ShortestBlend = Math.Min(outcome.ShortestBlend, scene.Time.SinceLoadAsDouble - blendStart);
                blendStart = -1;
            }
        }

        outcome.Calm = [mixer.characterMaterial!.GetFloat(ComfortSettings.CalmParameter), mixer.obstacleMaterial!.GetFloat(ComfortSettings.CalmParameter), mixer.coinMaterial!.GetFloat(ComfortSettings.CalmParameter)];
        var tally = scene.FindObjectOfType<RunTally>()!;
        outcome.Figures = (tally.Runs, tally.Deaths, tally.Distance, tally.Souls);
        // Iterates over a copy, since destroying a root may change the collection.
        foreach (var root in scene.Roots.ToArray())
        {
            scene.Destroy(root);
        }

        scene.Step(1f / 120f);

        // A save still sealing would hand back into the next play's scene.
        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromMinutes(2)), "the last save never finished");
        return outcome;
    }

    /// <summary>
    /// What one play recorded. The frame counts go up by at most one a step, so they range from 0
    /// to Frames.
    /// </summary>
    private sealed class Outcome
    {
        /// <summary>
        /// A tuple compares by value, so one Assert.Equal covers all four figures.
        /// </summary>
        public (int Runs, int Deaths, long Distance, long Souls) Figures { get; set; }

        public float MaxCenterGlow { get; set; }

        public int FlashFrames { get; set; }

        public int ShakeFrames { get; set; }

        public int ZoomFrames { get; set; }

        public int StandardPaletteFrames { get; set; }

        public int Blends { get; set; }

        public double ShortestBlend { get; set; } = double.MaxValue;

        public float[] Calm { get; set; } = [];
    }
}
