namespace Flipside;

/// <summary>One mixer bus with its fader level (0 silent, 1 full).</summary>
public sealed class AudioBus
{
    private float volume = 1f;

    internal AudioBus(string path) => Path = path;

    /// <summary>The bus's path ("bus:/Music").</summary>
    public string Path { get; }

    /// <summary>The fader level, kept within 0 and 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
