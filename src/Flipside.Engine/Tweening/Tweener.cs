namespace Flipside.Engine;

/// <summary>
/// The scene's value-tweening facility: tweens it runs itself, advanced once per step after the frame tasks.
/// Keyed tweens: starting one under a key cancels the running one under that key without its completion step.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> running = new();
    private readonly Dictionary<string, Tween> keyed = new(StringComparer.Ordinal);

    internal Tweener()
    {
    }

    /// <summary>How many tweens are running.</summary>
    public int Count => running.Count;

    /// <summary>Begins (or restarts) a tween and runs it each step until it finishes.</summary>
    public T Run<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Begin();

        // A tween run again while still listed (restarted, or retargeted and begun anew) must still step once per step.
        if (!running.Contains(tween))
        {
            running.Add(tween);
        }

        return tween;
    }

    /// <summary>Begins a float tween under a key, cancelling the running tween under that key without its completion step.</summary>
    public Tween<float> RunKeyed(string key, float from, float to, float duration, Func<float, float> ease, Action<Tween<float>>? progress, Action<Tween<float>>? completion = null)
    {
        if (keyed.TryGetValue(key, out var old))
        {
            old.Cancel();
        }

        Tween<float>? self = null;
        Action<Tween<float>> done = t =>
        {
            if (keyed.TryGetValue(key, out var current) && current == self)
            {
                keyed.Remove(key);
            }

            completion?.Invoke(t);
        };
        self = new Tween<float>(from, to, duration, ease, progress, done);
        keyed[key] = self;
        return Run(self);
    }

    /// <summary>Cancels the tween under a key (no completion step); false when none runs.</summary>
    public bool CancelKeyed(string key)
    {
        if (!keyed.Remove(key, out var t))
        {
            return false;
        }

        t.Cancel();
        return true;
    }

    /// <summary>Whether a tween runs under a key.</summary>
    public bool IsKeyRunning(string key) => keyed.TryGetValue(key, out var t) && t.IsRunning;

    internal void Tick(float dt)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            running[i].Step(dt);
        }

        running.RemoveAll(static t => t.IsFinished);
    }
}
