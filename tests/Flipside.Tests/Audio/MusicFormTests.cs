/*
 * Covers how the run music picks its phrases and how precisely they are played. The choice is
 * tested without sound: Walk steps a cursor from bar line to bar line and returns the phrases it
 * picks. Timing and streaming are tested on a bare AudioMixer, moved on by Advance in seconds and
 * recorded by an AudioCapture. Two further checks compare whole games played with and without a
 * sink, and measure the pitch of the shipped soul sounds.
 */
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Tests.Audio;

/// <summary>The run music's form, its phrases on their bar lines, streaming, and a mixer that nobody listens to.</summary>
public sealed class MusicFormTests
{
    /// <summary>
    /// The cast comes before the division, which would otherwise drop the fraction and shift each
    /// bar line of the walk.
    /// </summary>
    private static double PhraseSeconds => SoundDesign.RunForm.PhraseFrames / (double)AudioMixer.SampleRate;

    /// <summary>The phrases a run plays, bar line by bar line, for the speed the game reaches after so many seconds.</summary>
    private static List<MusicPhrase> Walk(double seconds, Func<double, float> intensityAt, Func<int, bool>? underneathAt = null)
    {
        var cursor = SoundDesign.RunForm.NewCursor();
        var played = new List<MusicPhrase> { cursor.First() };
        for (var t = PhraseSeconds; t < seconds; t += PhraseSeconds)
        {
            // Takes the intensity at the moment the new phrase starts. played.Count is that
            // phrase's own index, so underneathAt is asked about the phrase being chosen; without
            // the function the runner counts as on top.
            played.Add(cursor.Next(played[^1], intensityAt(t), underneathAt?.Invoke(played.Count) == true));
        }

        return played;
    }

    [Fact]
    public void ThreeMinutesOfARunThatSpeedsUpPlayNoPhraseTwiceAndReachTheTopThroughTheRiser()
    {
        // The speed climbs over two minutes, as the run's progression does; the runner is under the track now and then.
        var played = Walk(180, t => GameSounds.IntensityFor((float)Math.Min(1, t / 120)), i => i % 4 == 2);

        Assert.True(played.Count == played.Select(p => p.Name).Distinct().Count(), string.Join(", ", played.Select(p => p.Name)));
        Assert.True(played.Count * PhraseSeconds >= 180);
        Assert.Equal(MusicPart.Intro, played[0].Part);
        var firstHigh = played.FindIndex(p => p.Part == MusicPart.High);
        // FindIndex gives -1 when no high phrase came, so this also guards the index firstHigh - 1
        // below.
        Assert.True(firstHigh > 0, string.Join(", ", played.Select(p => p.Name)));
        Assert.Equal(MusicPart.Build, played[firstHigh - 1].Part);
        Assert.Contains(played, p => p.Part == MusicPart.Under);
    }

    [Fact]
    public void AtTheTopSpeedTheHighPhrasesBreatheThroughTheBreakdownAndComeBackThroughTheRiser()
    {
        var played = Walk(600, _ => 1f).Select(p => p.Part).ToList();
        var cycle = new[] { MusicPart.Build, MusicPart.High, MusicPart.High, MusicPart.High, MusicPart.High, MusicPart.Under, MusicPart.Under };
        // Starts at 1 to pass over the opening phrase and compares whole cycles only: one build,
        // four high, two under. A cycle cut off by the end of the walk is not checked.
        for (var i = 1; i + cycle.Length <= played.Count; i += cycle.Length)
        {
            Assert.Equal(cycle, played.Skip(i).Take(cycle.Length));
        }
    }

    [Fact]
    public void EachPhraseStartsOnItsBarLineToTheFrameWhileTheLastRingsOut()
    {
        // 14,400 beats a minute: a beat of 200 frames, a bar (and a phrase) of 800; each clip rings 200 frames past it.
        MusicPhrase Phrase(string name, MusicPart part) => new(name, part, [name]);
        var form = new MusicForm(14400, 4, 1, [Phrase("low", MusicPart.Low), Phrase("mid", MusicPart.Mid), Phrase("build", MusicPart.Build), Phrase("high", MusicPart.High), Phrase("under", MusicPart.Under)], "Intensity", "Side");
        // The high and under phrases have no clip, so choosing either of them here would throw and
        // fail the test.
        var clips = new Dictionary<string, SoundClip>
        {
            ["low"] = Dc("low", 0.1f, 1000),
            ["mid"] = Dc("mid", 0.2f, 1000),
            ["build"] = Dc("build", 0.3f, 1000),
        };
        var description = new AudioEventDescription("event:/Music", AudioMixer.MusicBus, [new AudioLayer("layer")], Loop: true, Form: form);
        var mixer = new AudioMixer();
        var output = new AudioCapture();
        mixer.AddSink(output);
        var music = new AudioEventInstance(mixer, description, [], name => clips[name]);
        music.SetParameter("Intensity", -1f);
        music.Start();
        // Stops 100 frames short of the bar line at 800. The intensity then rises in mid-phrase,
        // and the low phrase must still play to its end.
        mixer.Advance(700 / 48000.0);
        music.SetParameter("Intensity", 0f);
        mixer.Advance(2300 / 48000.0);

        Assert.Equal(0.1f, output.Peak(0, 800), 4);
        // The low clip's tail and the new mid clip overlap for 200 frames: 0.1 + 0.2 = 0.3. At the
        // next bar line two mid phrases overlap in the same way and give 0.4.
        Assert.Equal(0.3f, output.Peak(800, 1000), 4);
        Assert.Equal(0.2f, output.Peak(1000, 1600), 4);
        // The last frame before the bar line on its own: a phrase that started one frame early
        // would already read 0.4 here.
        Assert.Equal(0.2f, Level.Peak(output.Span[(1599 * 2)..(1600 * 2)]), 4);
        Assert.Equal(0.4f, output.Peak(1600, 1800), 4);
        Assert.Equal("mid", music.Phrase!.Name);
    }

    // The file's first pages are where the reader's own seek goes wrong, so heads shorter than them are played too.
    [Theory]
    [InlineData(0, false, SoundClipLoader.StreamHeadSeconds)]
    [InlineData(17000, false, SoundClipLoader.StreamHeadSeconds)]
    [InlineData(2040000, true, SoundClipLoader.StreamHeadSeconds)]
    [InlineData(0, false, 0.1)]
    [InlineData(9000, false, 0.0)]
    [InlineData(150000, false, 0.0)]
    public void AStreamedClipPlaysExactlyWhatItsFileHolds(int fromFrame, bool acrossTheLoop, double headSeconds)
    {
        var path = Path.Combine(ShippedSounds.Folder, "music-menu" + SoundClipLoader.Extension);
        // The same file decoded in full is the reference, so the test needs no known sample
        // values.
        var whole = SoundClipLoader.Load(path);
        var streamed = SoundClipLoader.Open(path, headSeconds);
        Assert.True(streamed.IsStreamed);
        Assert.Equal(whole.FrameCount, streamed.FrameCount);

        var mixer = new AudioMixer();
        var output = new AudioCapture();
        mixer.AddSink(output);
        mixer.Play(streamed, AudioMixer.MusicBus, loop: acrossTheLoop, fromFrame: fromFrame);
        mixer.Advance(1.5);

        var frames = (int)whole.FrameCount;
        var samples = whole.ToFloats();
        // Comparing one frame in 97 keeps the number of assertions small while still covering the
        // whole 1.5 s.
        for (var f = 0; f < output.Frames; f += 97)
        {
            // Wraps past the clip's last frame, for the case that starts near the end and plays
            // across the loop.
            var at = (fromFrame + f) % frames;
            // The head is held as 16-bit samples, the rest is decoded as it plays.
            Assert.Equal(samples[at * 2], output.Span[f * 2], 2.0 / short.MaxValue);
        }
    }

    [Fact]
    public void WithNobodyListeningTheGamePlaysExactlyAsItDoesWithItsSoundMixed()
    {
        // Both games are built alike and differ only in the sink, so a difference in the results
        // comes from the mixing.
        static (int Souls, float Distance, int Jumps, float X, long Rendered) Play(bool listen)
        {
            var blocks = BlockTemplateLoader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "content", "blocks"));
            using var game = new Run.TestGame(autoplay: true, blocks: blocks);
            var output = new AudioCapture();
            if (listen)
            {
                game.Audio.Mixer.AddSink(output);
            }

            game.Seconds(90);
            var run = game.Run;
            return (run.Souls, run.RegularRunDistance + run.InvertedRunDistance, run.RegularJumps + run.InvertedJumps, game.Runner.Transform.Position.X, output.Frames);
        }

        var mixed = Play(listen: true);
        var skipped = Play(listen: false);

        Assert.True(mixed.Rendered > 80 * AudioMixer.SampleRate);
        Assert.Equal(0, skipped.Rendered);
        // Rendered is the one value meant to differ, so it is evened out first. The rest is
        // compared without tolerance, so even a tiny influence of the sound on the run shows.
        Assert.Equal(mixed with { Rendered = 0 }, skipped);
    }

    [Fact]
    public void TheSoulChimesLieOnTheMusicsScale()
    {
        // A minor pentatonic, counted from A: A C D E G.
        int[] scale = [0, 3, 5, 7, 10];
        // The remainder by 12 folds steps from higher octaves into the first: 12 becomes 0, 15
        // becomes 3.
        Assert.All(GameSounds.SoulRowSteps, s => Assert.Contains(s % 12, scale));
        foreach (var (name, expected) in new[] { ("soul-light", 1760.0), ("soul-dark", 880.0) })
        {
            var clip = ShippedSounds.Bank.Clips[name];
            // A factor of 1.4 each way stays within an octave, so neither half nor twice the pitch
            // can be found by mistake. The 3 % allowed is about half a semitone and leaves room
            // for whole-frame lags: 1760 Hz is 27.27 frames, and a lag of 27 reads as 1778 Hz.
            Assert.InRange(Pitch(clip.ToFloats(), expected / 1.4, expected * 1.4), expected * 0.97, expected * 1.03);
        }
    }

    // The strongest period of the first tenth of a second, by autocorrelation of the left channel.
    private static double Pitch(float[] samples, double lowHz, double highHz)
    {
        var n = Math.Min(samples.Length / 2, AudioMixer.SampleRate / 10);
        var best = 0.0;
        // If no lag correlates, as in a silent clip, this gives 48,000 Hz, which fails the range
        // check without a division by zero.
        var bestLag = 1;
        // A lag is a period in frames, so the highest pitch gives the shortest one. For 1760 Hz
        // the search runs from 19 to 38.
        for (var lag = (int)(AudioMixer.SampleRate / highHz); lag <= (int)(AudioMixer.SampleRate / lowHz); lag++)
        {
            double sum = 0;
            for (var i = 0; i + lag < n; i++)
            {
                sum += samples[i * 2] * (double)samples[(i + lag) * 2];
            }

            if (sum > best)
            {
                best = sum;
                bestLag = lag;
            }
        }

        return AudioMixer.SampleRate / (double)bestLag;
    }

    /// <summary>
    /// A constant level on both channels, so that overlapping clips show as a plain sum.
    /// </summary>
    private static SoundClip Dc(string name, float level, int frames)
    {
        var s = new float[frames * 2];
        Array.Fill(s, level);
        return new SoundClip(name, s);
    }
}
