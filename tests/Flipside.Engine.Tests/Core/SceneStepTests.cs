namespace Flipside.Engine.Tests;

public class SceneStepTests
{
    private readonly Scene scene = new(seed: 7);
    private readonly List<string> log = new();

    [Fact]
    public void Each_step_sets_the_frame_time_and_advances_the_scene_clock()
    {
        scene.Step(SceneTime.DefaultStep);
        scene.Step(0.5f);

        Assert.Equal(0.5f, scene.Time.DeltaTime);
        Assert.Equal(2, scene.Time.FrameCount);
        Assert.Equal(0.5 + 1.0 / 120.0, scene.Time.SinceLoadAsDouble, 6);
    }

    [Fact]
    public void The_scene_clock_does_not_drift_over_a_long_run_of_fixed_steps()
    {
        for (var i = 0; i < 120 * 600; i++)
        {
            scene.Step(SceneTime.DefaultStep);
        }

        Assert.Equal(600.0, scene.Time.SinceLoadAsDouble, 3);
    }

    [Fact]
    public void The_shared_generator_repeats_its_sequence_for_a_seed()
    {
        static int[] Draw(SharedRandom r) => Enumerable.Range(0, 20).Select(_ => r.Range(1000)).ToArray();

        var a = new Scene(seed: 42).Random;
        var b = new Scene(seed: 42).Random;
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new Scene(seed: 43).Random));

        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        Assert.Equal(42, a.Seed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-5)]
    public void Integers_are_drawn_from_zero_up_to_but_not_including_n(int n)
    {
        var random = new SharedRandom(3);
        var seen = Enumerable.Range(0, 500).Select(_ => random.Range(n)).Distinct().Order().ToArray();
        Assert.Equal(Enumerable.Range(0, Math.Max(1, n)), seen);
    }

    [Fact]
    public void The_game_thread_queue_runs_work_from_other_threads_in_order_at_the_start_of_the_next_step()
    {
        var seenByUpdate = -1;
        var ran = new List<int>();
        var probe = new GameObject(scene, "Reader").AddComponent(new Probe(log, "reader"));
        probe.OnUpdate = _ => seenByUpdate = ran.Count;

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                var n = i;
                scene.GameThread.Enqueue(() => ran.Add(n));
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);

        scene.Step(0.01f);
        Assert.Equal(Enumerable.Range(0, 200), ran);
        Assert.Equal(200, seenByUpdate);
    }

    [Fact]
    public void Work_queued_while_draining_waits_for_the_next_step_and_a_failing_action_does_not_stop_the_rest()
    {
        var ran = new List<string>();
        scene.GameThread.Enqueue(() =>
        {
            ran.Add("first");
            scene.GameThread.Enqueue(() => ran.Add("queued by first"));
        });
        scene.GameThread.Enqueue(() => throw new InvalidOperationException("boom"));
        scene.GameThread.Enqueue(() => ran.Add("third"));

        scene.Step(0.01f);
        Assert.Equal(new[] { "first", "third" }, ran);
        scene.Step(0.01f);
        Assert.Equal(new[] { "first", "third", "queued by first" }, ran);
    }

    [Fact]
    public void The_current_scene_is_set_only_during_its_step()
    {
        Scene? seen = null;
        new GameObject(scene, "Reader").AddComponent(new Probe(log, "reader")).OnUpdate = _ => seen = Scene.Current;
        scene.Step(0.01f);
        Assert.Same(scene, seen);
        Assert.Null(Scene.Current);
    }

    [Fact]
    public void Quit_is_a_request_the_host_reads()
    {
        Assert.False(scene.QuitRequested);
        scene.Quit();
        Assert.True(scene.QuitRequested);
    }
}
