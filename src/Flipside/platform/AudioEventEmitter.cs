using Flipside.Engine;

namespace Flipside;

/// <summary>
/// Our audio middleware's event emitter: plays one named event and holds its named float parameters ("Level").
/// A host with a sound device reads the parameters and the playing flag to drive the sound; without one it stays silent,
/// but the state is kept all the same, so the game behaves identically.
/// </summary>
public sealed class AudioEventEmitter : Component
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    /// <summary>The event played, as the sound bank names it ("event:/Music/Game").</summary>
    public string eventPath = string.Empty;

    /// <summary>The bus the event's sound goes through.</summary>
    public string busPath = AudioMixer.MusicBus;

    /// <summary>Start playing at the first frame.</summary>
    public bool playOnStart = true;

    /// <summary>Raised after a parameter changed, with its name and new value.</summary>
    public event Action<string, float>? ParameterChanged;

    /// <summary>True while the event plays.</summary>
    public bool IsPlaying { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Stop();

    /// <summary>Starts the event.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops the event.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Sets a named parameter of the event.</summary>
    public void SetParameter(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameters.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        parameters[name] = value;
        ParameterChanged?.Invoke(name, value);
    }

    /// <summary>The value of a named parameter, or 0 when it was never set.</summary>
    public float GetParameter(string name) => parameters.TryGetValue(name, out var value) ? value : 0f;
}
