using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flipside.Audio;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>Hands the mixed sound to the sound device through a Raylib audio stream, by way of an <see cref="AudioRing"/>.</summary>
internal sealed unsafe class SpeakerOutput : IAudioSink, IDisposable
{
    /// <summary>The stream's own buffer, in frames; raylib keeps two of them.</summary>
    public const int StreamBufferFrames = 256;

    // The device calls back with no context, so the one open output is found here.
    private static SpeakerOutput? current;

    private readonly AudioMixer mixer;
    private AudioStream stream;

    private SpeakerOutput(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>The ring between the game and the device.</summary>
    public AudioRing Ring { get; } = new();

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
    public void Write(ReadOnlySpan<float> samples) => Ring.Write(samples, Stopwatch.GetTimestamp());

    /// <inheritdoc />
    public void Dispose()
    {
        mixer.RemoveSink(this);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        current = null;
        Log.Info($"Sound device: a sound waited {Ring.LatencyPercentile(0.5)} ms (median), {Ring.LatencyPercentile(0.99)} ms (99th percentile) before the device took it, which pulls {Ring.LastPull * 1000.0 / AudioMixer.SampleRate:0.0} ms at a time; {Ring.Underruns} pulls ran dry, {Ring.SkippedFrames} frames skipped.");
    }

    // On the device's thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames) =>
        current?.Ring.Read(new Span<float>(buffer, (int)frames * AudioMixer.Channels));
}
