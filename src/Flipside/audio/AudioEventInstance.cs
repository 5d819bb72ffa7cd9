namespace Flipside.Audio;

/// <summary>
/// A playing (or ready) sound event: one voice per layer, started together so the layers stay sample-aligned, each
/// layer's level following the event's parameters.
/// </summary>
public sealed class AudioEventInstance
{
    private const double RestartFadeSeconds = 0.02;

    private readonly AudioMixer mixer;
    private readonly SoundClip[] clips;
    private readonly AudioVoice?[] voices;
    private readonly int[] generations;
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private float startGain = 1f;

    internal AudioEventInstance(AudioMixer mixer, AudioEventDescription description, SoundClip[] clips)
    {
        this.mixer = mixer;
        this.clips = clips;
        Description = description;
        voices = new AudioVoice?[clips.Length];
        generations = new int[clips.Length];
    }

    /// <summary>What the event is.</summary>
    public AudioEventDescription Description { get; }

    /// <summary>True while any of its layers sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            for (var i = 0; i < voices.Length; i++)
            {
                if (Owns(i))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Starts the event from its beginning; a playing instance starts over.</summary>
    public void Start(float pitch = 1f, float gain = 1f)
    {
        // A start over lets the previous sound go in a few milliseconds rather than cut it mid-wave.
        StopVoices(RestartFadeSeconds);
        startGain = gain;
        var layers = Description.Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            var level = LayerGain(i);
            var voice = mixer.Play(clips[i], Description.Bus, level, pitch, Description.Loop, Description.FadeInSeconds);
            voices[i] = voice;
            generations[i] = voice?.Generation ?? 0;
        }
    }

    /// <summary>Stops the event, fading out over the event's fade-out time unless told to stop at once.</summary>
    public void Stop(bool immediate = false) => StopVoices(immediate ? 0 : Description.FadeOutSeconds);

    /// <summary>Sets a named parameter; the layers that follow it glide to their new levels.</summary>
    public void SetParameter(string name, float value)
    {
        parameters[name] = value;
        var layers = Description.Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Parameter == name && Owns(i))
            {
                voices[i]!.SetGain(LayerGain(i), Description.ParameterGlideSeconds);
            }
        }
    }

    /// <summary>The value of a parameter, or 1 when it was never set.</summary>
    public float GetParameter(string name) => parameters.TryGetValue(name, out var v) ? v : 1f;

    private float LayerGain(int i)
    {
        var layer = Description.Layers[i];
        return layer.GainAt(layer.Parameter is null ? 1f : GetParameter(layer.Parameter)) * startGain;
    }

    // A voice that ended was given back to the mixer and may now play someone else's clip.
    private bool Owns(int i) => voices[i] is { IsPlaying: true } v && v.Generation == generations[i];

    private void StopVoices(double fade)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (Owns(i))
            {
                voices[i]!.Stop(fade);
            }

            voices[i] = null;
        }
    }
}
