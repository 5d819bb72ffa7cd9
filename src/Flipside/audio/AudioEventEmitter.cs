using Flipside.Engine;

namespace Flipside.Audio;

/// <summary>
/// Our audio middleware's event emitter: plays one event of the scene's sound bank and holds its named float
/// parameters ("Level"), which steer the event's layers. Without a sound bank it keeps its state all the same, so the
/// game behaves identically with sound and without.
/// </summary>
public sealed class AudioEventEmitter : Component
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private AudioEventInstance? instance;
    private bool resolved;

    /// <summary>The event played, as the sound bank names it ("event:/Music/Game").</summary>
    public string eventPath = string.Empty;

    /// <summary>Start playing at the first frame.</summary>
    public bool playOnStart = true;

    /// <summary>True while the event plays (or would play, in a scene without sound).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The playing instance, or null before the first play or without a sound bank.</summary>
    public AudioEventInstance? Instance => Resolve();

    /// <inheritdoc />
    protected override void Start()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Stop(immediate: true);

    /// <summary>Starts the event from its beginning (fading in as its description says).</summary>
    public void Play()
    {
        IsPlaying = true;
        Resolve()?.Start();
    }

    /// <summary>Stops the event, with its fade-out unless told to stop at once.</summary>
    public void Stop(bool immediate = false)
    {
        IsPlaying = false;
        instance?.Stop(immediate);
    }

    /// <summary>Sets a named parameter of the event.</summary>
    public void SetParameter(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters[name] = value;

        // Kept until the instance is made (which applies every kept value), so that setting up at load does not wait
        // for the sounds still loading.
        if (resolved)
        {
            instance?.SetParameter(name, value);
        }
    }

    /// <summary>The value of a named parameter, or 0 when it was never set.</summary>
    public float GetParameter(string name) => parameters.TryGetValue(name, out var value) ? value : 0f;

    private AudioEventInstance? Resolve()
    {
        if (!resolved && !string.IsNullOrEmpty(eventPath))
        {
            resolved = true;
            instance = Scene.FindObjectOfType<AudioSystem>(includeInactive: true)?.CreateInstance(eventPath);
            if (instance is not null)
            {
                foreach (var (name, value) in parameters)
                {
                    instance.SetParameter(name, value);
                }
            }
        }

        return instance;
    }
}
