/*
 * Times scene.Step on 100 Animated components, each starting one tween and three frame tasks in
 * Start. Setup steps the scene 240 times first, so that Start has run and the waits are cycling,
 * then checks the load is there. The tasks loop or wait on a loop, so measured steps keep meeting
 * the same work.
 */
using BenchmarkDotNet.Attributes;
using Flipside.Engine;

namespace Flipside.Bench;

/// <summary>One fixed step of a scene whose work is frame tasks (waiting frames, seconds and each other) and running tweens.</summary>
[MemoryDiagnoser]
public class TaskTweenStepBenchmark
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(seed: 1);
        using (scene.BeginBatch())
        {
            for (var i = 0; i < 100; i++)
            {
                new GameObject(scene, $"Animated {i}").AddComponent<Animated>();
            }
        }

        for (var i = 0; i < 240; i++)
        {
            scene.Step(SceneTime.DefaultStep);
        }

        if (scene.Tasks.RunningCount < 200 || scene.Tweens.Count != 100)
        {
            throw new InvalidOperationException("The tasks or tweens are not running.");
        }
    }

    /// <summary>One step.</summary>
    [Benchmark]
    public void Step() => scene.Step(SceneTime.DefaultStep);

    private sealed class Animated : Component
    {
        private float value;

        protected override void Start()
        {
            // The huge duration keeps the tween running through warm-up and measurement; a short
            // one would end and fail the count of 100 in Setup.
            Scene.Tweens.Run(new Tween<float>(0f, 1f, 1e6f, Ease.SineInOut, t => value = t.Value));
            StartTask(Pulse());
            StartTask(Watch(StartTask(Pulse())));
        }

        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.05);
                value += 1f;
            }
        }

        /// <summary>
        /// Stays suspended for the whole benchmark, because the Pulse it waits for loops forever.
        /// </summary>
        private static IEnumerator<Wait> Watch(FrameTask task)
        {
            yield return Wait.For(task);
        }
    }
}
