using System.Buffers;
using Flipside.Engine;
using NVorbis;

namespace Flipside.Audio;

/// <summary>
/// Plays a streamed clip from a frame on: the frames of its decoded head at once, the rest from a ring that a worker
/// thread keeps a second or so ahead by decoding the file. When the reader catches up with the decoder (a headless
/// recording runs far faster than real time) it waits for it, so the output is the same however fast it is drawn.
/// A looping stream decodes its file from the start again at every end.
/// </summary>
internal sealed class ClipStream : IDisposable
{
    private const int RingFrames = AudioMixer.SampleRate;
    private const int ChunkFrames = 4096;

    // Seeks to frames before this are decoded from the start instead (see DecodeInto).
    private const long ExactSeekFrames = 2 * AudioMixer.SampleRate;

    private readonly SoundClip clip;
    private readonly bool loop;
    private readonly object gate = new();
    // Rented, since a new stream starts at every phrase; the worker gives it back when it ends.
    private readonly float[] ring = ArrayPool<float>.Shared.Rent(RingFrames * AudioMixer.Channels);
    private readonly Thread worker;
    private int readAt;
    private int writeAt;
    private int buffered;
    private bool ended;
    private bool disposed;
    private bool firstPass = true;
    private long position;

    /// <summary>Starts reading a streamed clip at a frame within it.</summary>
    public ClipStream(SoundClip clip, long fromFrame, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.IsStreamed)
        {
            throw new ArgumentException($"Sound '{clip.Name}' is not streamed.", nameof(clip));
        }

        this.clip = clip;
        this.loop = loop;
        position = Math.Clamp(fromFrame, 0, clip.FrameCount);
        var decodeFrom = Math.Max(position, clip.HeadFrames);
        worker = new Thread(() => Decode(decodeFrom)) { IsBackground = true, Name = "Sound stream " + clip.Name };
        worker.Start();
    }

    /// <summary>The frame of the clip that the next read starts at.</summary>
    public long Position => position;

    /// <summary>
    /// Fills <paramref name="buffer"/> with the next frames; fewer only at the end of a stream that does not loop (or
    /// of a file that could not be read, which is logged once).
    /// </summary>
    public int Read(Span<float> buffer)
    {
        var wanted = buffer.Length / AudioMixer.Channels;
        var written = 0;
        while (written < wanted)
        {
            if (position >= clip.FrameCount)
            {
                if (!loop)
                {
                    break;
                }

                position = 0;
                firstPass = false;
            }

            var left = (int)Math.Min(wanted - written, clip.FrameCount - position);
            int n;
            if (firstPass && position < clip.HeadFrames)
            {
                n = Math.Min(left, clip.HeadFrames - (int)position);
                var from = (int)position * 2;
                for (var i = 0; i < n * 2; i++)
                {
                    buffer[(written * 2) + i] = clip[from + i];
                }
            }
            else
            {
                n = TakeFromRing(buffer.Slice(written * 2, left * 2));
                if (n == 0)
                {
                    break;
                }
            }

            written += n;
            position += n;
        }

        return written * AudioMixer.Channels;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }

    private int TakeFromRing(Span<float> destination)
    {
        var frames = destination.Length / AudioMixer.Channels;
        lock (gate)
        {
            while (buffered == 0 && !ended)
            {
                Monitor.Wait(gate);
            }

            var n = Math.Min(frames, buffered);
            for (var copied = 0; copied < n;)
            {
                var run = Math.Min(n - copied, RingFrames - readAt);
                ring.AsSpan(readAt * 2, run * 2).CopyTo(destination[(copied * 2)..]);
                readAt = (readAt + run) % RingFrames;
                copied += run;
            }

            buffered -= n;
            Monitor.PulseAll(gate);
            return n;
        }
    }

    private void Decode(long fromFrame)
    {
        try
        {
            DecodeInto(fromFrame);
        }
        finally
        {
            lock (gate)
            {
                ended = true;
                Monitor.PulseAll(gate);
                while (!disposed)
                {
                    Monitor.Wait(gate);
                }
            }

            ArrayPool<float>.Shared.Return(ring);
        }
    }

    private void DecodeInto(long fromFrame)
    {
        var chunk = new float[ChunkFrames * AudioMixer.Channels];
        try
        {
            using var reader = new VorbisReader(clip.Path!);
            if (reader.Channels != AudioMixer.Channels || reader.SampleRate != AudioMixer.SampleRate)
            {
                throw new InvalidDataException($"{reader.Channels} channels at {reader.SampleRate} Hz; streamed sounds are stereo at {AudioMixer.SampleRate} Hz");
            }

            // The reader's seek is off by a fraction of a second within the file's first pages; decoding from the
            // start and dropping what comes before the frame costs a few milliseconds there, and is exact.
            var skip = 0L;
            if (fromFrame < ExactSeekFrames)
            {
                skip = fromFrame;
            }
            else
            {
                reader.SamplePosition = fromFrame;
            }

            while (true)
            {
                var n = reader.ReadSamples(chunk) / AudioMixer.Channels;
                if (n <= 0)
                {
                    if (!loop)
                    {
                        break;
                    }

                    reader.SamplePosition = 0;
                    continue;
                }

                var from = (int)Math.Min(skip, n);
                skip -= from;
                if (from == n)
                {
                    continue;
                }

                if (!Put(chunk.AsSpan(from * AudioMixer.Channels, (n - from) * AudioMixer.Channels)))
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            Log.Warning($"Sound '{clip.Path}' stopped streaming: {e.Message}");
        }
    }

    // False once the stream is closed: the worker then ends.
    private bool Put(ReadOnlySpan<float> samples)
    {
        var frames = samples.Length / AudioMixer.Channels;
        var done = 0;
        lock (gate)
        {
            while (done < frames)
            {
                while (buffered == RingFrames && !disposed)
                {
                    Monitor.Wait(gate);
                }

                if (disposed)
                {
                    return false;
                }

                var run = Math.Min(Math.Min(frames - done, RingFrames - buffered), RingFrames - writeAt);
                samples.Slice(done * 2, run * 2).CopyTo(ring.AsSpan(writeAt * 2));
                writeAt = (writeAt + run) % RingFrames;
                buffered += run;
                done += run;
                Monitor.PulseAll(gate);
            }
        }

        return true;
    }
}
