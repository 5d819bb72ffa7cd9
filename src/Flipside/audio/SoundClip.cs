namespace Flipside.Audio;

/// <summary>A decoded sound: interleaved stereo samples at the mixer's rate.</summary>
public sealed class SoundClip
{
    /// <summary>Wraps decoded samples; their count must be a whole number of stereo frames.</summary>
    public SoundClip(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % AudioMixer.Channels != 0)
        {
            throw new ArgumentException($"Sound '{name}' has a partial stereo frame.", nameof(samples));
        }

        Name = name;
        Samples = samples;
    }

    /// <summary>The clip's name: its file name without the extension ("jump-regular").</summary>
    public string Name { get; }

    /// <summary>Left and right samples, alternating.</summary>
    public float[] Samples { get; }

    /// <summary>The number of stereo frames.</summary>
    public int FrameCount => Samples.Length / AudioMixer.Channels;

    /// <summary>The clip's length in seconds.</summary>
    public double Seconds => FrameCount / (double)AudioMixer.SampleRate;
}
