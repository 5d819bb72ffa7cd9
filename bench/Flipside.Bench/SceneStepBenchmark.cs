using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flipside.Engine;

namespace Flipside.Bench;

/// <summary>
/// One fixed step of a headless scene sized like a busy stretch of track: 500 box colliders, a component that casts
/// 8 rays and overlaps one circle in its per-frame call, and 4 emitters holding about 200 live particles each.
/// </summary>
[MemoryDiagnoser]
public class SceneStepBenchmark
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(seed: 1);
        scene.Physics.DefineLayer(8, "Obstacle");
        scene.Physics.DefineLayer(9, "Collectible");
        using (scene.BeginBatch())
        {
            for (var i = 0; i < 500; i++)
            {
                var obj = new GameObject(scene, $"Box {i}") { Layer = i % 3 == 0 ? 9 : 8 };
                obj.Transform.LocalPosition = new Vector3(i * 0.8f, (i % 7) - 3f, 0f);
                var box = obj.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.5f, 0.5f);
                box.IsTrigger = i % 3 == 0;
            }

            for (var i = 0; i < 4; i++)
            {
                var obj = new GameObject(scene, $"Emitter {i}");
                obj.Transform.LocalPosition = new Vector3(i * 10f, 0f, 0f);
                var emitter = obj.AddComponent<ParticleEmitter>();
                emitter.MaxParticles = 400;
                emitter.EmissionRate = 200f;
                emitter.StartLifetime = 1f;
                emitter.StartSpeed = new FloatRange(1f, 3f);
                emitter.ForceOverLifetimeEnabled = true;
                emitter.ForceOverLifetime = new Vector2(0f, -2f);
                emitter.VelocityOverLifetimeEnabled = true;
                emitter.VelocityOverLifetimeX = new FloatRange(-1f, 1f);
                emitter.LimitVelocityEnabled = true;
                emitter.LimitSpeed = 4f;
            }

            new GameObject(scene, "Prober").AddComponent<Prober>();
        }

        // Two seconds of steps, so the emitters reach their steady population and every list has its size.
        for (var i = 0; i < 240; i++)
        {
            scene.Step(SceneTime.DefaultStep);
        }

        // A benchmark of an empty step would prove nothing, so check that the scene holds what it claims to.
        foreach (var emitter in scene.Rendering.Emitters)
        {
            if (emitter.ParticleCount is < 150 or > 250)
            {
                throw new InvalidOperationException($"An emitter holds {emitter.ParticleCount} particles, not about 200.");
            }
        }

        if (scene.FindObjectOfType<Prober>()!.Hits == 0 || scene.Physics.ColliderCount != 500)
        {
            throw new InvalidOperationException("The queries see no colliders.");
        }
    }

    /// <summary>One step.</summary>
    [Benchmark]
    public void Step() => scene.Step(SceneTime.DefaultStep);

    private sealed class Prober : Component
    {
        private readonly Collider2D[] overlaps = new Collider2D[16];
        private int mask;
        private float x;

        public int Hits { get; private set; }

        protected override void Awake() => mask = Scene.Physics.GetMask("Obstacle", "Collectible");

        protected override void Update()
        {
            x = (x + 0.1f) % 400f;
            var hits = 0;
            for (var i = 0; i < 8; i++)
            {
                var origin = new Vector2(x, i - 4f);
                var direction = i % 2 == 0 ? Vector2.UnitX : new Vector2(0f, i < 4 ? 1f : -1f);
                if (Scene.Physics.Raycast(origin, direction, 5f, mask))
                {
                    hits++;
                }
            }

            hits += Scene.Physics.OverlapCircle(new Vector2(x, 0f), 1.5f, overlaps, mask);
            Hits = hits;
        }
    }
}
