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

    /// <summary>
    /// The seconds of a streamed clip held decoded, so that its start never waits for its file: the worker that decodes
    /// the rest has opened it and filled its first chunk within milliseconds, and every piece of music holds its head.
    /// </summary>
    public const double StreamHeadSeconds = 0.25;

    /// <summary>
    /// Loads every named clip from a folder side by side: the streamed ones opened with their first moments decoded,
    /// the others decoded whole.
    /// </summary>
    public static Dictionary<string, SoundClip> LoadAll(string directory, IReadOnlyCollection<string> names, IReadOnlySet<string>? streamed = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>(names);
        var clips = new SoundClip[list.Count];
        try
        {
            Parallel.For(0, list.Count, i =>
            {
                var path = Path.Combine(directory, list[i] + Extension);
                clips[i] = streamed?.Contains(list[i]) == true ? Open(path, StreamHeadSeconds) : Load(path);
            });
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

    /// <summary>
    /// Opens a file to stream: checks it, decodes its first <paramref name="headSeconds"/> and leaves the rest in the
    /// file. Streamed sounds are stereo at the mixer's rate, so they play without resampling.
    /// </summary>
    public static SoundClip Open(string path, double headSeconds)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"Sound '{path}': the file is missing.");
        }

        try
        {
            using var reader = new VorbisReader(path);
            if (reader.Channels != AudioMixer.Channels || reader.SampleRate != AudioMixer.SampleRate)
            {
                throw new InvalidDataException($"{reader.Channels} channels at {reader.SampleRate} Hz; streamed sounds are stereo at {AudioMixer.SampleRate} Hz");
            }

            var total = reader.TotalSamples;
            if (total <= 0 || total > MaximumSeconds * AudioMixer.SampleRate)
            {
                throw new InvalidDataException($"a length of {total} samples");
            }

            var head = new float[Math.Min(total, (long)(headSeconds * AudioMixer.SampleRate)) * AudioMixer.Channels];
            var read = 0;
            while (read < head.Length)
            {
                var n = reader.ReadSamples(head.AsSpan(read));
                if (n <= 0)
                {
                    break;
                }

                read += n;
            }

            if (read < head.Length)
            {
                throw new InvalidDataException($"it ends after {read / AudioMixer.Channels} of its {total} frames");
            }

            return new SoundClip(name, path, total, head);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or IndexOutOfRangeException or NotSupportedException)
        {
            throw new InvalidDataException($"Sound '{path}': cannot be decoded ({e.Message}).", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Sound '", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Sound '{path}': cannot be decoded ({e.Message}).", e);
        }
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
