using NAudio.Wave;

namespace Flipside.Audio;

/// <summary>
/// One clip playing on a bus: its gain glides to a target (so parameter changes and fades never click), it can loop,
/// and it can be read faster or slower for a change of pitch. Voices are pooled by the mixer and reused.
/// </summary>
public sealed class AudioVoice : ISampleProvider
{
    private SoundClip? clip;
    private double position;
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

    /// <summary>Frames per output frame: 1 plays at the clip's own pitch, 2 an octave higher.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>The clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Counts the voice's starts, so the owner of one start can tell when the voice has moved on to another.</summary>
    public int Generation { get; private set; }

    /// <summary>True while a bus reads the voice; a voice is reused only once its bus has let it go (at its first short read).</summary>
    internal bool IsRouted { get; set; }

    /// <summary>Starts a clip from its beginning (or a frame within it), at a gain reached after a fade; the mixer routes it.</summary>
    internal void Start(SoundClip sound, float volume, double fadeSeconds = 0, double fromFrame = 0)
    {
        ArgumentNullException.ThrowIfNull(sound);
        clip = sound;
        Generation++;
        position = fromFrame;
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

        if (fadeSeconds <= 0)
        {
            IsPlaying = false;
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

        var source = sound.Samples;
        var frames = sound.FrameCount;
        var wanted = buffer.Length / AudioMixer.Channels;
        var step = Pitch > 0f && float.IsFinite(Pitch) ? Pitch : 1f;
        var written = 0;
        for (; written < wanted; written++)
        {
            if (position >= frames)
            {
                if (!Loop)
                {
                    IsPlaying = false;
                    break;
                }

                position -= frames;
            }

            float left;
            float right;
            if (step == 1f)
            {
                var i = (int)position * 2;
                left = source[i];
                right = source[i + 1];
            }
            else
            {
                // Linear interpolation between neighbouring frames; a loop reads across its seam.
                var whole = (int)position;
                var frac = (float)(position - whole);
                var next = whole + 1 < frames ? whole + 1 : (Loop ? 0 : whole);
                left = source[whole * 2] + ((source[next * 2] - source[whole * 2]) * frac);
                right = source[(whole * 2) + 1] + ((source[(next * 2) + 1] - source[(whole * 2) + 1]) * frac);
            }

            if (gain != targetGain)
            {
                gain = gain < targetGain ? Math.Min(targetGain, gain + gainStep) : Math.Max(targetGain, gain - gainStep);
            }

            buffer[written * 2] = left * gain;
            buffer[(written * 2) + 1] = right * gain;
            position += step;
        }

        if (stopAtSilence && gain <= 0f)
        {
            IsPlaying = false;
        }

        if (written == wanted)
        {
            return buffer.Length;
        }

        // A bus takes a source off as soon as it reads short; the voice is free from here.
        IsRouted = false;
        return written * AudioMixer.Channels;
    }
}
