/*
 * Checks how the speed of a run grows with time. A progression holds a scale, the moment of its
 * last step and the seconds paused since then; Step turns the running time into scale, and Speed
 * turns the scale into a speed between two limits. Step, Paused, Resumed and Continued return the
 * new state, so the tests chain them or keep the result.
 */
using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Tests.Run;

public sealed class SpeedProgressionTests
{
    /// <summary>
    /// The gain is (now - last step - paused) / seconds until the top speed, capped at 1 from above
    /// only. With pauses: 0.2 + (100 - 10 - 30) / 120 = 0.7. With more pause than elapsed time the
    /// gain is negative: 0.5 + (20 - 10 - 20) / 10 = -0.5.
    /// </summary>
    public static TheoryData<string, SpeedProgression, float, float, float> Steps => new()
    {
        // name, state before the step, now, seconds until the top speed, value after the step
        { "a fresh run", SpeedProgression.StartedAt(5f), 17f, 120f, 0.1f },
        { "paused seconds left out", new() { SpeedScale = 0.2f, SpeedIncrementTime = 10f, PausedTimespan = 30f }, 100f, 120f, 0.7f },
        { "never above 1", new() { SpeedScale = 0.9f, SpeedIncrementTime = 0f }, 60f, 120f, 1f },
        { "already at 1", new() { SpeedScale = 1f, SpeedIncrementTime = 50f }, 51f, 120f, 1f },
        { "no lower bound", new() { SpeedScale = 0.5f, SpeedIncrementTime = 10f, PausedTimespan = 20f }, 20f, 10f, -0.5f },
        { "a step at the same moment", new() { SpeedScale = 0.3f, SpeedIncrementTime = 8f }, 8f, 120f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AStepAddsTheRunningSecondsSinceTheLastStepAndRestartsTheClock(
        string name, SpeedProgression before, float now, float secondsUntilMaxSpeed, float expected)
    {
        var after = before.Step(now, secondsUntilMaxSpeed);

        Assert.True(MathF.Abs(expected - after.SpeedScale) < 1e-5f, $"{name}: {after.SpeedScale}");
        // The clock restarts even when the scale is capped or unchanged, so no second is counted
        // twice.
        Assert.Equal((now, 0f), (after.SpeedIncrementTime, after.PausedTimespan));
    }

    [Fact]
    public void PausesAddUpUntilTheNextStepAndANewRunForgetsThem()
    {
        // The two pauses last 6 and 1.5 seconds.
        var progression = SpeedProgression.StartedAt(5f)
            .Paused(10f).Resumed(16f)
            .Paused(20f).Resumed(21.5f);
        Assert.Equal(7.5f, progression.PausedTimespan);

        // 25 s since the start, 7.5 of them paused.
        Assert.Equal(17.5f / 35f, progression.Step(30f, 35f).SpeedScale, 5);

        var next = SpeedProgression.StartedAt(40f);
        Assert.Equal(new SpeedProgression { SpeedIncrementTime = 40f }, next);
    }

    [Fact]
    public void AContinueHalvesTheValueAndRestartsTheClockWithoutTheLostLifesPauses()
    {
        var atDeath = new SpeedProgression { SpeedScale = 0.6f, SpeedIncrementTime = 90f, PausedTimespan = 4f };

        // Neither the ten seconds since the last step nor the four paused ones reach the scale:
        // 0.6 is just halved.
        var continued = atDeath.Continued(100f);
        Assert.Equal(new SpeedProgression { SpeedScale = 0.3f, SpeedIncrementTime = 100f }, continued);

        // The blink-in's two seconds count as running.
        Assert.Equal(0.4f, continued.Step(102f, 20f).SpeedScale, 5);
    }

    /// <summary>
    /// The curve, or the scale itself when there is none, gives the blend factor, which is clamped
    /// to 0..1 after the curve. At 0.75 the curve to 2 yields 1.5, clamped to 1, hence 18; at 0.25
    /// it yields 0.5, hence 8 + 0.5 * 10 = 13.
    /// </summary>
    public static TheoryData<float, FloatCurve?, float, float, float> Speeds => new()
    {
        // value, curve, start speed, end speed, speed
        { 0f, null, 8f, 18f, 8f },
        { 0.5f, null, 8f, 18f, 13f },
        { 1f, null, 8f, 18f, 18f },
        { 0f, null, 8f * 1.2f, 18f * 1.5f, 9.6f },
        { 1f, null, 8f * 1.2f, 18f * 1.5f, 27f },
        { -0.5f, null, 8f, 18f, 8f },
        { 0.75f, FloatCurve.Linear(0f, 0f, 1f, 2f), 8f, 18f, 18f },
        { 0.25f, FloatCurve.Linear(0f, 0f, 1f, 2f), 8f, 18f, 13f },
        { 0.5f, FloatCurve.Linear(0f, -1f, 1f, 1f), 8f, 18f, 8f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void TheSpeedBlendsStartIntoEndByTheCurveClampedToTheRange(
        float speedScale, FloatCurve? curve, float startSpeed, float endSpeed, float expected)
    {
        var progression = new SpeedProgression { SpeedScale = speedScale };

        Assert.Equal(expected, progression.Speed(curve, startSpeed, endSpeed), 4);
    }
}
