using BenchmarkDotNet.Attributes;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Bench;

/// <summary>
/// One fixed step of the real game scene a minute into autoplay: the run controller growing the record and ticking the
/// scroller, runner and spawner, with the look and the interface. With <see cref="Autoplayer"/> off the runner runs on
/// without the forecast of the built-in player, which shows what the forecast costs on its own.
/// </summary>
[MemoryDiagnoser]
public class GameRunStepBenchmark
{
    private Scene scene = null!;
    private string dataDirectory = null!;

    /// <summary>Whether the built-in player forecasts its jumps.</summary>
    [Params(true, false)]
    public bool Autoplayer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "flipside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        var preferences = new PreferencesStore(dataDirectory);
        scene = GameScene.Build(new GameOptions
        {
            Seed = 3,
            Autoplay = true,
            DataDirectory = dataDirectory,
            Preferences = preferences,
            ServicesPlatform = DesktopGameServicesPlatform.ForDataFolder(preferences, null),
        });
        for (var i = 0; i < 7200; i++)
        {
            scene.Step(SceneTime.DefaultStep);
        }

        var players = new List<AutoPlayer>();
        scene.FindObjectsOfType(players, includeInactive: true);
        foreach (var player in players)
        {
            player.Enabled = Autoplayer;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
        GameStatics.Reset();
        Directory.Delete(dataDirectory, recursive: true);
    }

    [Benchmark]
    public void Step() => scene.Step(SceneTime.DefaultStep);
}
