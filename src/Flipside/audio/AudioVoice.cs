using NAudio.Wave;

namespace Flipside.Audio;

/// <summary>
/// One clip playing on a bus: its gain glides to a target (so parameter changes and fades never click), it can loop,
/// start a number of frames from now (a section of music that must begin exactly on its bar), and be read faster or
/// slower for a change of pitch. A streamed clip is read from its file as it plays, at its own pitch. Voices are
/// pooled by the mixer and reused.
/// </summary>
public sealed class AudioVoice : ISampleProvider
{
    private SoundClip? clip;
    private ClipStream? stream;
    private double position;
    private long delayFrames;
    private float gain;
    private float targetGain;
    private float gainStep;
    private bool stopAtSilence;

    /// <inheritdoc />
    public WaveFormat WaveFormat => AudioMixer.Format;

    /// <summary>The clip played, or null while the voice is free.</summary>
    public SoundClip? Clip => clip;

    /// <summary>True from <see cref="Start"/> until the clip ends or a stop has faded out.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Frames per output frame: 1 plays at the clip's own pitch, 2 an octave higher. Streamed clips keep their own.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>The clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Counts the voice's starts, so the owner of one start can tell when the voice has moved on to another.</summary>
    public int Generation { get; private set; }

    /// <summary>The frames of silence left before the clip begins.</summary>
    public long DelayFrames => delayFrames;

    /// <summary>True while a bus reads the voice; a voice is reused only once its bus has let it go (at its first short read).</summary>
    internal bool IsRouted { get; set; }

    /// <summary>The bus that reads the voice.</summary>
    internal AudioBus? Bus { get; set; }

    /// <summary>
    /// Starts a clip from its beginning (or a frame within it), after <paramref name="delay"/> frames of silence, at a
    /// gain reached after a fade; the mixer routes it.
    /// </summary>
    internal void Start(SoundClip sound, float volume, double fadeSeconds = 0, double fromFrame = 0, long delay = 0)
    {
        ArgumentNullException.ThrowIfNull(sound);
        CloseStream();
        clip = sound;
        Generation++;
        position = Math.Clamp(fromFrame, 0, sound.FrameCount);
        delayFrames = Math.Max(0, delay);
        stopAtSilence = false;
        IsPlaying = true;
        gain = fadeSeconds > 0 ? 0f : volume;
        SetGain(volume, fadeSeconds);
    }

    /// <summary>Glides the gain to a level over some seconds (0 jumps at once).</summary>
    public void SetGain(float volume, double fadeSeconds)
    {
        targetGain = float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;
        if (fadeSeconds <= 0)
        {
            gain = targetGain;
            gainStep = 0f;
        }
        else
        {
            gainStep = (float)(Math.Abs(targetGain - gain) / (fadeSeconds * AudioMixer.SampleRate));
        }
    }

    /// <summary>Fades out and frees the voice; at once when the fade is 0.</summary>
    public void Stop(double fadeSeconds = 0)
    {
        if (!IsPlaying)
        {
            return;
        }

        if (fadeSeconds <= 0 || delayFrames > 0)
        {
            End();
            return;
        }

        stopAtSilence = true;
        SetGain(0f, fadeSeconds);
    }

    /// <summary>Writes the voice's next frames; fewer than asked once it has ended, which takes it off its bus.</summary>
    public int Read(Span<float> buffer)
    {
        var sound = clip;
        if (!IsPlaying || sound is null)
        {
            IsRouted = false;
            return 0;
        }

        var wanted = buffer.Length / AudioMixer.Channels;
        var written = 0;
        if (delayFrames > 0)
        {
            written = (int)Math.Min(delayFrames, wanted);
            buffer[..(written * 2)].Clear();
            delayFrames -= written;
        }

        written += sound.IsStreamed ? ReadStream(sound, buffer[(written * 2)..]) : ReadDecoded(sound, buffer[(written * 2)..]);
        if (stopAtSilence && gain <= 0f)
        {
            End();
        }

        // Ended exactly at the end of the buffer, nothing is missing: the next read lets the bus go.
        if (written == wanted)
        {
            return buffer.Length;
        }

        // A bus takes a source off as soon as it reads short; the voice is free from here.
        IsRouted = false;
        return written * AudioMixer.Channels;
    }

    /// <summary>
    /// Moves on by some frames without making their sound, as if they had been played to nobody: the delay runs
    /// out, fades go on, and a voice whose clip ends is let go.
    /// </summary>
    internal void Skip(long frames)
    {
        var sound = clip;
        if (!IsPlaying || sound is null || frames <= 0)
        {
            return;
        }

        var waited = Math.Min(delayFrames, frames);
        delayFrames -= waited;
        frames -= waited;
        if (frames == 0)
        {
            return;
        }

        var moved = frames * (sound.IsStreamed ? 1.0 : Step);
        if (gain != targetGain)
        {
            var glide = gainStep * frames;
            gain = gain < targetGain ? Math.Min(targetGain, gain + glide) : Math.Max(targetGain, gain - glide);
        }

        // The stream, if any, is opened again where the voice then is, should anyone listen later.
        CloseStream();
        position += moved;
        if (position >= sound.FrameCount)
        {
            if (Loop)
            {
                position %= sound.FrameCount;
            }
            else
            {
                End();
            }
        }

        if (stopAtSilence && gain <= 0f)
        {
            End();
        }
    }

    private float Step => Pitch > 0f && float.IsFinite(Pitch) ? Pitch : 1f;

    private int ReadDecoded(SoundClip sound, Span<float> buffer)
    {
        var frames = sound.HeadFrames;
        var wanted = buffer.Length / AudioMixer.Channels;
        var step = Step;
        var written = 0;
        for (; written < wanted; written++)
        {
            if (position >= frames)
            {
                if (!Loop)
                {
                    End();
                    break;
                }

                position -= frames;
            }

            float left;
            float right;
            if (step == 1f)
            {
                var i = (int)position * 2;
                left = sound[i];
                right = sound[i + 1];
            }
            else
            {
                // Linear interpolation between neighbouring frames; a loop reads across its seam.
                var whole = (int)position;
                var frac = (float)(position - whole);
                var next = whole + 1 < frames ? whole + 1 : (Loop ? 0 : whole);
                left = sound[whole * 2] + ((sound[next * 2] - sound[whole * 2]) * frac);
                right = sound[(whole * 2) + 1] + ((sound[(next * 2) + 1] - sound[(whole * 2) + 1]) * frac);
            }

            buffer[written * 2] = left * NextGain();
            buffer[(written * 2) + 1] = right * gain;
            position += step;
        }

        return written;
    }

    private int ReadStream(SoundClip sound, Span<float> buffer)
    {
        stream ??= new ClipStream(sound, (long)position, Loop);
        var n = stream.Read(buffer) / AudioMixer.Channels;
        for (var f = 0; f < n; f++)
        {
            var g = NextGain();
            buffer[f * 2] *= g;
            buffer[(f * 2) + 1] *= g;
        }

        position = stream.Position;
        if (n < buffer.Length / AudioMixer.Channels)
        {
            End();
        }

        return n;
    }

    private float NextGain()
    {
        if (gain != targetGain)
        {
            gain = gain < targetGain ? Math.Min(targetGain, gain + gainStep) : Math.Max(targetGain, gain - gainStep);
        }

        return gain;
    }

    private void End()
    {
        IsPlaying = false;
        delayFrames = 0;
        CloseStream();
    }

    private void CloseStream()
    {
        stream?.Dispose();
        stream = null;
    }
}
