using NAudio.Dsp;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Flipside.Audio;

/// <summary>
/// One mixer bus: the sum of the voices and buses routed to it, times its fader level (0 silent, 1 full). A change of
/// level glides over a few milliseconds, so a slider dragged while sound plays does not crackle.
/// </summary>
public sealed class AudioBus : ISampleProvider
{
    // About 10 ms from silence to full level.
    private const float FaderStep = 1f / 480f;

    /// <summary>A low-pass cutoff this high or above leaves the sound as it is.</summary>
    public const float OpenCutoffHz = 20000f;

    // A cutoff moves by at most this factor a block: an octave in about 0.1 s, so a change sweeps rather than jumps.
    private const float CutoffGlidePerBlock = 1.07f;

    private const float FilterQ = 0.707f;

    private readonly MixingSampleProvider inputs = new(AudioMixer.Format) { ReadFully = true };
    private float volume = 1f;
    private float gain = 1f;
    private float lowPass = OpenCutoffHz;
    private float cutoff = OpenCutoffHz;
    private BiQuadFilter? left;
    private BiQuadFilter? right;
    private bool filtering;

    internal AudioBus(string path) => Path = path;

    /// <summary>The bus's path ("bus:/Music").</summary>
    public string Path { get; }

    /// <summary>The fader level, kept within 0 and 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The cutoff of the bus's low-pass filter in Hz, which the sound sweeps to; <see cref="OpenCutoffHz"/> (the
    /// default) takes the filter out and lets everything through.
    /// </summary>
    public float LowPassHz
    {
        get => lowPass;
        set => lowPass = float.IsNaN(value) ? OpenCutoffHz : Math.Clamp(value, 100f, OpenCutoffHz);
    }

    /// <inheritdoc />
    public WaveFormat WaveFormat => AudioMixer.Format;

    internal void Route(ISampleProvider input) => inputs.AddMixerInput(input);

    internal void Unroute(ISampleProvider input) => inputs.RemoveMixerInput(input);

    /// <summary>Jumps the fader to its level at once (at start, before anything plays).</summary>
    internal void SettleFader() => gain = volume;

    /// <inheritdoc />
    public int Read(Span<float> buffer)
    {
        var n = inputs.Read(buffer);
        Filter(buffer[..n]);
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

    // While the cutoff is open the filter is out of the way; it comes in (and goes out) with a crossfade over one
    // block, so that its state, fresh or stale, never clicks.
    private void Filter(Span<float> buffer)
    {
        var fadeIn = false;
        if (!filtering)
        {
            if (lowPass >= OpenCutoffHz || buffer.Length == 0)
            {
                return;
            }

            left ??= BiQuadFilter.LowPassFilter(AudioMixer.SampleRate, OpenCutoffHz, FilterQ);
            right ??= BiQuadFilter.LowPassFilter(AudioMixer.SampleRate, OpenCutoffHz, FilterQ);
            left.ResetState();
            right.ResetState();
            cutoff = OpenCutoffHz;
            left.UpdateLowPassFilter(AudioMixer.SampleRate, cutoff, FilterQ);
            right.UpdateLowPassFilter(AudioMixer.SampleRate, cutoff, FilterQ);
            filtering = true;
            fadeIn = true;
        }

        if (cutoff != lowPass)
        {
            cutoff = lowPass > cutoff ? Math.Min(lowPass, cutoff * CutoffGlidePerBlock) : Math.Max(lowPass, cutoff / CutoffGlidePerBlock);
            left!.UpdateLowPassFilter(AudioMixer.SampleRate, cutoff, FilterQ);
            right!.UpdateLowPassFilter(AudioMixer.SampleRate, cutoff, FilterQ);
        }

        var fadeOut = !fadeIn && cutoff >= OpenCutoffHz;
        var frames = buffer.Length / AudioMixer.Channels;
        for (var f = 0; f < frames; f++)
        {
            var i = f * AudioMixer.Channels;
            var mix = fadeIn ? (f + 1f) / frames : fadeOut ? 1f - ((f + 1f) / frames) : 1f;
            var l = buffer[i];
            var r = buffer[i + 1];
            buffer[i] = l + ((left!.Transform(l) - l) * mix);
            buffer[i + 1] = r + ((right!.Transform(r) - r) * mix);
        }

        if (fadeOut)
        {
            filtering = false;
        }
    }
}
