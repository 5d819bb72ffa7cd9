using Flipside.Engine;

namespace Flipside.Audio;

/// <summary>
/// The scene's sound: the mixer and the sound bank, one-shot events, the two volume settings and their keys. It
/// renders each step's sound after the step's other work, so whatever the step started is heard from that step on.
/// Find it with <c>Scene.FindObjectOfType&lt;AudioSystem&gt;()</c>, or play an effect with <c>scene.PlaySound(path)</c>.
/// </summary>
public sealed class AudioSystem : Component
{
    /// <summary>Preferences key of the effects volume, as set on a slider.</summary>
    public const string SfxKey = "SFX";

    /// <summary>Preferences key of the music volume, as set on a slider.</summary>
    public const string MusicKey = "Music";

    /// <summary>A volume never set: full level.</summary>
    public const float DefaultVolume = 10f;

    /// <summary>A slider value times this is the bus's fader level.</summary>
    public const float FaderPerVolume = 0.1f;

    // A slider dragged across its range writes the file once, not at every value it passes.
    private const float SaveDelaySeconds = 0.3f;

    private readonly HashSet<string> unknownEvents = new(StringComparer.Ordinal);
    private float saveDueAt = float.NaN;

    /// <summary>The events and their clips; none leaves the game silent.</summary>
    public SoundBank? bank;

    /// <summary>
    /// A bank still loading on a worker while the window opens; the first sound that needs it waits for it, and a
    /// failed load throws there, with the file's name.
    /// </summary>
    public Task<SoundBank>? bankLoading;

    /// <summary>Where the volumes are kept; none keeps them only for this session.</summary>
    public PreferencesStore? preferences;

    /// <summary>The mixer: buses, voices, the rendered output.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The effects volume as a slider holds it (0 silent, 10 full).</summary>
    public float SfxVolume { get; private set; } = DefaultVolume;

    /// <summary>The music volume as a slider holds it (0 silent, 10 full).</summary>
    public float MusicVolume { get; private set; } = DefaultVolume;

    /// <inheritdoc />
    protected override void Awake()
    {
        SfxVolume = Stored(SfxKey);
        MusicVolume = Stored(MusicKey);
        ApplyVolumes();
        Mixer.GetBus(AudioMixer.SfxBus).SettleFader();
        Mixer.GetBus(AudioMixer.MusicBus).SettleFader();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Mixer.Advance(Time.DeltaTime);
        if (Time.SinceLoad >= saveDueAt)
        {
            SaveVolumes();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SaveVolumes();
        Mixer.StopAll();
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveVolumes();
        }
    }

    /// <summary>
    /// Waits for a bank still loading and takes it; throws the load's own error (a missing or damaged file, named).
    /// The host calls it before the first frame, so a bad sound stops the start before anything is shown.
    /// </summary>
    public void WaitForBank()
    {
        if (bankLoading is not { } loading)
        {
            return;
        }

        // A failed load stays failed: every later wait meets the same error.
        bank = loading.GetAwaiter().GetResult();
        bankLoading = null;
    }

    /// <summary>Sets the effects bus to the slider value × 0.1 and stores the value under "SFX".</summary>
    public void SetSfxVolume(float value) => SetVolume(SfxKey, value);

    /// <summary>Sets the music bus to the slider value × 0.1 and stores the value under "Music".</summary>
    public void SetMusicVolume(float value) => SetVolume(MusicKey, value);

    /// <summary>Plays a one-shot event by path ("event:/SFX/Button"); false when the bank has no such event.</summary>
    public bool PlayOneShot(string path, float pitch = 1f, float gain = 1f)
    {
        if (!TryFind(path, out var description, out var clips))
        {
            return false;
        }

        // Straight onto the mixer's pooled voices: a one-shot needs no instance to steer, so playing one allocates nothing.
        var layers = description.Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            Mixer.Play(clips[i], description.Bus, layers[i].GainAt(1f) * gain, pitch, description.Loop, description.FadeInSeconds);
        }

        return true;
    }

    /// <summary>A ready instance of an event, to start, stop and steer with parameters; null when the bank has no such event.</summary>
    public AudioEventInstance? CreateInstance(string path) =>
        TryFind(path, out var description, out var clips) ? new AudioEventInstance(Mixer, description, clips, bank!.Clip) : null;

    private bool TryFind(string path, out AudioEventDescription description, out SoundClip[] clips)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        WaitForBank();
        if (bank is null)
        {
            description = null!;
            clips = [];
            return false;
        }

        if (bank.TryGet(path, out description, out clips))
        {
            return true;
        }

        if (unknownEvents.Add(path))
        {
            Log.Warning($"No sound event '{path}' in the sound bank; it stays silent.");
        }

        return false;
    }

    private void SetVolume(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        if (key == SfxKey)
        {
            SfxVolume = value;
        }
        else
        {
            MusicVolume = value;
        }

        ApplyVolumes();
        if (preferences is not null && preferences.GetFloat(key, float.NaN) != value)
        {
            preferences.SetFloat(key, value);
            saveDueAt = Time.SinceLoad + SaveDelaySeconds;
        }
    }

    private void ApplyVolumes()
    {
        Mixer.GetBus(AudioMixer.SfxBus).Volume = SfxVolume * FaderPerVolume;
        Mixer.GetBus(AudioMixer.MusicBus).Volume = MusicVolume * FaderPerVolume;
    }

    private float Stored(string key)
    {
        if (preferences is null || !preferences.HasKey(key))
        {
            return DefaultVolume;
        }

        var v = preferences.GetFloat(key, DefaultVolume);
        if (float.IsFinite(v))
        {
            return v;
        }

        Log.Warning($"Preference {key} in {preferences.FilePath} is not a number; using {DefaultVolume}.");
        return DefaultVolume;
    }

    private void SaveVolumes()
    {
        saveDueAt = float.NaN;
        if (preferences is not { HasUnsavedChanges: true })
        {
            return;
        }

        try
        {
            preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the volume settings in {preferences.FilePath}: {e.Message}");
        }
    }
}
