/*
 * Checks the easing curves, single tweens stepped by hand, and the scene's runner, which steps
 * tweens along with the scene and lets a new one replace the running one under the same key. A
 * tween reports its start value when begun and a value on each step, then completes once on
 * reaching its end. The value and completion callbacks write to lists and counters, so the tests
 * can compare the whole sequence of reports.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class TweenTests
{
    private readonly Scene scene = new(seed: 1);

    /// <summary>
    /// The points follow from the formulas: quadratic in-out at 0.25 is 2 × 0.25² = 0.125, cubic
    /// in-out is 4 × 0.25³ = 0.0625 and mirrors to 0.9375 at 0.75, and sine out at 1/3 is sin 30° =
    /// 0.5.
    /// </summary>
    public static TheoryData<string, float, float> CurvePoints => new()
    {
        { nameof(Ease.Linear), 0.3f, 0.3f },
        { nameof(Ease.SineOut), 0.5f, MathF.Sqrt(0.5f) },
        { nameof(Ease.SineOut), 1f / 3f, 0.5f },
        { nameof(Ease.SineInOut), 0.5f, 0.5f },
        { nameof(Ease.SineInOut), 0.25f, 0.5f * (1f - MathF.Cos(MathF.PI / 4f)) },
        { nameof(Ease.QuadInOut), 0.25f, 0.125f },
        { nameof(Ease.QuadInOut), 0.5f, 0.5f },
        { nameof(Ease.QuadInOut), 0.75f, 0.875f },
        { nameof(Ease.CubicOut), 0.5f, 0.875f },
        { nameof(Ease.CubicInOut), 0.25f, 0.0625f },
        { nameof(Ease.CubicInOut), 0.5f, 0.5f },
        { nameof(Ease.CubicInOut), 0.75f, 0.9375f },
    };

    /// <summary>
    /// Attribute arguments must be constants, which delegates are not, so curves travel as names
    /// and are read from the static fields of Ease. A name without a public field there fails the
    /// test with a null reference.
    /// </summary>
    private static Func<float, float> Curve(string name) =>
        (Func<float, float>)typeof(Ease).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void EachCurveHasItsShape(string curve, float p, float expected)
    {
        Assert.Equal(expected, Curve(curve)(p), 1e-5f);
    }

    [Theory]
    [InlineData(nameof(Ease.Linear))]
    [InlineData(nameof(Ease.SineOut))]
    [InlineData(nameof(Ease.SineInOut))]
    [InlineData(nameof(Ease.QuadInOut))]
    [InlineData(nameof(Ease.CubicOut))]
    [InlineData(nameof(Ease.CubicInOut))]
    public void EveryCurveRunsFromZeroToOneWithoutGoingBack(string curve)
    {
        var f = Curve(curve);
        Assert.Equal(0f, f(0f), 1e-6f);
        Assert.Equal(1f, f(1f), 1e-6f);
        var previous = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var v = f(i / 100f);
            // The small slack keeps float rounding from counting as a fall.
            Assert.True(v >= previous - 1e-6f, $"{curve} falls at {i / 100f}");
            previous = v;
        }
    }

    [Fact]
    public void ATweenReportsItsStartWhenBegunThenEachStepAndCompletesOnceOnTheExactEnd()
    {
        var values = new List<Vector2>();
        var completions = 0;
        // A duration of 0.3 s in steps of 0.1 s gives the start plus three reports, four in all.
        var tween = new Tween<Vector2>(Vector2.Zero, new Vector2(3f, 0.3f), 0.3f, Ease.SineInOut, t => values.Add(t.Value), _ => completions++);

        tween.Begin();
        Assert.True(tween.IsRunning);
        // Step returns true once the tween has finished, so the loop needs no body.
        while (!tween.Step(0.1f))
        {
        }

        Assert.Equal(4, values.Count);
        Assert.Equal(Vector2.Zero, values[0]);
        // Compared without tolerance: the last report must be the given end value itself and not
        // an eased value close to it.
        Assert.Equal(new Vector2(3f, 0.3f), values[^1]);
        Assert.Equal(1, completions);
        Assert.Equal((false, true, 1f, 0.3f), (tween.IsRunning, tween.IsFinished, tween.Progress, tween.Elapsed));

        // Stepping a finished tween still answers true, but reports nothing and does not complete
        // again.
        Assert.True(tween.Step(0.1f));
        Assert.Equal(4, values.Count);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AColourTweenBlendsEachChannel()
    {
        var tween = new Tween<Color>(new Color(0f, 1f, 0f, 1f), new Color(1f, 0f, 0.5f, 0f), 1f, Ease.Linear);
        tween.Begin();
        tween.Step(0.25f);
        // A quarter of the way, green falls from 1 to 0.75 and blue rises to 0.25 × 0.5 = 0.125.
        // These fractions are exact in binary, so plain equality holds.
        Assert.Equal(new Color(0.25f, 0.75f, 0.125f, 0.75f), tween.Value);
    }

    [Fact]
    public void ARetargetedTweenRunsAgainBetweenItsNewEndsAndCompletesAgain()
    {
        var completions = 0;
        var tween = new Tween<float>(0f, 1f, 0.2f, Ease.Linear, completion: _ => completions++);
        tween.Begin();
        tween.Step(0.1f);

        // Retargeting halfway stops the tween, and Begin starts it from zero again, so 0.1 s of
        // 0.2 s gives 15. The abandoned first run never completes, which is why the count ends at
        // 1.
        tween.Retarget(10f, 20f);
        Assert.False(tween.IsRunning);
        tween.Begin();
        Assert.Equal(10f, tween.Value);
        tween.Step(0.1f);
        Assert.Equal(15f, tween.Value, 1e-4f);
        Assert.True(tween.Step(0.1f));
        Assert.Equal((20f, 1), (tween.Value, completions));
    }

    [Fact]
    public void ATweenOfAKindWithNoBlendIsRefusedWhenMade()
    {
        // The refusal comes from the constructor, before the tween is ever begun or stepped.
        Assert.Throws<NotSupportedException>(() => new Tween<int>(0, 1, 1f, Ease.Linear));
    }

    [Fact]
    public void TheSceneRunsItsTweensEachStepUntilTheyFinish()
    {
        var values = new List<float>();
        var done = 0;
        // Run begins the tween, so 0 is reported before any step. Two steps of 0.01 s give 0.5 and
        // 1, and the other two find it gone from the runner.
        scene.Tweens.Run(new Tween<float>(0f, 1f, 0.02f, Ease.Linear, t => values.Add(t.Value), _ => done++));
        Assert.Equal(1, scene.Tweens.Count);

        for (var i = 0; i < 4; i++)
        {
            scene.Step(0.01f);
        }

        Assert.Equal(new[] { 0f, 0.5f, 1f }, values);
        Assert.Equal(1, done);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void ATweenRunAgainRestartsAndStillStepsOncePerStep()
    {
        var values = new List<float>();
        var tween = new Tween<float>(0f, 1f, 0.04f, Ease.Linear, t => values.Add(t.Value));
        scene.Tweens.Run(tween);
        scene.Step(0.01f);
        tween.Retarget(0f, 1f);
        // The tween is still in the runner at this point. If it were entered twice it would move
        // 0.02 s per step and report 0.5 where 0.25 is expected.
        scene.Tweens.Run(tween);
        scene.Step(0.01f);

        Assert.Equal(new[] { 0f, 0.25f, 0f, 0.25f }, values);
        Assert.Equal(1, scene.Tweens.Count);
    }

    [Fact]
    public void ANewKeyedTweenStopsTheRunningOneWithoutItsCompletion()
    {
        var log = new List<string>();
        var first = scene.Tweens.RunKeyed("blur", 0f, 1f, 1f, Ease.Linear, t => log.Add($"first {t.Value}"), _ => log.Add("first done"));
        scene.Step(0.5f);
        // Taking over the key ends the first tween without its completion callback, though it
        // still counts as finished. The new one reports 1 at once and reaches 0 after one 0.5 s
        // step.
        var second = scene.Tweens.RunKeyed("blur", 1f, 0f, 0.5f, Ease.Linear, t => log.Add($"second {t.Value}"), _ => log.Add("second done"));
        var other = scene.Tweens.RunKeyed("fade", 0f, 1f, 10f, Ease.Linear, null);
        scene.Step(0.5f);
        scene.Step(0.5f);

        Assert.Equal(new[] { "first 0", "first 0.5", "second 1", "second 0", "second done" }, log);
        Assert.True(first.IsFinished);
        Assert.True(second.IsFinished);
        Assert.False(scene.Tweens.IsKeyRunning("blur"));
        Assert.True(scene.Tweens.IsKeyRunning("fade"));

        // The fade has run 1 s of its 10 s, so there is something to cancel; the second call finds
        // nothing under the key and returns false.
        Assert.True(scene.Tweens.CancelKeyed("fade"));
        Assert.False(scene.Tweens.CancelKeyed("fade"));
        Assert.False(other.IsRunning);
    }

    [Fact]
    public void RestartingAKeyFromTheOldTweensOwnCompletionKeepsTheNewOne()
    {
        var restarted = false;
        scene.Tweens.RunKeyed("pulse", 0f, 1f, 0.01f, Ease.Linear, null, _ =>
        {
            // Runs while the runner is still dealing with the finished tween of the same key.
            // Clearing up after the old one must leave this new entry in place.
            scene.Tweens.RunKeyed("pulse", 1f, 0f, 1f, Ease.Linear, null);
            restarted = true;
        });
        scene.Step(0.01f);

        Assert.True(restarted);
        Assert.True(scene.Tweens.IsKeyRunning("pulse"));
    }
}
