/*
 * Checks the game's sound end to end: a TestGame runs the real scene, a sink on its mixer records
 * what is rendered, and Level or AudioCapture measures the samples. Most checks are about time, so
 * a test notes the sink's frame count just before it acts and then looks for the onset from that
 * frame on. A sink receives only what is rendered after it is added, which makes its frame 0 the
 * moment of AddSink and not the start of the game. Where effects are timed, the music volume is
 * first set to 0, so that silence before the effect can be asserted as exactly zero. Other tests
 * read the mixer's playing voices, bus settings or music parameters instead of samples.
 */
using Flipside.Ads;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Souls;
using Flipside.Tests.Run;
using NAudio.Wave;

namespace Flipside.Tests.Audio;

/// <summary>The game's sound, rendered from the real scene and measured: jumps at their steps, the music's Level, the sliders' buses.</summary>
public sealed class GameSoundTests
{
    /// <summary>
    /// Audio frames in one simulation step, at 120 steps a second: 48000 / 120 = 400. The onset
    /// checks use it as the widest delay that still counts as the same step.
    /// </summary>
    private const int FramesPerStep = AudioMixer.SampleRate / 120;

    /// <summary>
    /// Goes through a real WAV file and not an AudioCapture, so the sink's format and its 16-bit
    /// conversion are tested along with the timing.
    /// </summary>
    [Fact]
    public void AJumpAtAKnownStepStartsTheJumpSoundAtThatStepInTheRenderedFile()
    {
        // The GUID keeps test runs that overlap from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), "flipside-jump-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // Declared outside the using block because it is compared with the file after the game
            // has been disposed.
            int pressFrame;
            using (var game = new TestGame())
            {
                // With the music bus down the file holds only the effects.
                game.Audio.SetMusicVolume(0f);
                game.StartRun();
                game.Frames(60);
                using (var sink = new WaveFileSink(file))
                {
                    // Added after the run has had 60 frames to settle, so the file begins in
                    // mid-run and pressFrame counts from here.
                    game.Audio.Mixer.AddSink(sink);
                    game.Frames(30);
                    Assert.True(game.Runner.IsGrounded);
                    // The number of frames already written is also the index of the first frame
                    // rendered after the press.
                    pressFrame = (int)sink.Frames;
                    game.Press(Key.Space);
                    game.Frames(40);
                    // Taken off the mixer before the using block disposes the sink, so the mixer
                    // has no closed file to write to.
                    game.Audio.Mixer.RemoveSink(sink);
                }

                // Exactly one jump, so the onset found below can belong to no second one.
                Assert.Equal(1, game.Run.RegularJumps);
            }

            using var reader = new WaveFileReader(file);
            Assert.Equal(AudioMixer.SampleRate, reader.WaveFormat.SampleRate);
            Assert.Equal(2, reader.WaveFormat.Channels);
            Assert.Equal(16, reader.WaveFormat.BitsPerSample);
            // Length is in bytes and a sample is two bytes, so half of it is the sample count over
            // both channels.
            var samples = new float[(int)(reader.Length / 2)];
            var n = reader.ToSampleProvider().Read(samples);
            var rendered = samples.AsSpan(0, n);

            // Frame indices are doubled because the samples are interleaved, left then right.
            // Silence must be exact here: one stray effect before the press would fail it.
            Assert.Equal(0f, Level.Peak(rendered[..(pressFrame * 2)]));
            var onset = Level.Onset(rendered, 0, 0.01f);
            // 48 frames are one millisecond. Onset gives -1 when nothing reaches the threshold,
            // which falls outside the range too, so a missing jump sound also fails here.
            Assert.InRange(onset, pressFrame, pressFrame + 48);
            Assert.True(Level.Peak(rendered[(onset * 2)..]) > 0.1f, "The jump is too quiet to hear.");
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so a failure before the sink was
            // opened is not hidden by a second exception.
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(false, "jump-regular")]
    [InlineData(true, "jump-inverted")]
    public void EachSideJumpsWithItsOwnSound(bool inverted, string clip)
    {
        using var game = new TestGame();
        game.StartRun();
        if (inverted)
        {
            // Under the track, where gravity pulls the runner up against its underside.
            var p = game.Runner.Transform.Position;
            // Mirroring Y puts the runner at the same distance below the track; the 60 frames that
            // follow let it come to rest there.
            game.Runner.Transform.Position = p with { Y = -p.Y };
        }

        game.Frames(60);
        Assert.True(game.Runner.IsGrounded);
        Assert.Equal(inverted, game.Runner.isInverted);
        game.Press(Key.Space);

        // Read right after the press, while the jump's voice is still among the playing ones. The
        // other side's clip must be absent as well, so playing both would not pass.
        var playing = game.Audio.Mixer.Playing.Select(p => p.Clip).ToList();
        Assert.Contains(clip, playing);
        Assert.DoesNotContain(inverted ? "jump-regular" : "jump-inverted", playing);
    }

    /// <summary>
    /// Compares the cutoff set on the bus. What the filter does to the samples is measured in
    /// MixerTests.
    /// </summary>
    [Fact]
    public void TheMusicBusClosesItsLowPassOnTheInvertedSideAndUnderThePauseMenu()
    {
        using var game = new TestGame();
        var bus = game.Audio.Mixer.GetBus(AudioMixer.MusicBus);
        game.StartRun();
        game.Seconds(1);
        Assert.Equal(AudioBus.OpenCutoffHz, bus.LowPassHz);

        var p = game.Runner.Transform.Position;
        game.Runner.Transform.Position = p with { Y = -p.Y };
        game.Seconds(1);
        Assert.True(game.Runner.isInverted);
        Assert.Equal(GameSounds.InvertedMusicCutoffHz, bus.LowPassHz);

        // p still holds the whole position from before the flip, so this puts back X as well as Y.
        game.Runner.Transform.Position = p;
        game.Seconds(1);
        Assert.Equal(AudioBus.OpenCutoffHz, bus.LowPassHz);

        // Under the pause menu the music waits, muffled, and opens again when the run resumes.
        game.Controller.PauseGame();
        game.Frames(2);
        Assert.Equal(GameSounds.PausedMusicCutoffHz, bus.LowPassHz);
        game.Controller.ResumeGame();
        game.Frames(2);
        Assert.Equal(AudioBus.OpenCutoffHz, bus.LowPassHz);
    }

    /// <summary>
    /// Souls collected shortly after one another are pitched up in steps of a semitone scale: 0, 3
    /// and 5 semitones give factors of 1, about 1.189 and about 1.335.
    /// </summary>
    [Fact]
    public void EachKindOfSoulHasItsSoundAndAQuickRowOfThemClimbsTheScale()
    {
        using var game = new TestGame();
        game.Audio.SetMusicVolume(0f);
        game.StartRun();
        game.Frames(60);
        var at = game.Runner.Transform.Position;
        // Three souls one unit apart at the runner's own height, so they are met in the order
        // light, light, dark and close enough to count as a row.
        game.Scene.Instantiate(SoulTemplates.Light, position: at + new System.Numerics.Vector3(1.5f, 0f, 0f));
        game.Scene.Instantiate(SoulTemplates.Light, position: at + new System.Numerics.Vector3(2.5f, 0f, 0f));
        game.Scene.Instantiate(SoulTemplates.Dark, position: at + new System.Numerics.Vector3(3.5f, 0f, 0f));

        game.Until(() => game.Run.LightSouls + game.Run.DarkSouls == 3, 2);

        // Sorting by pitch makes the check independent of the order in which the mixer lists its
        // voices; since the pitch climbs, it also gives the order of collection.
        var souls = game.Audio.Mixer.Playing.Where(p => p.Clip.StartsWith("soul-", StringComparison.Ordinal)).OrderBy(p => p.Pitch).ToList();
        Assert.Equal(["soul-light", "soul-light", "soul-dark"], souls.Select(p => p.Clip));
        Assert.Equal([1f, MathF.Pow(2f, 3f / 12f), MathF.Pow(2f, 5f / 12f)], souls.Select(p => p.Pitch));
    }

    /// <summary>
    /// Compares RMS levels of one session in three states: running, rewinding and continued. The
    /// effects are turned down so that only the music is measured.
    /// </summary>
    [Fact]
    public void LevelMinusOneDropsTheBeatDuringTheRewindAndOneBringsItBack()
    {
        using var game = new TestGame();
        var output = new AudioCapture();
        game.Audio.SetSfxVolume(0f);
        game.Audio.Mixer.AddSink(output);
        game.StartRun();

        // Past the intro, where the beat has come in.
        game.Seconds(20);
        // The reference level, taken over the last two seconds (96,000 frames) of the run.
        var running = output.Rms(output.Frames - (2 * AudioMixer.SampleRate), output.Frames);

        game.RunAndDie(2);

        // The rewind's last second and a half, after the glide down; then the offer, whose music never fades away.
        var rewind = output.Rms(output.Frames - (3 * AudioMixer.SampleRate / 2), output.Frames);
        var offerFrom = output.Frames;
        game.Seconds(2.5);
        var quietest = double.MaxValue;
        // Windows of 4800 frames (0.1 s) that move on by 2400, so each overlaps the next by half
        // and a short dip cannot hide across a window's edge.
        for (var f = offerFrom; f + 4800 <= output.Frames; f += 2400)
        {
            quietest = Math.Min(quietest, output.Rms(f, f + 4800));
        }

        // The offer's level in dB for each tenth of a second, built just for the failure message.
        // A silent window gives minus infinity, not an exception.
        var profile = string.Join(" ", Enumerable.Range(0, (output.Frames - offerFrom) / 4800).Select(i => (20 * Math.Log10(output.Rms(offerFrom + (i * 4800), offerFrom + ((i + 1) * 4800)))).ToString("0")));
        Assert.True(20 * Math.Log10(quietest) > -30, $"the offer's music drops to {20 * Math.Log10(quietest):0.0} dBFS: {profile}");
        Assert.True(game.Controller.ContinueGame(true));
        game.Seconds(3);
        var continued = output.Rms(output.Frames - (2 * AudioMixer.SampleRate), output.Frames);

        // Bounded on both sides: below 60 % of the running level shows that the beat has gone,
        // above 10 % that the soft layer has not gone with it.
        Assert.True(rewind < running * 0.6, $"rewind {rewind:0.000} against running {running:0.000}");
        Assert.True(rewind > running * 0.1, $"the soft layer should carry on: rewind {rewind:0.000}");
        Assert.True(continued > running * 0.8, $"continued {continued:0.000} against running {running:0.000}");
    }

    /// <summary>
    /// Covers both flat ends and the middle: -1 up to a scale of 0.3, 1 from 0.8 on, and 0 at 0.55,
    /// half-way between the two.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.3f, -1f)]
    [InlineData(0.55f, 0f)]
    [InlineData(0.8f, 1f)]
    [InlineData(1f, 1f)]
    public void TheDriveOfTheRunMusicComesInWithTheSpeed(float speedScale, float intensity) =>
        Assert.Equal(intensity, GameSounds.IntensityFor(speedScale), 5);

    [Fact]
    public void TheRunMusicsIntensityFollowsTheRunAndDropsWhenALifeEnds()
    {
        using var game = new TestGame();
        var music = game.Controller.gameMusicEmmiter!;
        Assert.Equal(-1f, music.GetParameter(SoundDesign.IntensityParameter));

        game.StartRun();
        game.Seconds(2);
        // One decimal place leaves room for the speed to have moved slightly since the parameter
        // was last set.
        Assert.Equal(GameSounds.IntensityFor(game.Controller.speedScale), music.GetParameter(SoundDesign.IntensityParameter), 1);

        game.RunAndDie(2);
        Assert.Equal(-1f, music.GetParameter(SoundDesign.IntensityParameter));
    }

    [Fact]
    public void TheMenuMusicPlaysAtTheTitleAndGivesWayToTheRunMusic()
    {
        using var game = new TestGame();
        // Found by object name, so renaming "Audio" or "Menu Music" in the scene makes this line
        // throw.
        var menu = game.Scene.FindRoot("Audio")!.Children.First(c => c.Name == "Menu Music").GetComponent<AudioEventEmitter>()!;
        var run = game.Controller.gameMusicEmmiter!;
        Assert.True(menu.Instance!.IsPlaying);
        Assert.False(run.IsPlaying);

        // Two seconds are allowed for the change-over before IsPlaying is read; the way back to
        // the title below gets three.
        game.StartRun();
        game.Seconds(2);
        Assert.False(menu.Instance.IsPlaying);
        Assert.True(run.Instance!.IsPlaying);

        game.RunAndDie(2);
        game.Controller.EndGame();
        game.Seconds(3);
        Assert.True(menu.Instance.IsPlaying);
        Assert.False(run.Instance.IsPlaying);
    }

    [Fact]
    public void EveryEffectOfTheRunIsHeardInItsStep()
    {
        using var game = new TestGame();
        var output = new AudioCapture();
        game.Audio.SetMusicVolume(0f);
        game.StartRun();
        game.Seconds(1);
        game.Audio.Mixer.AddSink(output);

        game.Until(() => game.Run.RoundedRunDistance >= 2);
        var wall = game.ObstacleAhead(0.5f);
        var before = output.Frames;
        game.Until(() => game.Controller.IsEndingLife, 5);
        // The loop ends after the step in which the life ended has been rendered, so that step's
        // first frame lies one step back.
        var hit = output.Frames - FramesPerStep;
        Assert.Equal(0f, output.Peak(before, hit));
        Assert.InRange(Level.Onset(output.Span, before, 0.02f), hit, hit + 48);
        // The wall is removed so that the continued run does not meet it again.
        game.Scene.Destroy(wall);
        game.Until(() => !game.Controller.IsEndingLife, 10);

        var continueAt = output.Frames;
        game.Controller.ContinueGame(true);
        game.Frames(1);
        Assert.InRange(Level.Onset(output.Span, continueAt, 0.02f), continueAt, continueAt + FramesPerStep);
    }

    [Fact]
    public void TheContinueOfferTicksEachSecondAndTheFinalScoreSoundsTheNewRecord()
    {
        using var game = new TestGame();
        var output = new AudioCapture();
        game.Audio.SetMusicVolume(0f);
        game.StartRun();
        game.RunAndDie(2);
        Assert.True(game.Hud.isExtraLifeTimerActive);
        // Added only once the offer is open, so the capture holds no sound of the run or the
        // death.
        game.Audio.Mixer.AddSink(output);
        game.Seconds(7);

        var sounds = Sounds(output);
        // Guards the index up to sounds[4] below, and reports the count when a sound is missing.
        Assert.True(sounds.Count >= 5, $"{sounds.Count} sounds");

        // Four seconds on the countdown, a tick each, then the fanfare once the count-up settles on the new best.
        for (var i = 1; i < 4; i++)
        {
            // Start to start, a tick a second with 3 % of slack: 46,560 to 49,440 frames. Each
            // later tick must also be shorter than 0.2 s.
            Assert.InRange(sounds[i].Start - sounds[i - 1].Start, 0.97 * AudioMixer.SampleRate, 1.03 * AudioMixer.SampleRate);
            Assert.True(sounds[i].Length < AudioMixer.SampleRate / 5);
        }

        Assert.InRange(sounds[4].Start - sounds[3].Start, 1.0 * AudioMixer.SampleRate, 2.5 * AudioMixer.SampleRate);
        Assert.True(sounds[4].Length > AudioMixer.SampleRate, "The fanfare is cut short.");
    }

    [Fact]
    public void TheGamesSoundWaitsWhileARewardedVideoShowsAndGoesOnAfterIt()
    {
        using var game = new TestGame();
        // Waits in real time, not game time, because the video is loaded without the game being
        // stepped.
        Assert.True(SpinWait.SpinUntil(() => GameServices.IsRewardedReady, TimeSpan.FromSeconds(10)), "No rewarded video was ever loaded.");
        game.Frames(1);
        var output = new AudioCapture();
        game.Audio.Mixer.AddSink(output);

        GameServices.RequestRewardedVideo();
        var clip = Assert.IsType<RewardedClipScreen>(game.Scene.FindObjectOfType<PlatformOverlay>()!.Top);
        game.Seconds(1);
        Assert.True(game.Audio.Mixer.Paused);
        // The first step is left out, which gives the pause one step to take hold.
        Assert.Equal(0f, output.Peak(FramesPerStep, output.Frames));

        clip.CloseButton!.Press();
        game.Frames(2);
        Assert.False(game.Audio.Mixer.Paused);
        var at = output.Frames;
        game.Seconds(0.5);
        Assert.True(output.Peak(at, output.Frames) > 0.01f, "The menu music did not come back after the video.");
    }

    [Fact]
    public void AButtonPressIsHeardInTheStepOfThePress()
    {
        using var game = new TestGame();
        var output = new AudioCapture();
        game.Audio.SetMusicVolume(0f);
        game.Frames(10);
        game.Audio.Mixer.AddSink(output);
        var buttons = new List<ButtonClickReporter>();
        game.Scene.FindObjectsOfType(buttons);
        // Any object with a click reporter will do; the first one found is pressed through its
        // Button.
        var button = buttons[0].GameObject.GetComponent<Button>()!;

        game.Frames(5);
        var at = output.Frames;
        Assert.True(button.Press());
        game.Frames(5);

        Assert.Equal(0f, output.Peak(0, at));
        Assert.InRange(Level.Onset(output.Span, at, 0.01f), at, at + FramesPerStep);
    }

    // The stretches of sound between silences of at least 50 ms: each one an effect.
    private static List<(int Start, int Length)> Sounds(AudioCapture output)
    {
        var found = new List<(int Start, int Length)>();
        var s = output.Span;
        var start = -1;
        // Silent frames since the last loud one. It counts only while a sound is open, because the
        // && below skips the increment when start is negative.
        var quiet = 0;
        for (var f = 0; f < output.Frames; f++)
        {
            var loud = Math.Abs(s[f * 2]) > 0.002f || Math.Abs(s[(f * 2) + 1]) > 0.002f;
            if (loud)
            {
                start = start < 0 ? f : start;
                quiet = 0;
            }
            else if (start >= 0 && ++quiet > AudioMixer.SampleRate / 20)
            {
                // A sound closes on its 2401st quiet frame. By then f - quiet is the last loud
                // frame, so the silence that closed it is not part of its length: loud frames 100
                // to 199 close at f = 2600 with quiet = 2401, and 2600 - 2401 = 199.
                found.Add((start, f - quiet - start));
                start = -1;
            }
        }

        if (start >= 0)
        {
            // A sound still open when the capture ends is kept and measured to the end, including
            // up to 50 ms of trailing quiet.
            found.Add((start, output.Frames - start));
        }

        return found;
    }
}
