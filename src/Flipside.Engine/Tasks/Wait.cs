namespace Flipside.Engine;

/// <summary>
/// What a frame task waits for between two steps. A routine is an <c>IEnumerator&lt;Wait&gt;</c> and yields one of:
/// <see cref="NextFrame"/> (go on in the next step), <see cref="Seconds"/> (go on in the first step at which that much game
/// time has passed), <see cref="For(FrameTask)"/> (go on in the step in which that task ends) or <see cref="For(IEnumerator{Wait})"/>
/// (run a nested routine as a task of the same owner and go on when it ends). Waits are values: yielding allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Duration;
    internal readonly FrameTask? Task;
    internal readonly IEnumerator<Wait>? Routine;

    private Wait(WaitKind kind, double duration, FrameTask? task, IEnumerator<Wait>? routine)
    {
        Kind = kind;
        Duration = duration;
        Task = task;
        Routine = routine;
    }

    /// <summary>Go on in the next step.</summary>
    public static Wait NextFrame => default;

    /// <summary>Go on once this much game time has passed (0 or less: the next step).</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Go on in the step in which the task ends (at once when it has ended).</summary>
    public static Wait For(FrameTask task) => new(WaitKind.Task, 0, task ?? throw new ArgumentNullException(nameof(task)), null);

    /// <summary>Run a nested routine as a task of the same owner and go on in the step in which it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Routine, 0, null, routine ?? throw new ArgumentNullException(nameof(routine)));
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Task,
    Routine,
}
