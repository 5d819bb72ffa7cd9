using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Hands the mixed sound to the sound device through a Raylib audio stream. The game makes its sound in step with the
/// game, a few steps at a time before each drawn frame; the device pulls it on its own thread from a ring of samples
/// between the two. The ring is kept short: the device reads it a hair faster or slower to hold about
/// <see cref="TargetFrames"/> waiting on average (the two clocks drift apart otherwise), and after a stall it skips
/// the sound it owes rather than play it late.
/// </summary>
internal sealed unsafe class SpeakerOutput : IAudioSink, IDisposable
{
    /// <summary>Frames kept waiting on average: enough to bridge the time between two drawn frames.</summary>
    public const int TargetFrames = 640;

    /// <summary>More than this waiting at a pull (the game caught up after a stall), and the pull skips to the target.</summary>
    public const int SkipFrames = 2400;

    /// <summary>The stream's own buffer, in frames; raylib keeps two of them.</summary>
    public const int StreamBufferFrames = 256;

    // A power of two, far above what is ever kept waiting.
    private const int RingFrames = 8192;

    // The most the device's reading speed is bent to follow the game's clock: 0.3 %, a fraction of a note.
    private const double MaximumRateChange = 0.003;

    // The device calls back with no context, so the one open output is found here.
    private static SpeakerOutput? current;

    private readonly float[] ring = new float[RingFrames * AudioMixer.Channels];
    private readonly AudioMixer mixer;
    private AudioStream stream;
    private long written;
    private long read;
    private double readFraction;
    private double averageWaiting = TargetFrames;
    private bool primed;
    private int lastPull;

    private SpeakerOutput(AudioMixer mixer)
    {
        this.mixer = mixer;
    }

    /// <summary>Pulls that found too little sound waiting (the device played silence for the rest).</summary>
    public long Underruns { get; private set; }

    /// <summary>Frames skipped because the game fell behind and caught up.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>
    /// The longest that the first sound of a write waited before the device had it, in frames: what was still waiting
    /// in the ring, plus one device pull. A sound started by a step's input is in the first write after that input.
    /// </summary>
    public long MaximumLatencyFrames { get; private set; }

    /// <summary>Feeds the scene's sound to an open device; null without a device or without sound in the scene.</summary>
    public static SpeakerOutput? Open(AudioDevice device, Scene scene)
    {
        var audio = scene.FindObjectOfType<AudioSystem>(includeInactive: true);
        if (!device.IsReady || audio is null)
        {
            return null;
        }

        var output = new SpeakerOutput(audio.Mixer);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        output.stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(output.stream))
        {
            Log.Warning("The sound device refused an audio stream; the game runs silent.");
            return null;
        }

        current = output;
        Raylib.SetAudioStreamCallback(output.stream, &Pull);
        Raylib.PlayAudioStream(output.stream);
        audio.Mixer.AddSink(output);
        return output;
    }

    /// <inheritdoc />
    public void Write(ReadOnlySpan<float> samples)
    {
        var frames = samples.Length / AudioMixer.Channels;
        var start = Volatile.Read(ref written);
        var waiting = (int)(start - Volatile.Read(ref read));
        if (primed)
        {
            MaximumLatencyFrames = Math.Max(MaximumLatencyFrames, waiting + Volatile.Read(ref lastPull));
        }

        var free = RingFrames - waiting;
        if (frames > free)
        {
            // The device has stopped pulling (a stall, a lost device): keep the newest sound in what fits.
            samples = samples[((frames - free) * AudioMixer.Channels)..];
            frames = free;
        }

        for (var f = 0; f < frames; f++)
        {
            var at = (int)((start + f) & (RingFrames - 1)) * AudioMixer.Channels;
            ring[at] = samples[f * AudioMixer.Channels];
            ring[at + 1] = samples[(f * AudioMixer.Channels) + 1];
        }

        Volatile.Write(ref written, start + frames);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        mixer.RemoveSink(this);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        current = null;
        Log.Info($"Sound device: latency at most {MaximumLatencyFrames * 1000.0 / AudioMixer.SampleRate:0.0} ms; {Underruns} pulls ran dry, {SkippedFrames} frames skipped.");
    }

    // On the device's thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames) =>
        current?.Fill(new Span<float>(buffer, (int)frames * AudioMixer.Channels));

    private void Fill(Span<float> output)
    {
        var wanted = output.Length / AudioMixer.Channels;
        Volatile.Write(ref lastPull, wanted);
        var end = Volatile.Read(ref written);
        var start = read;
        var waiting = (int)(end - start);
        if (!primed && waiting < TargetFrames)
        {
            output.Clear();
            return;
        }

        if (!primed)
        {
            primed = true;
            averageWaiting = waiting;
        }

        if (waiting > SkipFrames)
        {
            SkippedFrames += waiting - TargetFrames;
            start = end - TargetFrames;
            waiting = TargetFrames;
            averageWaiting = TargetFrames;
        }

        // About a second of memory: the saw-tooth of the game's bursts averages out, the clocks' drift does not.
        averageWaiting += (waiting - averageWaiting) * 0.01;
        var rate = 1.0 + Math.Clamp((averageWaiting - TargetFrames) * 2e-5, -MaximumRateChange, MaximumRateChange);

        var position = readFraction;
        var f = 0;
        for (; f < wanted; f++)
        {
            var whole = (int)position;
            if (whole + 1 >= waiting)
            {
                break;
            }

            var frac = (float)(position - whole);
            var a = (int)((start + whole) & (RingFrames - 1)) * AudioMixer.Channels;
            var b = (int)((start + whole + 1) & (RingFrames - 1)) * AudioMixer.Channels;
            output[f * AudioMixer.Channels] = ring[a] + ((ring[b] - ring[a]) * frac);
            output[(f * AudioMixer.Channels) + 1] = ring[a + 1] + ((ring[b + 1] - ring[a + 1]) * frac);
            position += rate;
        }

        if (f < wanted)
        {
            output[(f * AudioMixer.Channels)..].Clear();
            Underruns++;
            primed = false;
        }

        var consumed = (long)position;
        readFraction = position - consumed;
        Volatile.Write(ref read, start + consumed);
    }
}
