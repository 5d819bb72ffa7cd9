namespace Flipside.Engine;

/// <summary>
/// The state of one animation of a value: start, end, duration, elapsed time, easing curve, progress and completion
/// callbacks, current eased progress and a run state. <see cref="Begin"/> starts it and reports the start value;
/// each <see cref="Step"/> adds game time, and the step that reaches the duration reports exactly the end value, then completes.
/// </summary>
public abstract class Tween
{
    /// <summary>Makes a tween; duration must be above 0 and the curve given.</summary>
    protected Tween(float duration, Func<float, float> ease)
    {
        if (!(duration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be greater than 0.");
        }

        Duration = duration;
        Ease = ease ?? throw new ArgumentNullException(nameof(ease), "A tween needs an easing curve.");
    }

    /// <summary>Duration in seconds.</summary>
    public float Duration { get; }

    /// <summary>Elapsed game time in seconds.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The easing curve.</summary>
    public Func<float, float> Ease { get; }

    /// <summary>The current eased progress.</summary>
    public float Progress { get; private set; }

    /// <summary>Whether it is running (started and not finished).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Whether it has finished.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Starts (or restarts) it: elapsed 0, running, value at e(0), progress callback once.</summary>
    public void Begin()
    {
        Elapsed = 0f;
        IsRunning = true;
        IsFinished = false;
        // The ends are exact whatever the curve's rounding, so a tween lands on its end value.
        Evaluate(0f);
        ReportProgress();
    }

    /// <summary>Adds game time; returns true when this step (or an earlier one) finished the tween.</summary>
    public bool Step(float deltaTime)
    {
        if (IsFinished || !IsRunning)
        {
            return true;
        }

        Elapsed += deltaTime;
        if (Elapsed >= Duration)
        {
            Elapsed = Duration;
            Evaluate(1f);
            ReportProgress();
            IsRunning = false;
            IsFinished = true;
            ReportCompletion();
            return true;
        }

        Evaluate(Ease(Elapsed / Duration));
        ReportProgress();
        return false;
    }

    /// <summary>Stops it without the completion step.</summary>
    public void Cancel()
    {
        IsRunning = false;
        IsFinished = true;
    }

    private void Evaluate(float eased)
    {
        Progress = eased;
        Apply(eased);
    }

    /// <summary>Sets the current value from the eased progress.</summary>
    protected abstract void Apply(float eased);

    /// <summary>Calls the progress callback.</summary>
    protected abstract void ReportProgress();

    /// <summary>Calls the completion callback.</summary>
    protected abstract void ReportCompletion();
}
