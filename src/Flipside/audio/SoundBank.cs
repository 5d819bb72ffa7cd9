namespace Flipside.Audio;

/// <summary>The sound events of the game with their decoded clips, loaded once at start.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioEventDescription> events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip[]> clipsByEvent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> clipsByName = new(StringComparer.Ordinal);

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

            foreach (var name in d.Clips())
            {
                if (!clips.TryGetValue(name, out var clip))
                {
                    throw new ArgumentException($"The sound event '{d.Path}' plays '{name}', which is not loaded.", nameof(clips));
                }

                clipsByName[name] = clip;
            }

            // A form's layers have no clips of their own: each phrase brings them.
            var layerClips = new SoundClip[d.Form is null ? d.Layers.Length : 0];
            for (var i = 0; i < layerClips.Length; i++)
            {
                layerClips[i] = clipsByName[d.Layers[i].Clip];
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
        var streamed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in descriptions)
        {
            foreach (var clip in d.Clips())
            {
                names.Add(clip);
                if (d.Streamed)
                {
                    streamed.Add(clip);
                }
            }
        }

        return new SoundBank(descriptions, SoundClipLoader.LoadAll(soundsDirectory, names, streamed));
    }

    /// <summary>
    /// <see cref="Load"/> on a worker, so that decoding overlaps whatever the caller does next (opening the window).
    /// </summary>
    public static Task<SoundBank> LoadInBackground(string soundsDirectory, IReadOnlyList<AudioEventDescription> descriptions) =>
        Task.Factory.StartNew(() => Load(soundsDirectory, descriptions), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>A clip that some event plays, by name.</summary>
    internal SoundClip Clip(string name) => clipsByName[name];

    /// <summary>Every clip of the bank, by name.</summary>
    public IReadOnlyDictionary<string, SoundClip> Clips => clipsByName;

    /// <summary>The clips of an event's layers, in layer order (none for an event with a form: its phrases bring them).</summary>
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
