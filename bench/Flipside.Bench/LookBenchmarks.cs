using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.Bench;

/// <summary>
/// The look's per-frame work: one step of a palette blend (every shared-material parameter written at a blended value),
/// and a scene step of a runner whose visuals recolour its trail by side, with the styler scanning the drawables.
/// </summary>
[MemoryDiagnoser]
public class LookBenchmarks
{
    private LookAssembly look = null!;
    private ColorMixer mixer = null!;
    private Scene scene = null!;
    private Transform runner = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        look = LookAssembly.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        scene = new Scene(1);
        using (scene.BeginBatch())
        {
            mixer = look.BuildMixer(scene);
            var cam = new GameObject(scene, "Camera");
            cam.AddComponent<Camera>();
            look.DressCamera(cam);
            var obj = new GameObject(scene, "Runner");
            look.DressRunner(obj);
            runner = obj.Transform;
        }

        scene.Step(1f / 120f);
        runner.GameObject.GetComponent<PlayerVisualController>()!.SwapTrail(look.Characters[0].trailPrefab);
        for (var i = 0; i < 240; i++)
        {
            scene.Step(1f / 120f);
        }
    }

    /// <summary>Every parameter of the mixer's table written once at a blended value (what each blend frame costs).</summary>
    [Benchmark]
    public void BlendFrame()
    {
        frame++;
        mixer.SetColors(look.Palettes[frame % look.Palettes.Length]);
    }

    /// <summary>A scene step with the runner's visuals, its trail simulated, the backdrop fitted and the styler's scan.</summary>
    [Benchmark]
    public void RunnerStep()
    {
        frame++;
        runner.Position = new Vector3(0f, (frame & 64) == 0 ? 0.5f : -0.5f, 0f);
        scene.Step(1f / 120f);
    }
}
