namespace Flipside.Audio;

/// <summary>
/// A playing (or ready) sound event: one voice per layer, started together so the layers stay sample-aligned, each
/// layer's level following the event's parameters. An event with a form plays its phrases one after another: each
/// next phrase is picked as its bar line comes and starts exactly on it, while the last notes of the one before ring
/// out over it.
/// </summary>
public sealed class AudioEventInstance : IMixerClock
{
    private const double RestartFadeSeconds = 0.02;

    private readonly AudioMixer mixer;
    private readonly SoundClip[] clips;
    private readonly Func<string, SoundClip>? phraseClip;
    private readonly List<(AudioVoice Voice, int Generation, int Layer)> voices = new();
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly MusicForm.Cursor? cursor;
    private float startGain = 1f;
    private long framesToBarLine;

    internal AudioEventInstance(AudioMixer mixer, AudioEventDescription description, SoundClip[] clips, Func<string, SoundClip>? phraseClip = null)
    {
        this.mixer = mixer;
        this.clips = clips;
        this.phraseClip = phraseClip;
        Description = description;
        cursor = description.Form?.NewCursor();
        if (cursor is not null && phraseClip is null)
        {
            throw new ArgumentException($"The event '{description.Path}' has a form but nothing to find its phrases' clips.", nameof(phraseClip));
        }
    }

    /// <summary>What the event is.</summary>
    public AudioEventDescription Description { get; }

    /// <summary>The phrase of the form playing now, or null (no form, or stopped).</summary>
    public MusicPhrase? Phrase { get; private set; }

    /// <summary>True while any of its layers sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var v in voices)
            {
                if (Owns(v))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Starts the event from its beginning (a form: from where it left off); a playing instance starts over.</summary>
    public void Start(float pitch = 1f, float gain = 1f)
    {
        // A start over lets the previous sound go in a few milliseconds rather than cut it mid-wave.
        StopVoices(RestartFadeSeconds);
        startGain = gain;
        if (cursor is not null && Description.Form is { } form)
        {
            Phrase = cursor.First();
            StartVoices(Phrase.Clips, pitch, Description.FadeInSeconds, 0);
            framesToBarLine = form.PhraseFrames;
            mixer.AddClock(this);
            return;
        }

        var layers = Description.Layers;
        var names = new string[layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            names[i] = layers[i].Clip;
        }

        StartVoices(names, pitch, Description.FadeInSeconds, 0);
    }

    /// <summary>Stops the event, fading out over the event's fade-out time unless told to stop at once.</summary>
    public void Stop(bool immediate = false)
    {
        StopVoices(immediate ? 0 : Description.FadeOutSeconds);
        mixer.RemoveClock(this);
        Phrase = null;
    }

    /// <summary>Sets a named parameter; the layers that follow it glide to their new levels.</summary>
    public void SetParameter(string name, float value)
    {
        parameters[name] = value;
        var layers = Description.Layers;
        foreach (var v in voices)
        {
            if (layers[v.Layer].Parameter == name && Owns(v))
            {
                v.Voice.SetGain(LayerGain(v.Layer), Description.ParameterGlideSeconds);
            }
        }
    }

    /// <summary>The value of a parameter, or 1 when it was never set.</summary>
    public float GetParameter(string name) => parameters.TryGetValue(name, out var v) ? v : 1f;

    /// <inheritdoc />
    void IMixerClock.Upcoming(long frames)
    {
        if (Phrase is null || cursor is null || Description.Form is not { } form)
        {
            return;
        }

        // Each bar line that these frames reach brings the next phrase, started on it to the frame.
        while (framesToBarLine < frames)
        {
            var underneath = GetParameter(form.SideParameter) < 0f;
            Phrase = cursor.Next(Phrase, GetParameter(form.IntensityParameter), underneath);
            StartVoices(Phrase.Clips, 1f, 0, framesToBarLine);
            framesToBarLine += form.PhraseFrames;
        }

        framesToBarLine -= frames;
    }

    private void StartVoices(string[] names, float pitch, double fadeSeconds, long delay)
    {
        voices.RemoveAll(v => !Owns(v));
        for (var i = 0; i < names.Length; i++)
        {
            var clip = phraseClip is not null && cursor is not null ? phraseClip(names[i]) : clips[i];
            var voice = mixer.Play(clip, Description.Bus, LayerGain(i), pitch, Description.Loop && cursor is null, fadeSeconds, 0, delay);
            if (voice is not null)
            {
                voices.Add((voice, voice.Generation, i));
            }
        }
    }

    private float LayerGain(int i)
    {
        var layer = Description.Layers[i];
        return layer.GainAt(layer.Parameter is null ? 1f : GetParameter(layer.Parameter)) * startGain;
    }

    // A voice that ended was given back to the mixer and may now play someone else's clip.
    private static bool Owns((AudioVoice Voice, int Generation, int Layer) v) => v.Voice.IsPlaying && v.Voice.Generation == v.Generation;

    private void StopVoices(double fade)
    {
        foreach (var v in voices)
        {
            if (Owns(v))
            {
                v.Voice.Stop(fade);
            }
        }

        voices.Clear();
    }
}
