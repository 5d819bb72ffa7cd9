using BenchmarkDotNet.Attributes;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Bench;

/// <summary>
/// The game thread's time per step of a small scene, with and without saves under way. While saving, a new save starts
/// as soon as the last one has been stored, so every step has a worker sealing beside it and some steps take a snapshot
/// or store a sealed text.
/// </summary>
[MemoryDiagnoser]
public class SaveStepBenchmarks
{
    private Scene scene = null!;
    private string folder = "";

    [Params(false, true)]
    public bool SaveUnderWay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "flipside-bench", Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        scene = new Scene(1);
        GameStatics.Reset();
        var preferences = new PreferencesStore(folder);
        GameServices.Configure(preferences, scene.GameThread, DesktopGameServicesPlatform.ForDataFolder(preferences, null));
        GameInfo.GameInstance = TypicalRecord.Make();
        using (scene.BeginBatch())
        {
            for (var i = 0; i < 200; i++)
            {
                new GameObject(scene, $"Mover {i}").AddComponent<Mover>();
            }

            if (SaveUnderWay)
            {
                new GameObject(scene, "Saver").AddComponent<Saver>();
            }
        }

        scene.Step(1f / 120f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(10));
        GameStatics.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark]
    public void Step() => scene.Step(1f / 120f);

    private sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0.01f, 0f, 0f);
    }

    private sealed class Saver : Component
    {
        private bool saving;

        protected override void Update()
        {
            if (!saving)
            {
                saving = true;
                GameInfo.GameInstance!.RunCount++;
                GameServices.SaveGame(_ => saving = false);
            }
        }
    }
}
