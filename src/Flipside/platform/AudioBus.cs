using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Flipside;

/// <summary>
/// One mixer bus: the sum of the voices and buses routed to it, times its fader level (0 silent, 1 full). A change of
/// level glides over a few milliseconds, so a slider dragged while sound plays does not crackle.
/// </summary>
public sealed class AudioBus : ISampleProvider
{
    // About 10 ms from silence to full level.
    private const float FaderStep = 1f / 480f;

    private readonly MixingSampleProvider inputs = new(AudioMixer.Format) { ReadFully = true };
    private float volume = 1f;
    private float gain = 1f;

    internal AudioBus(string path) => Path = path;

    /// <summary>The bus's path ("bus:/Music").</summary>
    public string Path { get; }

    /// <summary>The fader level, kept within 0 and 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <inheritdoc />
    public WaveFormat WaveFormat => AudioMixer.Format;

    internal void Route(ISampleProvider input) => inputs.AddMixerInput(input);

    /// <summary>Jumps the fader to its level at once (at start, before anything plays).</summary>
    internal void SettleFader() => gain = volume;

    /// <inheritdoc />
    public int Read(Span<float> buffer)
    {
        var n = inputs.Read(buffer);
        if (gain == volume && gain == 1f)
        {
            return n;
        }

        for (var i = 0; i < n; i += AudioMixer.Channels)
        {
            if (gain != volume)
            {
                gain = gain < volume ? Math.Min(volume, gain + FaderStep) : Math.Max(volume, gain - FaderStep);
            }

            buffer[i] *= gain;
            buffer[i + 1] *= gain;
        }

        return n;
    }
}
