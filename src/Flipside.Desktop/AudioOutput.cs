using Flipside.Audio;
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.Desktop;

/// <summary>The --audio-out file: the session's mixed sound, written as the game makes it.</summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly AudioMixer mixer;
    private readonly WaveFileSink sink;

    private AudioOutput(AudioMixer mixer, WaveFileSink sink)
    {
        this.mixer = mixer;
        this.sink = sink;
        mixer.AddSink(sink);
    }

    /// <summary>Starts writing the scene's sound to a file; null when no file was asked for or the scene has no sound.</summary>
    public static AudioOutput? Attach(Scene scene, string? path)
    {
        if (path is null)
        {
            return null;
        }

        var audio = scene.FindObjectOfType<AudioSystem>(includeInactive: true);
        if (audio is null)
        {
            Log.Warning($"This scene makes no sound; nothing is written to {path}.");
            return null;
        }

        try
        {
            return new AudioOutput(audio.Mixer, new WaveFileSink(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameSettingException($"--audio-out: cannot write the sound to '{path}': {e.Message}");
        }
    }

    /// <summary>Finishes the file.</summary>
    public void Dispose()
    {
        mixer.RemoveSink(sink);
        sink.Dispose();
        Log.Info($"Sound written to {sink.Path} ({sink.Frames / (double)AudioMixer.SampleRate:0.0} s).");
    }
}
