using Flipside.Audio;

namespace Flipside.Tests.Audio;

/// <summary>Keeps everything a mixer rendered, for measuring.</summary>
internal sealed class AudioCapture : IAudioSink
{
    private float[] samples = new float[AudioMixer.SampleRate * AudioMixer.Channels];

    public int Length { get; private set; }

    public int Frames => Length / AudioMixer.Channels;

    public void Write(ReadOnlySpan<float> block)
    {
        if (Length + block.Length > samples.Length)
        {
            Array.Resize(ref samples, Math.Max(samples.Length * 2, Length + block.Length));
        }

        block.CopyTo(samples.AsSpan(Length));
        Length += block.Length;
    }

    public ReadOnlySpan<float> Span => samples.AsSpan(0, Length);

    /// <summary>Root-mean-square level of frames [from, to).</summary>
    public double Rms(int fromFrame, int toFrame) => Level.Rms(Span[(fromFrame * 2)..(toFrame * 2)]);

    /// <summary>The largest absolute sample of frames [from, to).</summary>
    public float Peak(int fromFrame, int toFrame) => Level.Peak(Span[(fromFrame * 2)..(toFrame * 2)]);
}

/// <summary>Levels of interleaved samples.</summary>
internal static class Level
{
    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s)
        {
            sum += x * (double)x;
        }

        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s)
        {
            p = Math.Max(p, Math.Abs(x));
        }

        return p;
    }

    /// <summary>The first frame at or after a frame whose left or right sample reaches a threshold, or −1.</summary>
    public static int Onset(ReadOnlySpan<float> s, int fromFrame, float threshold)
    {
        for (var f = fromFrame; (f * 2) + 1 < s.Length; f++)
        {
            if (Math.Abs(s[f * 2]) >= threshold || Math.Abs(s[(f * 2) + 1]) >= threshold)
            {
                return f;
            }
        }

        return -1;
    }
}
