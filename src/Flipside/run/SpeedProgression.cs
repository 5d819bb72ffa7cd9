using Flipside.Engine;

namespace Flipside.Run;

/// <summary>
/// The run's speed progression and its pause clock, as plain arithmetic on scene-clock times: each step advances the
/// progression value by the running seconds since the previous step, with the paused seconds left out, and the value
/// blends the start speed into the end speed. Every operation returns the new state and changes nothing else.
/// </summary>
public readonly record struct SpeedProgression
{
    /// <summary>The progression value: 0 at run start, never above 1.</summary>
    public float SpeedScale { get; init; }

    /// <summary>Scene-clock time of the last step.</summary>
    public float SpeedIncrementTime { get; init; }

    /// <summary>Seconds spent paused since the last step.</summary>
    public float PausedTimespan { get; init; }

    /// <summary>Scene-clock time at which the current pause began.</summary>
    public float PauseTime { get; init; }

    /// <summary>
    /// A progression at its start, its clock starting at now with no paused seconds: a pause of the previous run may not
    /// have met a step since, and must not count against this one.
    /// </summary>
    public static SpeedProgression StartedAt(float now) => new() { SpeedIncrementTime = now };

    /// <summary>
    /// A step at now: the value grows by the running seconds since the last step over the seconds to the top speed. No
    /// seconds to the top speed (or fewer, or not a number) put the value at the top at once: dividing by them would give
    /// a value that is not a number and freeze the speed.
    /// </summary>
    public SpeedProgression Step(float now, float secondsUntilMaxSpeed) => this with
    {
        SpeedScale = !(secondsUntilMaxSpeed > 0f)
            ? 1f
            : MathF.Min(1f, SpeedScale + ((now - SpeedIncrementTime - PausedTimespan) / secondsUntilMaxSpeed)),
        SpeedIncrementTime = now,
        PausedTimespan = 0f,
    };

    /// <summary>A pause begins at now.</summary>
    public SpeedProgression Paused(float now) => this with { PauseTime = now };

    /// <summary>The pause ends at now; its seconds will not count at the next step.</summary>
    public SpeedProgression Resumed(float now) => this with { PausedTimespan = PausedTimespan + (now - PauseTime) };

    /// <summary>
    /// A continue at now: the value halves and the clock restarts. The seconds paused in the lost life are dropped: spent
    /// before the restart, they would be taken off the blink-in's seconds and could even push the progression backwards.
    /// </summary>
    public SpeedProgression Continued(float now) => this with
    {
        SpeedIncrementTime = now,
        PausedTimespan = 0f,
        SpeedScale = SpeedScale * 0.5f,
    };

    /// <summary>
    /// The speed at the current value: the curve (none means a straight line) maps the value to a blend factor, clamped
    /// to [0, 1], between the start and the end speed.
    /// </summary>
    public float Speed(FloatCurve? progressionCurve, float startSpeed, float endSpeed)
    {
        var f = progressionCurve?.Evaluate(SpeedScale) ?? SpeedScale;
        var t = Math.Clamp(f, 0f, 1f);
        return startSpeed + ((endSpeed - startSpeed) * t);
    }
}
