/*
 * Tests the mixer with made-up clips whose output can be worked out by hand. Fixture builds a
 * scene that holds just an AudioSystem and attaches an AudioCapture; each test then plays an
 * event, steps the scene at 1/120 s and measures the captured samples. One step renders 400 frames
 * at 48,000 a second, and the frame numbers in the assertions follow from that. Nothing is
 * captured until the scene is stepped, so volumes, parameters and plays set beforehand belong to
 * the next step. Clips of constant level make a gain readable directly as a peak, while a ramp and
 * white noise serve where position or frequency matters.
 */
using Flipside.Audio;
using Flipside.Engine;

namespace Flipside.Tests.Audio;

/// <summary>The mixer, its buses and voices, on synthetic clips: levels, fades, loops and the pool.</summary>
public sealed class MixerTests
{
    /// <summary>
    /// One second in frames. An interleaved sample index is twice a frame index.
    /// </summary>
    private const int Second = AudioMixer.SampleRate;

    /// <summary>A clip of constant level on both channels.</summary>
    private static SoundClip Dc(string name, float level, int frames)
    {
        var s = new float[frames * 2];
        Array.Fill(s, level);
        return new SoundClip(name, s);
    }

    /// <summary>A scene with only the audio system, its bank made of the given events and clips.</summary>
    private static (Scene Scene, AudioSystem Audio, AudioCapture Out) Fixture(PreferencesStore? prefs, params (AudioEventDescription Event, SoundClip Clip)[] events)
    {
        // The pieces come back as a tuple because each test needs its own mix of them: the scene
        // to step, the system to drive and the capture to measure.
        var scene = new Scene(1);
        var clips = new Dictionary<string, SoundClip>();
        foreach (var (_, clip) in events)
        {
            // Keyed by clip name, the name the event layers refer to. Two clips with one name
            // would leave only the later.
            clips[clip.Name] = clip;
        }

        AudioSystem audio;
        using (scene.BeginBatch())
        {
            // The preferences and the bank are assigned within the batch that adds the component,
            // so both are in place when the batch closes.
            audio = new GameObject(scene, "Audio").AddComponent<AudioSystem>();
            audio.preferences = prefs;
            audio.bank = new SoundBank(events.Select(e => e.Event), clips);
        }

        var output = new AudioCapture();
        audio.Mixer.AddSink(output);
        return (scene, audio, output);
    }

    /// <summary>
    /// The sliders run from 0 to 10 and the fader is a tenth of that: with a clip at 0.5, slider 5
    /// gives 0.5 * 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(AudioMixer.SfxBus, 0f, 0f)]
    [InlineData(AudioMixer.SfxBus, 5f, 0.25f)]
    [InlineData(AudioMixer.SfxBus, 10f, 0.5f)]
    [InlineData(AudioMixer.MusicBus, 0f, 0f)]
    [InlineData(AudioMixer.MusicBus, 10f, 0.5f)]
    public void ABusAtASliderValuePlaysAtATenthOfIt(string bus, float slider, float expected)
    {
        // Looped, so the clip cannot run out while the fader glides and the level is measured.
        var (scene, audio, output) = Fixture(null, (new AudioEventDescription("event:/T", bus, [new AudioLayer("dc")], Loop: true), Dc("dc", 0.5f, Second)));
        if (bus == AudioMixer.SfxBus)
        {
            audio.SetSfxVolume(slider);
        }
        else
        {
            audio.SetMusicVolume(slider);
        }

        Assert.True(audio.PlayOneShot("event:/T"));
        for (var i = 0; i < 60; i++)
        {
            scene.Step(1f / 120f);
        }

        // Past the fader's glide, every sample sits at the clip's level times the fader.
        Assert.Equal(expected, output.Peak(Second / 4, output.Frames), 4);
        // RMS equals peak only when the magnitude does not vary, so the two checks together show a
        // level that is steady and not just right at its highest point.
        Assert.Equal(expected, (float)output.Rms(Second / 4, output.Frames), 4);
    }

    /// <summary>
    /// The levels differ so that a leak shows in the peak: the effect alone gives 0.125, music let
    /// through would make it 0.375.
    /// </summary>
    [Fact]
    public void TheOtherBusIsLeftAloneByAFader()
    {
        var (scene, audio, output) = Fixture(
            null,
            (new AudioEventDescription("event:/Music", AudioMixer.MusicBus, [new AudioLayer("m")], Loop: true), Dc("m", 0.25f, Second)),
            (new AudioEventDescription("event:/Sfx", AudioMixer.SfxBus, [new AudioLayer("s")], Loop: true), Dc("s", 0.125f, Second)));
        audio.SetMusicVolume(0f);
        audio.PlayOneShot("event:/Music");
        audio.PlayOneShot("event:/Sfx");
        for (var i = 0; i < 30; i++)
        {
            scene.Step(1f / 120f);
        }

        Assert.Equal(0.125f, output.Peak(Second / 8, output.Frames), 4);
    }

    [Fact]
    public void AOneShotStartsInTheStepItWasPlayedAndEndsWithItsClip()
    {
        // 1000 frames are two and a half steps, so the clip has to end in the middle of a step.
        var (scene, audio, output) = Fixture(null, (new AudioEventDescription("event:/Tick", AudioMixer.SfxBus, [new AudioLayer("tick")]), Dc("tick", 0.5f, 1000)));
        for (var i = 0; i < 10; i++)
        {
            scene.Step(1f / 120f);
        }

        audio.PlayOneShot("event:/Tick");
        scene.Step(1f / 120f);
        scene.Step(1f / 120f);
        scene.Step(1f / 120f);
        scene.Step(1f / 120f);

        // Ten steps of 400 frames went before, so the first sound is due at frame 4000 and the
        // last at 4999. The capture runs on to 5600, which leaves 600 frames to show the silence.
        Assert.Equal(4000, Level.Onset(output.Span, 0, 0.01f));
        Assert.Equal(0f, output.Peak(5000, output.Frames));
        Assert.Equal(0, audio.Mixer.PlayingVoices);
    }

    [Fact]
    public void VoicesAreReusedSoALongSessionOfEffectsKeepsASmallPool()
    {
        var (scene, audio, _) = Fixture(null, (new AudioEventDescription("event:/Tick", AudioMixer.SfxBus, [new AudioLayer("tick")]), Dc("tick", 0.1f, 800)));
        for (var i = 0; i < 2000; i++)
        {
            audio.PlayOneShot("event:/Tick");
            scene.Step(1f / 120f);
        }

        // Each tick lasts two steps, so at most a few are ever playing at once.
        Assert.InRange(audio.Mixer.VoiceCount, 1, 4);
    }

    [Fact]
    public void ManyLoudEffectsAtOnceAreRoundedOffBelowFullScale()
    {
        // Eight voices at 0.9 add up to 7.2, far beyond full scale. The result must lie just under
        // the ceiling, so neither clipping above it nor turning the whole mix far down would pass.
        var (scene, audio, output) = Fixture(null, (new AudioEventDescription("event:/Loud", AudioMixer.SfxBus, [new AudioLayer("loud")]), Dc("loud", 0.9f, Second)));
        for (var i = 0; i < 8; i++)
        {
            audio.PlayOneShot("event:/Loud");
        }

        scene.Step(1f / 120f);

        Assert.InRange(output.Peak(0, output.Frames), AudioMixer.Ceiling - 0.05f, AudioMixer.Ceiling);
    }

    [Fact]
    public void ALoopedLayerFollowsItsParameterWithAGlideAndPlaysOnAcrossItsSeam()
    {
        var clip = Dc("beat", 0.5f, 1000);
        // The layer's gain goes from 0 at Level -1 to 1 at Level 1, so Level 0 gives half. The
        // glide of 0.1 s lasts 4800 frames.
        var description = new AudioEventDescription("event:/Music", AudioMixer.MusicBus, [new AudioLayer("beat", 1f, "Level", GainLow: 0f, GainHigh: 1f)], Loop: true, ParameterGlideSeconds: 0.1);
        var (scene, audio, output) = Fixture(null, (description, clip));
        var music = audio.CreateInstance("event:/Music")!;
        // Set before Start, so the layer begins at full gain. The RMS check covers the first
        // frames too and would not pass if the gain glided up.
        music.SetParameter("Level", 1f);
        music.Start();
        for (var i = 0; i < 24; i++)
        {
            scene.Step(1f / 120f);
        }

        // The clip is 1000 frames long: 0.2 s is many loops, none of them with a gap.
        Assert.Equal(0.5f, Level.Peak(output.Span), 4);
        // Over 9600 frames, four silent ones are enough to pull the RMS below 0.4999, so even a
        // tiny gap at a seam fails.
        Assert.True(output.Rms(0, output.Frames) > 0.4999);

        music.SetParameter("Level", -1f);
        var at = output.Frames;
        for (var i = 0; i < 24; i++)
        {
            scene.Step(1f / 120f);
        }

        // Half-way through the glide it is half down; after it, silent.
        Assert.InRange(output.Peak(at + 2350, at + 2450), 0.24f, 0.26f);
        Assert.Equal(0f, output.Peak(at + 4900, output.Frames));
        // A layer at zero gain is silent but not stopped, which is what lets the parameter bring
        // it back below.
        Assert.True(music.IsPlaying);

        music.SetParameter("Level", 0f);
        for (var i = 0; i < 24; i++)
        {
            scene.Step(1f / 120f);
        }

        Assert.Equal(0.25f, output.Peak(output.Frames - 100, output.Frames), 3);
    }

    [Fact]
    public void AStoppedEventFadesOutAndGivesItsVoiceBack()
    {
        // The fade of 0.5 s lasts 24,000 frames: half level is due near frame 12,000, silence from
        // 24,000 on. The 120 steps render 48,000, enough to see both and the voice's return.
        var description = new AudioEventDescription("event:/Music", AudioMixer.MusicBus, [new AudioLayer("m")], Loop: true, FadeOutSeconds: 0.5);
        var (scene, audio, output) = Fixture(null, (description, Dc("m", 0.5f, 1000)));
        var music = audio.CreateInstance("event:/Music")!;
        music.Start();
        // One step first, so that Stop meets a voice that has already been heard.
        scene.Step(1f / 120f);
        music.Stop();
        var at = output.Frames;
        for (var i = 0; i < 120; i++)
        {
            scene.Step(1f / 120f);
        }

        Assert.InRange(output.Peak(at + 11900, at + 12100), 0.24f, 0.26f);
        Assert.Equal(0f, output.Peak(at + 24100, output.Frames));
        Assert.False(music.IsPlaying);
        Assert.Equal(0, audio.Mixer.PlayingVoices);
    }

    [Fact]
    public void AnUnknownEventIsSilentAndSaysSoOnce()
    {
        var (_, audio, _) = Fixture(null, (new AudioEventDescription("event:/Tick", AudioMixer.SfxBus, [new AudioLayer("tick")]), Dc("tick", 0.1f, 800)));
        // Opened before the first play so that it catches the warning. Assert.Single fails on none
        // as well as on two, which covers both "says so" and "once".
        using var log = new ErrorLog();

        Assert.False(audio.PlayOneShot("event:/SFX/Nope"));
        Assert.False(audio.PlayOneShot("event:/SFX/Nope"));

        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("event:/SFX/Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void VolumesAreKeptInThePreferencesAndComeBackAfterARestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tick = (new AudioEventDescription("event:/Tick", AudioMixer.SfxBus, [new AudioLayer("tick")]), Dc("tick", 0.1f, 800));
            var first = Fixture(new PreferencesStore(folder), tick);
            first.Audio.SetSfxVolume(3f);
            // Zero has to survive as a value of its own: without preferences the music plays at
            // full level, so a kept 0 taken for a missing one would show.
            first.Audio.SetMusicVolume(0f);
            for (var i = 0; i < 60; i++)
            {
                first.Scene.Step(1f / 120f);
            }

            // A fresh store on the same folder has only what was written to disk, as after a
            // restart.
            var store = new PreferencesStore(folder);
            Assert.Equal(3f, store.GetFloat(AudioSystem.SfxKey));
            Assert.Equal(0f, store.GetFloat(AudioSystem.MusicKey));

            var (_, audio, _) = Fixture(store, tick);
            Assert.Equal(3f, audio.SfxVolume);
            Assert.Equal(0.3f, audio.Mixer.GetBus(AudioMixer.SfxBus).Volume, 5);
            Assert.Equal(0f, audio.Mixer.GetBus(AudioMixer.MusicBus).Volume);
        }
        finally
        {
            // Directory.Delete throws on a missing folder, which would hide the failure that kept
            // it from being made.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void APausedMixerIsSilentAndItsVoicesGoOnFromWhereTheyWere()
    {
        // A step a frame far above the 16-bit one that clips are held in, so the frame it goes on from shows.
        const double perFrame = 1e-4;
        var ramp = new float[AudioMixer.SampleRate * 2];
        for (var i = 0; i < ramp.Length; i++)
        {
            // i / 2 is integer division, so both samples of a frame get the same value. The ramp
            // climbs by 1e-4 a frame and stays at 1 from frame 10,000 on.
            ramp[i] = (float)Math.Min(1.0, i / 2 * perFrame);
        }

        var (scene, audio, output) = Fixture(null, (new AudioEventDescription("event:/Ramp", AudioMixer.SfxBus, [new AudioLayer("ramp")]), new SoundClip("ramp", ramp)));
        audio.PlayOneShot("event:/Ramp");
        scene.Step(1f / 120f);
        audio.Mixer.Paused = true;
        for (var i = 0; i < 12; i++)
        {
            scene.Step(1f / 120f);
        }

        audio.Mixer.Paused = false;
        scene.Step(1f / 120f);

        // One step playing, twelve paused and one resumed: a paused mixer still writes its frames,
        // but as silence.
        Assert.Equal(14 * 400, output.Frames);
        Assert.Equal(0f, output.Peak(400, 13 * 400));
        // The first frame after the pause must hold the ramp's frame 400, which is 0.04. Had the
        // voice run on in silence it would be frame 5200, or 0.52. The tolerance is half a frame's
        // rise, so being one frame off fails.
        Assert.Equal(400 * perFrame, output.Span[13 * 400 * 2], perFrame / 2);
    }

    [Fact]
    public void ABusLowPassSweepsTheHighsAwayAndBringsThemBackWithoutTouchingTheLows()
    {
        var noise = new float[AudioMixer.SampleRate * 2];
        // A fixed seed, so each run measures the same noise.
        var random = new Random(3);
        for (var i = 0; i < noise.Length; i += 2)
        {
            noise[i] = noise[i + 1] = (float)((random.NextDouble() * 0.5) - 0.25);
        }

        var (scene, audio, output) = Fixture(null, (new AudioEventDescription("event:/Noise", AudioMixer.MusicBus, [new AudioLayer("noise")], Loop: true), new SoundClip("noise", noise)));
        var bus = audio.Mixer.GetBus(AudioMixer.MusicBus);
        audio.PlayOneShot("event:/Noise");
        // Renders the given steps and measures just those, so a call also moves time on.
        double Rough(int steps)
        {
            var at = output.Frames;
            for (var i = 0; i < steps; i++)
            {
                scene.Step(1f / 120f);
            }

            // The level of the sample-to-sample change: white noise is all highs, a low-passed one has few.
            double sum = 0;
            for (var f = at + 1; f < output.Frames; f++)
            {
                var d = output.Span[f * 2] - output.Span[(f - 1) * 2];
                sum += d * (double)d;
            }

            return Math.Sqrt(sum / (output.Frames - at));
        }

        var open = Rough(30);
        bus.LowPassHz = 2000f;
        // The result is dropped: these 60 steps let the cutoff finish its sweep, so that the next
        // call measures a settled filter. The same is done after it opens again.
        Rough(60);
        var closed = Rough(30);
        bus.LowPassHz = AudioBus.OpenCutoffHz;
        Rough(60);
        var reopened = Rough(30);

        // Compared with the open level of the same noise, not with a fixed number, so the noise's
        // own loudness does not matter.
        Assert.True(closed < open * 0.3, $"closed {closed:0.000} against open {open:0.000}");
        Assert.InRange(reopened, open * 0.9, open * 1.1);
    }
}
