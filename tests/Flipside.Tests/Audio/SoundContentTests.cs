/*
 * Checks the shipped clips against the table of sound events, then starts the game on a damaged
 * copy of its content. The first two tests read the shared decoded bank. A streamed clip is loaded
 * whole from its path there, so that its samples can be measured like the others. The last test
 * copies the content into a temporary folder, spoils one file and expects the same error from the
 * first step and from the wait for the bank.
 */
using Flipside.Audio;
using Flipside.Composition;
using Flipside.Tests.Services;

namespace Flipside.Tests.Audio;

/// <summary>The shipped sound files, and what a missing or damaged one does to the start.</summary>
public sealed class SoundContentTests : IDisposable
{
    /// <summary>
    /// Used by the damage test alone. xUnit builds the class anew for each case, so no case shares
    /// this instance with another.
    /// </summary>
    private readonly TempFolder folder = new("flipside-sounds-", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void EveryEventHasItsSoundAndNoSoundIsSilentOrClips()
    {
        foreach (var (name, clip) in ShippedSounds.Bank.Clips)
        {
            var samples = clip.IsStreamed ? SoundClipLoader.Load(clip.Path!).ToFloats() : clip.ToFloats();
            var peak = Level.Peak(samples);
            // Both bounds are exclusive: a silent file peaks at 0 and fails, and so does one that
            // reaches full scale at 1.
            Assert.True(peak is > 0.1f and < 1f, $"{name}: peak {peak}");
        }

        // The comparison works both ways: a file that no event plays fails the test, as does a
        // clip without a file. Distinct is needed because several events may name the same clip.
        var inFolder = Directory.GetFiles(ShippedSounds.Folder, "*" + SoundClipLoader.Extension).Select(Path.GetFileNameWithoutExtension).Order();
        var played = SoundDesign.Events.SelectMany(e => e.Clips()).Distinct().Order();
        Assert.Equal(played, inFolder);
    }

    [Fact]
    public void EveryLoopJoinsItsStartWithoutAStepAndEveryPhraseIsWholeBarsAndItsRing()
    {
        foreach (var description in SoundDesign.Events.Where(e => e.Loop))
        {
            if (description.Form is { } form)
            {
                // Both layers of every phrase: the phrase's bars, then the ring of its last notes over the next one.
                foreach (var phrase in form.Phrases)
                {
                    // One distinct length means that the layers of a phrase have the same frame
                    // count, so the check below can use the first.
                    var lengths = phrase.Clips.Select(c => ShippedSounds.Bank.Clips[c].FrameCount).Distinct().ToList();
                    Assert.Single(lengths);
                    // What is left after the phrase's bars is the ring, held between half a second
                    // and four seconds.
                    Assert.InRange(lengths[0] - form.PhraseFrames, AudioMixer.SampleRate / 2, 4 * AudioMixer.SampleRate);
                }

                // A phrase rings over the next one instead of joining its own start, so the seam
                // check below does not apply to it.
                continue;
            }

            foreach (var layer in description.Layers)
            {
                var clip = ShippedSounds.Bank.Clips[layer.Clip];
                var s = clip.IsStreamed ? SoundClipLoader.Load(clip.Path!).ToFloats() : clip.ToFloats();

                // The step across the seam, on each channel, against the steps within the file: no larger than its
                // typical largest ones (a tick would stand far out).
                var steps = new List<float>();
                for (var i = 2; i < s.Length; i++)
                {
                    // The samples of the two channels alternate, so the previous sample of the
                    // same channel lies two places back.
                    steps.Add(Math.Abs(s[i] - s[i - 2]));
                }

                steps.Sort();
                // The step that 99% of the sorted steps do not exceed: of 1000 steps, the one at
                // index 990. Taking the very largest would let a single loud transient excuse a
                // tick at the seam.
                var typical = steps[(int)(steps.Count * 0.99)];
                var seam = Math.Max(Math.Abs(s[0] - s[^2]), Math.Abs(s[1] - s[^1]));
                Assert.True(seam <= typical, $"{clip.Name}: a step of {seam:0.00000} at the seam against {typical:0.00000} within");
            }
        }
    }

    [Theory]
    [InlineData("missing", "missing")]
    [InlineData("empty", "decoded")]
    [InlineData("garbage", "decoded")]
    [InlineData("truncated", "decoded")]
    public void AMissingOrDamagedSoundStopsTheStartNamingItsFile(string damage, string said)
    {
        var content = Path.Combine(folder, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var victim = Path.Combine(content, SoundDesign.Folder, "jump-inverted.ogg");
        switch (damage)
        {
            case "missing":
                File.Delete(victim);
                break;
            case "empty":
                File.WriteAllBytes(victim, []);
                break;
            case "garbage":
                File.WriteAllText(victim, "this is not a sound");
                break;
            default:
                var bytes = File.ReadAllBytes(victim);
                // Keeps the first third, so 9000 bytes become 3000: the file begins like a real
                // sound and breaks off.
                File.WriteAllBytes(victim, bytes[..(bytes.Length / 3)]);
                break;
        }

        // The sounds load on a worker while the window opens, so the scene builds; the host's wait before the first
        // frame, and any sound asked for before it, meet the file's error.
        var scene = GameScene.Build(new GameOptions
        {
            Seed = 1,
            ContentDirectory = content,
            DataDirectory = Path.Combine(folder, "data"),
            Blocks = Run.TestGame.FlatTrack(),
            Analytics = new Services.RecordingAnalytics(),
        }.WithCloudFolder());
        var audio = scene.FindObjectOfType<AudioSystem>(includeInactive: true)!;
        var firstStep = Assert.Throws<InvalidDataException>(() => scene.Step(1f / 60f));
        // Asked after the step has already thrown, so the failure must be kept and reported again,
        // not only to the first caller.
        var hostWait = Assert.Throws<InvalidDataException>(audio.WaitForBank);

        foreach (var e in new[] { firstStep, hostWait })
        {
            Assert.Contains(victim, e.Message);
            Assert.Contains(said, e.Message);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // The folders come first, because File.Copy does not create the one it copies into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // File.Copy refuses to overwrite, so the target must not hold these files yet.
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
