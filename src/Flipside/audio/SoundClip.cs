namespace Flipside.Audio;

/// <summary>
/// A sound at the mixer's rate in interleaved stereo: decoded whole (the effects), or streamed from its file as it
/// plays (the music), with only its first moments held decoded so that a start never waits for the file.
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
        Samples = samples;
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
        Samples = head;
        FrameCount = frameCount;
    }

    /// <summary>The clip's name: its file name without the extension ("jump-regular").</summary>
    public string Name { get; }

    /// <summary>Left and right samples, alternating: the whole clip, or the decoded head of a streamed one.</summary>
    public float[] Samples { get; }

    /// <summary>The file a streamed clip plays from; null for a clip held decoded.</summary>
    public string? Path { get; }

    /// <summary>True when the clip plays from its file.</summary>
    public bool IsStreamed => Path is not null;

    /// <summary>The number of decoded frames held in <see cref="Samples"/>.</summary>
    public int HeadFrames => Samples.Length / AudioMixer.Channels;

    /// <summary>The number of stereo frames.</summary>
    public long FrameCount { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double Seconds => FrameCount / (double)AudioMixer.SampleRate;

    private static void CheckWholeFrames(string name, float[] samples)
    {
        if (samples.Length % AudioMixer.Channels != 0)
        {
            throw new ArgumentException($"Sound '{name}' has a partial stereo frame.", nameof(samples));
        }
    }
}
