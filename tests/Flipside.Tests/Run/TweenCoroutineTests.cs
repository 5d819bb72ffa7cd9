/*
 * Checks the coroutine form of tweens: when values are reported, how the routine ends and which
 * arguments it refuses. The routines need a running scene step, so a small host component starts
 * them from its Update while the test drives the scene with a fixed frame time. The shared Run
 * helper records each reported value with its frame number, and most assertions read that list.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Tests.Run;

public class TweenCoroutineTests
{
    /// <summary>
    /// Runs a given action inside the next scene step, which is where a component would start a
    /// task.
    /// </summary>
    private sealed class Host : Component
    {
        public Action<Host>? OnFirstUpdate { get; set; }

        protected override void Update()
        {
            var action = OnFirstUpdate;
            // Cleared before the call, so the action runs once and may itself set a new one
            // without losing it.
            OnFirstUpdate = null;
            action?.Invoke(this);
        }
    }

    private static (Scene Scene, Host Host) MakeScene()
    {
        var scene = new Scene(seed: 1);
        var host = new GameObject(scene, "Host").AddComponent<Host>();
        return (scene, host);
    }

    // Starts the routine inside the first step, as a component would, and steps until it ends; returns each reported value
    // with the frame in which it was reported.
    private static List<(long Frame, T Value)> Run<T>(Func<Action<Tween<T>>, IEnumerator<Wait>> make, float frameTime, int maxFrames = 100)
        where T : struct
    {
        var (scene, host) = MakeScene();
        var seen = new List<(long, T)>();
        FrameTask? task = null;
        // The task exists only after the first step has run this action, which is why the loop
        // below also goes on while it is null.
        host.OnFirstUpdate = h => task = h.StartTask(make(t => seen.Add((scene.Time.FrameCount, t.Value))));
        for (var i = 0; i < maxFrames && (task is null || task.IsRunning); i++)
        {
            scene.Step(frameTime);
        }

        // Also catches a routine that is still running when maxFrames is used up.
        Assert.False(task!.IsRunning);
        return seen;
    }

    [Fact]
    public void ALinearFloatReportsItsStartAtOnceThenOncePerFrameEndingOnTheEndValue()
    {
        var seen = Run<float>(p => TweenCoroutine.Tween(0f, 12f, 0.1f, Ease.Linear, p), 0.04f);

        // Frame 1 appears twice: the start value is reported at once, and the same step then
        // advances by 0.04 s, giving 12 * 0.4 = 4.8. The third step reaches 0.12 s, past the
        // duration, and reports exactly 12.
        Assert.Equal(new long[] { 1, 1, 2, 3 }, seen.Select(s => s.Frame));
        Assert.Equal(0f, seen[0].Value);
        Assert.Equal(4.8f, seen[1].Value, 1e-4f);
        Assert.Equal(9.6f, seen[2].Value, 1e-4f);
        Assert.Equal(12f, seen[3].Value);
    }

    [Fact]
    public void AFrameLongerThanTheDurationEndsTheTweenInOneStepWithOneCompletion()
    {
        var completions = new List<Vector3>();
        var seen = Run<Vector3>(p => TweenCoroutine.Tween(Vector3.Zero, new Vector3(1f, 2f, 3f), 0.5f, Ease.SineInOut, p, t => completions.Add(t.Value)), 2f);

        // The 2 s frame overshoots the 0.5 s duration, yet only start and end are reported, with
        // no value beyond the end.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1f, 2f, 3f) }, seen.Select(s => s.Value));
        Assert.Equal(new[] { new Vector3(1f, 2f, 3f) }, completions);
    }

    [Fact]
    public void ACallerWaitingForTheTweenGoesOnInTheFrameItEnds()
    {
        var (scene, host) = MakeScene();
        var endedAt = -1L;
        var lastReportAt = -1L;

        IEnumerator<Wait> Caller()
        {
            // At 0.04 s a frame, the 0.1 s tween ends in the third step. The caller must resume in
            // that step too, so chained tweens lose no frame between them.
            yield return Wait.For(TweenCoroutine.Tween(0f, 1f, 0.1f, Ease.Linear, _ => lastReportAt = scene.Time.FrameCount));
            endedAt = scene.Time.FrameCount;
        }

        host.OnFirstUpdate = h => h.StartTask(Caller());
        for (var i = 0; i < 10; i++)
        {
            scene.Step(0.04f);
        }

        Assert.Equal(3, lastReportAt);
        Assert.Equal(3, endedAt);
    }

    /// <summary>
    /// NaN needs its own row because the comparison NaN &lt;= 0 is false, so a plain check of that
    /// kind would let it through.
    /// </summary>
    public static TheoryData<float> BadDurations => new() { 0f, -0.5f, float.NaN };

    [Theory]
    [MemberData(nameof(BadDurations))]
    public void ADurationOfZeroOrLessFailsAtTheCallWithoutReporting(float duration)
    {
        var reports = 0;
        // The routine is never advanced here. An iterator's body does not run before the first
        // MoveNext, so the argument check has to happen outside that body to throw at the call.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TweenCoroutine.Tween(0f, 1f, duration, Ease.Linear, _ => reports++));
        Assert.Equal("duration", error.ParamName);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void AMissingCurveFailsAtTheCall()
    {
        var error = Assert.Throws<ArgumentNullException>(() => TweenCoroutine.Tween(Color.White, Color.Black, 1f, null!, _ => { }));
        Assert.Equal("ease", error.ParamName);
    }

    [Fact]
    public void EveryValueKindBlendsComponentByComponent()
    {
        // With a duration of 1 s and frames of 0.5 s the list holds start, middle and end, so
        // index 1 is the halfway value.
        static T Middle<T>(List<(long, T Value)> seen) where T : struct => seen[1].Value;

        Assert.Equal(5f, Middle(Run<float>(p => TweenCoroutine.Tween(0f, 10f, 1f, Ease.Linear, p), 0.5f)));
        Assert.Equal(new Vector2(1f, -2f), Middle(Run<Vector2>(p => TweenCoroutine.Tween(Vector2.Zero, new Vector2(2f, -4f), 1f, Ease.Linear, p), 0.5f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), Middle(Run<Vector3>(p => TweenCoroutine.Tween(Vector3.Zero, new Vector3(2f, 4f, 6f), 1f, Ease.Linear, p), 0.5f)));
        Assert.Equal(new Vector4(0.5f, 1f, 1.5f, 2f), Middle(Run<Vector4>(p => TweenCoroutine.Tween(Vector4.Zero, new Vector4(1f, 2f, 3f, 4f), 1f, Ease.Linear, p), 0.5f)));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Middle(Run<Color>(p => TweenCoroutine.Tween(Color.Clear, Color.White, 1f, Ease.Linear, p), 0.5f)));

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var rotations = Run<Quaternion>(p => TweenCoroutine.Tween(Quaternion.Identity, turned, 1f, Ease.Linear, p), 0.5f);
        // Only the end is compared for rotations; it must be the exact target, free of rounding
        // from the blend.
        Assert.Equal(turned, rotations[^1].Value);
    }

    [Fact]
    public void TheCurveShapesTheProgress()
    {
        var seen = Run<float>(p => TweenCoroutine.Tween(0f, 1f, 1f, Ease.QuadInOut, p), 0.25f);
        // The curve gives 2 * 0.25² = 0.125 at a quarter and 1 - 2 * 0.25² = 0.875 at three
        // quarters.
        Assert.Equal(new[] { 0f, 0.125f, 0.5f, 0.875f, 1f }, seen.Select(s => s.Value));
    }

    [Fact]
    public void DrivingAStartedTweenStepsItAndAFinishedOneEndsWithoutCalls()
    {
        var (scene, host) = MakeScene();
        var reports = 0;
        var tween = new Tween<float>(0f, 1f, 0.1f, Ease.Linear, _ => reports++);
        tween.Begin();
        FrameTask? first = null;
        FrameTask? again = null;
        host.OnFirstUpdate = h => first = h.StartTask(TweenCoroutine.Tween(tween));

        scene.Step(0.2f);
        Assert.False(first!.IsRunning);
        // The two reports are the start and the end value, so driving a tween that has already
        // begun must not report its start again.
        Assert.Equal(2, reports);
        Assert.Equal(1f, tween.Value);

        // The same finished tween is driven once more: the new task ends within its first step and
        // the count stays at 2.
        host.OnFirstUpdate = h => again = h.StartTask(TweenCoroutine.Tween(tween));
        scene.Step(0.2f);
        Assert.False(again!.IsRunning);
        Assert.Equal(2, reports);
    }

    [Fact]
    public void ATweenRoutineDrivenOutsideAStepSaysWhyItCannotRun()
    {
        // Creating the routine succeeds, even with no callback; the failure comes at the first
        // MoveNext, because no scene step is running then.
        var routine = TweenCoroutine.Tween(0f, 1f, 1f, Ease.Linear, null);
        Assert.Throws<InvalidOperationException>(() => routine.MoveNext());
    }
}
