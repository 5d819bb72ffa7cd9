using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>The sound device. Without one (a machine with no sound card, CI) the game is silent: one log line, and every audio call is skipped.</summary>
internal sealed class AudioDevice : IDisposable
{
    private AudioDevice(bool isReady) => IsReady = isReady;

    /// <summary>Whether sound can be played.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the default device, or reports that there is none.</summary>
    public static AudioDevice Open()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Info("No audio device: the game runs silent.");
        }

        return new AudioDevice(ready);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }
}
