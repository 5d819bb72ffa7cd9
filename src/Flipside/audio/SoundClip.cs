namespace Flipside.Audio;

/// <summary>
/// A sound at the mixer's rate in interleaved stereo: decoded whole (the effects), or streamed from its file as it
/// plays (the music), with only its first moments held decoded so that a start never waits for the file. What is held
/// decoded is kept as 16-bit samples, as good as the files and half the memory of floats.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Wraps decoded samples; their count must be a whole number of stereo frames.</summary>
    public SoundClip(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckWholeFrames(name, samples);
        Name = name;
        Pcm = ToPcm(samples);
        FrameCount = samples.Length / AudioMixer.Channels;
    }

    /// <summary>A clip streamed from a file of <paramref name="frameCount"/> frames, its first frames decoded in <paramref name="head"/>.</summary>
    public SoundClip(string name, string path, long frameCount, float[] head)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(head);
        CheckWholeFrames(name, head);
        if (frameCount <= 0 || head.Length / AudioMixer.Channels > frameCount)
        {
            throw new ArgumentException($"Sound '{name}': {frameCount} frames with a head of {head.Length / AudioMixer.Channels}.", nameof(frameCount));
        }

        Name = name;
        Path = path;
        Pcm = ToPcm(head);
        FrameCount = frameCount;
    }

    /// <summary>The clip's name: its file name without the extension ("jump-regular").</summary>
    public string Name { get; }

    /// <summary>Left and right samples, alternating, as 16-bit: the whole clip, or the decoded head of a streamed one.</summary>
    internal short[] Pcm { get; }

    /// <summary>One held sample (see <see cref="Pcm"/>) from -1 to 1.</summary>
    internal float this[int index] => Pcm[index] * FromPcm;

    /// <summary>The file a streamed clip plays from; null for a clip held decoded.</summary>
    public string? Path { get; }

    /// <summary>True when the clip plays from its file.</summary>
    public bool IsStreamed => Path is not null;

    /// <summary>The number of decoded frames held.</summary>
    public int HeadFrames => Pcm.Length / AudioMixer.Channels;

    /// <summary>The number of stereo frames.</summary>
    public long FrameCount { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double Seconds => FrameCount / (double)AudioMixer.SampleRate;

    private const float FromPcm = 1f / short.MaxValue;

    /// <summary>A copy of the held samples as floats from -1 to 1 (left and right, alternating).</summary>
    public float[] ToFloats()
    {
        var floats = new float[Pcm.Length];
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = Pcm[i] * FromPcm;
        }

        return floats;
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    private static void CheckWholeFrames(string name, float[] samples)
    {
        if (samples.Length % AudioMixer.Channels != 0)
        {
            throw new ArgumentException($"Sound '{name}' has a partial stereo frame.", nameof(samples));
        }
    }
}
