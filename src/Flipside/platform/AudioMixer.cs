namespace Flipside;

/// <summary>The mixer of our audio middleware: buses addressed by path, each with a fader level.</summary>
public static class AudioMixer
{
    /// <summary>The sound effects bus.</summary>
    public const string SfxBus = "bus:/SFX";

    /// <summary>The music bus.</summary>
    public const string MusicBus = "bus:/Music";

    private static readonly Dictionary<string, AudioBus> buses = new(StringComparer.Ordinal);

    /// <summary>The bus at a path, made on first use with its fader at 1.</summary>
    public static AudioBus GetBus(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.StartsWith("bus:/", StringComparison.Ordinal))
        {
            throw new ArgumentException($"Bus paths start with \"bus:/\": \"{path}\".", nameof(path));
        }

        if (!buses.TryGetValue(path, out var bus))
        {
            bus = new AudioBus(path);
            buses.Add(path, bus);
        }

        return bus;
    }
}
