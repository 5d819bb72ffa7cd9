using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using NVorbis;

namespace Flipside.Audio;

/// <summary>
/// Decodes the game's sounds (Ogg Vorbis) into clips at the mixer's rate and channel count. A file that is missing,
/// cannot be decoded or holds no sound stops the start with its path.
/// </summary>
public static class SoundClipLoader
{
    /// <summary>The extension of the sound files.</summary>
    public const string Extension = ".ogg";

    // More than this is not a sound effect or a loop of ours but a damaged or foreign file.
    private const double MaximumSeconds = 600;

    /// <summary>Loads every named clip from a folder, decoding them side by side.</summary>
    public static Dictionary<string, SoundClip> LoadAll(string directory, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>(names);
        var clips = new SoundClip[list.Count];
        try
        {
            Parallel.For(0, list.Count, i => clips[i] = Load(Path.Combine(directory, list[i] + Extension)));
        }
        catch (AggregateException e) when (e.InnerExceptions[0] is InvalidDataException first)
        {
            throw first;
        }

        var result = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            result[clip.Name] = clip;
        }

        return result;
    }

    /// <summary>Decodes one file.</summary>
    public static SoundClip Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"Sound '{path}': the file is missing.");
        }

        float[] samples;
        int channels;
        int rate;
        try
        {
            using var reader = new VorbisReader(path);
            channels = reader.Channels;
            rate = reader.SampleRate;
            if (channels is < 1 or > 2 || rate is < 8000 or > 192000)
            {
                throw new InvalidDataException($"{channels} channels at {rate} Hz; sounds are mono or stereo");
            }

            var total = reader.TotalSamples;
            if (total <= 0 || total > MaximumSeconds * rate)
            {
                throw new InvalidDataException($"a length of {total} samples");
            }

            samples = new float[total * channels];
            var read = 0;
            while (read < samples.Length)
            {
                var n = reader.ReadSamples(samples.AsSpan(read));
                if (n <= 0)
                {
                    break;
                }

                read += n;
            }

            if (read == 0)
            {
                throw new InvalidDataException("no sound in it");
            }

            if (read < samples.Length)
            {
                Array.Resize(ref samples, read - (read % channels));
            }
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or IOException or IndexOutOfRangeException or NotSupportedException)
        {
            throw new InvalidDataException($"Sound '{path}': cannot be decoded ({e.Message}).", e);
        }

        return new SoundClip(name, ToMixerFormat(samples, channels, rate));
    }

    // Once, at load: the mixer then only copies and sums.
    private static float[] ToMixerFormat(float[] samples, int channels, int rate)
    {
        ISampleProvider source = new ArraySampleProvider(samples, WaveFormat.CreateIeeeFloatWaveFormat(rate, channels));
        if (channels == 1)
        {
            source = new MonoToStereoSampleProvider(source);
        }

        if (rate == AudioMixer.SampleRate)
        {
            if (channels == AudioMixer.Channels)
            {
                return samples;
            }
        }
        else
        {
            source = new WdlResamplingSampleProvider(source, AudioMixer.SampleRate);
        }

        var frames = (long)Math.Ceiling(samples.Length / (double)channels * AudioMixer.SampleRate / rate);
        var output = new float[(frames + 64) * AudioMixer.Channels];
        var written = 0;
        int n;
        while (written < output.Length && (n = source.Read(output.AsSpan(written))) > 0)
        {
            written += n;
        }

        Array.Resize(ref output, written - (written % AudioMixer.Channels));
        return output;
    }

    private sealed class ArraySampleProvider(float[] samples, WaveFormat format) : ISampleProvider
    {
        private int position;

        public WaveFormat WaveFormat { get; } = format;

        public int Read(Span<float> buffer)
        {
            var n = Math.Min(buffer.Length, samples.Length - position);
            samples.AsSpan(position, n).CopyTo(buffer);
            position += n;
            return n;
        }
    }
}
