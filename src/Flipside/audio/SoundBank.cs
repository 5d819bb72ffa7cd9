namespace Flipside.Audio;

/// <summary>The sound events of the game with their decoded clips, loaded once at start.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioEventDescription> events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip[]> clipsByEvent = new(StringComparer.Ordinal);

    /// <summary>Pairs every event with its clips; a layer naming a clip that is not there is an error.</summary>
    public SoundBank(IEnumerable<AudioEventDescription> descriptions, IReadOnlyDictionary<string, SoundClip> clips)
    {
        ArgumentNullException.ThrowIfNull(descriptions);
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var d in descriptions)
        {
            if (!events.TryAdd(d.Path, d))
            {
                throw new ArgumentException($"The sound event '{d.Path}' is defined twice.", nameof(descriptions));
            }

            var layerClips = new SoundClip[d.Layers.Length];
            for (var i = 0; i < layerClips.Length; i++)
            {
                if (!clips.TryGetValue(d.Layers[i].Clip, out var clip))
                {
                    throw new ArgumentException($"The sound event '{d.Path}' plays '{d.Layers[i].Clip}', which is not loaded.", nameof(clips));
                }

                layerClips[i] = clip;
            }

            clipsByEvent.Add(d.Path, layerClips);
        }
    }

    /// <summary>The events, by path.</summary>
    public IReadOnlyDictionary<string, AudioEventDescription> Events => events;

    /// <summary>Decodes every clip that the events name from a folder; a missing or damaged file stops with its path.</summary>
    public static SoundBank Load(string soundsDirectory, IReadOnlyList<AudioEventDescription> descriptions)
    {
        ArgumentNullException.ThrowIfNull(descriptions);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in descriptions)
        {
            foreach (var layer in d.Layers)
            {
                names.Add(layer.Clip);
            }
        }

        return new SoundBank(descriptions, SoundClipLoader.LoadAll(soundsDirectory, names));
    }

    /// <summary>The clips of an event's layers, in layer order.</summary>
    internal bool TryGet(string path, out AudioEventDescription description, out SoundClip[] clips)
    {
        if (events.TryGetValue(path, out description!) && clipsByEvent.TryGetValue(path, out clips!))
        {
            return true;
        }

        clips = [];
        return false;
    }
}
