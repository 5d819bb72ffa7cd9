using System.Buffers.Binary;
using NAudio.Wave;

namespace Flipside.Audio;

/// <summary>Writes the mixed sound to a WAV file (16-bit stereo PCM at the mixer's rate) as it is made.</summary>
public sealed class WaveFileSink : IAudioSink, IDisposable
{
    private readonly WaveFileWriter writer;
    private readonly byte[] bytes = new byte[AudioMixer.BlockFrames * AudioMixer.Channels * sizeof(short)];

    /// <summary>Creates (or replaces) the file; its folder is made when missing.</summary>
    public WaveFileSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = new WaveFileWriter(full, new WaveFormat(AudioMixer.SampleRate, 16, AudioMixer.Channels));
        Path = full;
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <inheritdoc />
    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            var n = Math.Min(samples.Length, bytes.Length / sizeof(short));
            for (var i = 0; i < n; i++)
            {
                var pcm = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * sizeof(short)), pcm);
            }

            writer.Write(bytes.AsSpan(0, n * sizeof(short)));
            Frames += n / AudioMixer.Channels;
            samples = samples[n..];
        }
    }

    /// <summary>Finishes the file's header and closes it.</summary>
    public void Dispose() => writer.Dispose();
}
