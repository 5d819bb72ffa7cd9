using Flipside.Audio;
using Flipside.Composition;
using Flipside.Tests.Services;

namespace Flipside.Tests.Audio;

/// <summary>The shipped sound files, and what a missing or damaged one does to the start.</summary>
[Collection("GameScene")]
public sealed class SoundContentTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flipside-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void EveryEventHasItsSoundAndNoSoundIsSilentOrClips()
    {
        foreach (var (path, description) in ShippedSounds.Bank.Events)
        {
            Assert.True(ShippedSounds.Bank.TryGet(path, out _, out var clips));
            foreach (var clip in clips)
            {
                var peak = Level.Peak(clip.Samples);
                Assert.True(peak is > 0.1f and < 1f, $"{clip.Name}: peak {peak}");
            }
        }

        var inFolder = Directory.GetFiles(ShippedSounds.Folder, "*" + SoundClipLoader.Extension).Select(Path.GetFileNameWithoutExtension).Order();
        var played = SoundDesign.Events.SelectMany(e => e.Layers).Select(l => l.Clip).Distinct().Order();
        Assert.Equal(played, inFolder);
    }

    [Fact]
    public void TheMusicLayersAreTheSameLengthAndLoopWithoutAJumpAtTheSeam()
    {
        foreach (var description in SoundDesign.Events.Where(e => e.Loop))
        {
            Assert.True(ShippedSounds.Bank.TryGet(description.Path, out _, out var clips));
            foreach (var clip in clips)
            {
                // Whole bars at 120 beats a minute, so the layers stay in time with each other loop after loop.
                Assert.Equal(32 * AudioMixer.SampleRate, clip.FrameCount);
                var s = clip.Samples;
                var typicalStep = 0.0;
                for (var i = 2; i < s.Length; i += 2)
                {
                    typicalStep += Math.Abs(s[i] - s[i - 2]);
                }

                typicalStep /= clip.FrameCount;
                var seam = Math.Abs(s[0] - s[^2]);
                Assert.True(seam < typicalStep * 20 + 0.01, $"{clip.Name}: a step of {seam:0.0000} at the seam against {typicalStep:0.0000} within");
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
                File.WriteAllBytes(victim, bytes[..(bytes.Length / 3)]);
                break;
        }

        var e = Assert.Throws<InvalidDataException>(() => GameScene.Build(new GameOptions
        {
            Seed = 1,
            ContentDirectory = content,
            DataDirectory = Path.Combine(folder, "data"),
            Blocks = Run.TestGame.FlatTrack(),
            Analytics = new Services.RecordingAnalytics(),
        }.WithCloudFolder()));

        Assert.Contains(victim, e.Message);
        Assert.Contains(said, e.Message);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
