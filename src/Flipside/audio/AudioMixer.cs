using NAudio.Wave;

namespace Flipside.Audio;

/// <summary>
/// The mixer of our audio middleware: buses addressed by path under a master bus, a pool of voices, and the render
/// that turns game time into sound. It renders in step with the game (each step's sound right after the step), so a
/// run sounds the same in the window, headless and in a test, and a sound started at a step starts at that step's
/// frame of the output.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Frames per second of every buffer of the mixer.</summary>
    public const int SampleRate = 48000;

    /// <summary>Left and right.</summary>
    public const int Channels = 2;

    /// <summary>The master bus, which every other bus feeds.</summary>
    public const string MasterBus = "bus:/";

    /// <summary>The sound effects bus.</summary>
    public const string SfxBus = "bus:/SFX";

    /// <summary>The music bus.</summary>
    public const string MusicBus = "bus:/Music";

    /// <summary>The most frames rendered in one block.</summary>
    public const int BlockFrames = 512;

    // Above the knee the master rounds peaks off, never past the ceiling (−1.4 dBFS), instead of clipping them.
    private const float LimiterKnee = 0.6f;

    /// <summary>The loudest sample the master ever gives: a little under full scale, so peaks between samples stay under it too.</summary>
    public const float Ceiling = 0.85f;

    // A burst of effects beyond this many at once drops the newest rather than grow without end.
    private const int MaximumVoices = 64;

    private readonly Dictionary<string, AudioBus> buses = new(StringComparer.Ordinal);
    private readonly List<AudioVoice> voices = new();
    private readonly List<IAudioSink> sinks = new();
    private readonly List<IMixerClock> clocks = new();
    private readonly float[] block = new float[BlockFrames * Channels];
    private double owedFrames;

    /// <summary>Makes a mixer with the master, "bus:/SFX" and "bus:/Music" buses.</summary>
    public AudioMixer()
    {
        Master = new AudioBus(MasterBus);
        buses.Add(MasterBus, Master);
        GetBus(SfxBus);
        GetBus(MusicBus);
    }

    /// <summary>The format of every buffer: 32-bit float stereo at <see cref="SampleRate"/>.</summary>
    public static WaveFormat Format { get; } = WaveFormat.CreateIeeeFloatWaveFormat(SampleRate, Channels);

    /// <summary>The master bus.</summary>
    public AudioBus Master { get; }

    /// <summary>
    /// While true the mixer renders silence and every voice holds its place (a rewarded video over the game, say);
    /// game time still passes in the output, so a recording stays in step with the game.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Frames rendered since the mixer was made.</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Voices playing now.</summary>
    public int PlayingVoices
    {
        get
        {
            var n = 0;
            foreach (var v in voices)
            {
                n += v.IsPlaying ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Voices made so far (playing or free).</summary>
    internal int VoiceCount => voices.Count;

    /// <summary>The clips playing now, by name, with their pitch.</summary>
    internal IEnumerable<(string Clip, float Pitch)> Playing
    {
        get
        {
            foreach (var v in voices)
            {
                if (v is { IsPlaying: true, Clip: { } clip })
                {
                    yield return (clip.Name, v.Pitch);
                }
            }
        }
    }

    /// <summary>The bus at a path; a new path makes a bus under the master, its fader at 1.</summary>
    public AudioBus GetBus(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.StartsWith(MasterBus, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Bus paths start with \"bus:/\": \"{path}\".", nameof(path));
        }

        if (!buses.TryGetValue(path, out var bus))
        {
            bus = new AudioBus(path);
            buses.Add(path, bus);
            Master.Route(bus);
        }

        return bus;
    }

    /// <summary>Sends every rendered block to a sink as well.</summary>
    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sinks.Add(sink);
    }

    /// <summary>Stops sending to a sink.</summary>
    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    /// <summary>Something that must act before the frames it concerns are rendered (music that changes section on a bar).</summary>
    internal void AddClock(IMixerClock clock)
    {
        if (!clocks.Contains(clock))
        {
            clocks.Add(clock);
        }
    }

    /// <summary>Stops telling a clock about the frames to come.</summary>
    internal void RemoveClock(IMixerClock clock) => clocks.Remove(clock);

    /// <summary>
    /// Starts a clip on a bus, <paramref name="delayFrames"/> frames after the next frame rendered; null when every voice
    /// is busy.
    /// </summary>
    public AudioVoice? Play(SoundClip clip, string busPath, float gain = 1f, float pitch = 1f, bool loop = false, double fadeSeconds = 0, double fromFrame = 0, long delayFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var bus = GetBus(busPath);
        var voice = FreeVoice();
        if (voice is null)
        {
            return null;
        }

        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Start(clip, gain, fadeSeconds, fromFrame, delayFrames);
        voice.IsRouted = true;
        voice.Bus = bus;
        bus.Route(voice);
        return voice;
    }

    /// <summary>Stops every voice at once and closes their streams: the scene is going.</summary>
    public void StopAll()
    {
        foreach (var v in voices)
        {
            v.Stop();
        }
    }

    /// <summary>
    /// Renders the sound of some seconds of game time and hands it to the sinks. With no sink nobody listens: the
    /// voices then only move on (their clips end, their fades run out) without a sample being made, which is what a
    /// headless game, a replay or a verification of a run costs nothing for.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        owedFrames += seconds * SampleRate;
        var frames = (long)owedFrames;
        owedFrames -= frames;
        foreach (var clock in clocks)
        {
            clock.Upcoming(frames);
        }

        if (sinks.Count == 0)
        {
            Skip(frames);
            return;
        }

        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, n * Channels);
            Render(span);
            foreach (var sink in sinks)
            {
                sink.Write(span);
            }

            frames -= n;
        }
    }

    /// <summary>Mixes the next frames of every bus into a buffer of interleaved stereo samples.</summary>
    public void Render(Span<float> output)
    {
        if (Paused)
        {
            output.Clear();
            RenderedFrames += output.Length / Channels;
            return;
        }

        var n = Master.Read(output);
        output[n..].Clear();
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Limit(output[i]);
        }

        RenderedFrames += output.Length / Channels;
    }

    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee)
        {
            return x;
        }

        var over = (a - LimiterKnee) / (Ceiling - LimiterKnee);
        return MathF.CopySign(LimiterKnee + ((Ceiling - LimiterKnee) * MathF.Tanh(over)), x);
    }

    private void Skip(long frames)
    {
        // Faders that nobody heard glide have reached their levels.
        foreach (var bus in buses.Values)
        {
            bus.SettleFader();
        }

        if (!Paused)
        {
            foreach (var v in voices)
            {
                if (!v.IsRouted)
                {
                    continue;
                }

                v.Skip(frames);
                if (!v.IsPlaying)
                {
                    v.Bus?.Unroute(v);
                    v.IsRouted = false;
                }
            }
        }

        RenderedFrames += frames;
    }

    private AudioVoice? FreeVoice()
    {
        foreach (var v in voices)
        {
            if (!v.IsRouted)
            {
                return v;
            }
        }

        if (voices.Count >= MaximumVoices)
        {
            return null;
        }

        var voice = new AudioVoice();
        voices.Add(voice);
        return voice;
    }
}
