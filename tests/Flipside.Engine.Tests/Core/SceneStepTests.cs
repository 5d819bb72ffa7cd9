/*
 * Steps a small scene by hand and checks what one step does: it sets the frame time, runs queued
 * work, then updates the components, with Scene.Current set meanwhile. The seeded generator and
 * the quit request are checked without a step. xUnit builds the class anew for each test case, so
 * the scene and the log list are never shared between cases. The fault test uses a queue of its
 * own, but listens on the static log event and so must leave it again.
 */
namespace Flipside.Engine.Tests;

public class SceneStepTests
{
    private readonly Scene scene = new(seed: 7);
    private readonly List<string> log = new();

    [Fact]
    public void EachStepSetsTheFrameTimeAndAdvancesTheSceneClock()
    {
        scene.Step(SceneTime.DefaultStep);
        scene.Step(0.5f);

        Assert.Equal(0.5f, scene.Time.DeltaTime);
        Assert.Equal(2, scene.Time.FrameCount);
        // The first step adds 1/120 s and the second 0.5 s, about 0.5083 in all, while DeltaTime
        // holds the last step alone.
        Assert.Equal(0.5 + 1.0 / 120.0, scene.Time.SinceLoadAsDouble, 6);
    }

    [Fact]
    public void TheSceneClockDoesNotDriftOverALongRunOfFixedSteps()
    {
        // 72,000 steps of 1/120 s make 600 s; a clock summed in single precision would stray past
        // the three decimals checked.
        for (var i = 0; i < 120 * 600; i++)
        {
            scene.Step(SceneTime.DefaultStep);
        }

        Assert.Equal(600.0, scene.Time.SinceLoadAsDouble, 3);
    }

    [Fact]
    public void TheSharedGeneratorRepeatsItsSequenceForASeed()
    {
        static int[] Draw(SharedRandom r) => Enumerable.Range(0, 20).Select(_ => r.Range(1000)).ToArray();

        var a = new Scene(seed: 42).Random;
        var b = new Scene(seed: 42).Random;
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new Scene(seed: 43).Random));

        // The generator has drawn 20 numbers by now, so a match shows that reseeding returns it to
        // the start of the sequence.
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        Assert.Equal(42, a.Seed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-5)]
    public void IntegersAreDrawnFromZeroUpToButNotIncludingN(int n)
    {
        var random = new SharedRandom(3);
        var seen = Enumerable.Range(0, 500).Select(_ => random.Range(n)).Distinct().Order().ToArray();
        // For 0 and -5 the expected range shrinks to the single value 0, as for 1; for 3 the 500
        // draws must show 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, Math.Max(1, n)), seen);
    }

    [Fact]
    public void TheGameThreadQueueRunsWorkFromOtherThreadsInOrderAtTheStartOfTheNextStep()
    {
        var seenByUpdate = -1;
        var ran = new List<int>();
        var probe = new GameObject(scene, "Reader").AddComponent(new Probe(log, "reader"));
        probe.OnUpdate = _ => seenByUpdate = ran.Count;

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The loop has one variable for all its closures; without this copy they would all
                // add its final value.
                var n = i;
                scene.GameThread.Enqueue(() => ran.Add(n));
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);

        scene.Step(0.01f);
        Assert.Equal(Enumerable.Range(0, 200), ran);
        // The update saw all 200 entries, so the queue is drained before components update.
        Assert.Equal(200, seenByUpdate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorkQueuedWhileDrainingWaitsForTheNextStepAndAFailingActionDoesNotStopTheRestButUnderTestFailsTheDrain(bool strict)
    {
        using var tolerated = strict ? null : Faults.Tolerate();
        var ran = new List<string>();
        scene.GameThread.Enqueue(() =>
        {
            ran.Add("first");
            scene.GameThread.Enqueue(() => ran.Add("queued by first"));
        });
        scene.GameThread.Enqueue(() => throw new InvalidOperationException("boom"));
        scene.GameThread.Enqueue(() => ran.Add("third"));

        if (strict)
        {
            // The drain throws only after the remaining actions have run, so the list below is the
            // same in both modes.
            Assert.Throws<CaughtFaultException>(() => scene.GameThread.Drain());
        }
        else
        {
            scene.Step(0.01f);
        }

        Assert.Equal(new[] { "first", "third" }, ran);
        scene.Step(0.01f);
        Assert.Equal(new[] { "first", "third", "queued by first" }, ran);
    }

    [Fact]
    public void TheCurrentSceneIsSetOnlyDuringItsStep()
    {
        Scene? seen = null;
        new GameObject(scene, "Reader").AddComponent(new Probe(log, "reader")).OnUpdate = _ => seen = Scene.Current;
        scene.Step(0.01f);
        Assert.Same(scene, seen);
        Assert.Null(Scene.Current);
    }

    [Fact]
    public void QuitIsARequestTheHostReads()
    {
        Assert.False(scene.QuitRequested);
        scene.Quit();
        Assert.True(scene.QuitRequested);
    }

    [Fact]
    public void AFaultCaughtOffTheGameThreadIsLoggedAtOnceAndUnderTestFailsTheNextDrain()
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // Other tests may log at the same time, so only this test's message counts.
            if (level == LogLevel.Error && message.Contains("off-thread boom"))
            {
                errors.Add(message);
            }
        }

        Log.Written += Listen;
        try
        {
            var queue = new GameThreadQueue();
            var worker = new Thread(() => queue.ReportFault("A platform job", new InvalidOperationException("off-thread boom")));
            worker.Start();
            worker.Join();
            Assert.Single(errors);

            var e = Assert.Throws<CaughtFaultException>(queue.Drain);
            Assert.Equal("off-thread boom", Assert.Single(e.InnerExceptions).Message);
            Assert.Single(errors);
            // The fault was handed over by the drain before, so this one must not throw.
            queue.Drain();
        }
        finally
        {
            Log.Written -= Listen;
        }
    }
}
