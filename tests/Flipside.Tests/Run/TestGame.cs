using System.Numerics;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Progress;
using Flipside.Replays;
using Flipside.Run;
using Flipside.Services;
using Flipside.Tests.Services;
using Flipside.Track;
using Flipside.UI;

namespace Flipside.Tests.Run;

/// <summary>
/// The real game scene, headless, on a flat track without obstacles (so the runner dies only where a test puts an
/// obstacle), with analytics recorded in memory and the data folder in a temporary directory.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float Step = 1f / 120f;

    private readonly IAnalyticsService? previousAnalytics = GameAnalytics.Service;
    private readonly bool ownsDataDirectory;

    /// <param name="autoplay">Whether the built-in player plays.</param>
    /// <param name="blocks">The track's blocks; a flat one when null.</param>
    /// <param name="deviceLocale">The device's locale, which picks the first language.</param>
    /// <param name="services">The game-services platform; the cloud-folder one of the data folder when null.</param>
    /// <param name="dataDirectory">A data folder to play in again (a restart of the game); a fresh one when null, removed at the end.</param>
    public TestGame(bool autoplay = false, IReadOnlyList<ITemplate>? blocks = null, string deviceLocale = "en_US.UTF-8", IGameServicesPlatform? services = null, string? dataDirectory = null)
    {
        GameStatics.Reset();
        ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));
        Scene = GameScene.Build(new GameOptions
        {
            Seed = 7,
            Autoplay = autoplay,
            DataDirectory = DataDirectory,
            Blocks = blocks ?? FlatTrack(),
            Analytics = Analytics,
            Sounds = Flipside.Tests.Audio.ShippedSounds.Bank,
            DeviceLocale = deviceLocale,
            ServicesPlatform = services,
        }.WithCloudFolder());
        Controller = Scene.FindObjectOfType<GameController>()!;
        Runner = Scene.FindObjectOfType<RunnerController2D>()!;
        Scroller = Scene.FindObjectOfType<GameScroller>()!;
        Spawner = Scene.FindObjectOfType<BlockSpawner>()!;
        Tally = Scene.FindObjectOfType<RunTally>()!;
        Hud = Scene.FindObjectOfType<GameHUD>()!;
        Audio = Scene.FindObjectOfType<AudioSystem>()!;
        Controller.GameOver += canceled => GameOvers.Add(canceled);
        Controller.ContinueRequested += distance => ContinueOffers.Add(distance);
        Controller.GameStarted += () => Starts++;

        // The saved progress is read on a worker and handed back at a step; the first load sets the track up.
        var loaded = false;
        GameServices.GameLoaded += () => loaded = true;
        for (var i = 0; i < 600 && !loaded; i++)
        {
            GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));
            Scene.Step(Step);
        }

        Assert.True(loaded, "The saved progress was never loaded.");
    }

    public Scene Scene { get; }

    public string DataDirectory { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public GameController Controller { get; }

    public RunnerController2D Runner { get; }

    public GameScroller Scroller { get; }

    public BlockSpawner Spawner { get; }

    public RunTally Tally { get; }

    public GameHUD Hud { get; }

    public AudioSystem Audio { get; }

    public List<bool> GameOvers { get; } = new();

    public List<float> ContinueOffers { get; } = new();

    public int Starts { get; private set; }

    public GameInfo Progress => Controller.gameInfo;

    public RunInfo Run => Controller.runInfo;

    /// <summary>The sealed progress as the preferences file holds it once every save under way has finished.</summary>
    public string StoredProgress()
    {
        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromMinutes(2)), "a save never finished");
        var file = Path.Combine(DataDirectory, PreferencesStore.FileName);
        return File.Exists(file) ? File.ReadAllText(file) : string.Empty;
    }

    /// <summary>Seals a progress record into a data folder, as a player who has played before leaves it.</summary>
    public static void SeedProgress(string folder, GameInfo stored)
    {
        Directory.CreateDirectory(folder);
        var preferences = new PreferencesStore(folder);
        var password = GameServices.ResolveSavePassword(Environment.GetEnvironmentVariable(GameServices.SavePasswordSetting));
        preferences.SetString(GameServices.SaveKey, AESHMAC.SimpleEncryptWithPassword(stored.ToJson(), password));
        preferences.Save();
    }

    /// <summary>Advances whole fixed steps.</summary>
    public void Frames(int count, float dt = Step)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(dt);
        }
    }

    /// <summary>Advances game time in fixed steps.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Steps until the condition holds; fails after the given game seconds.</summary>
    public void Until(Func<bool> condition, double timeout = 20)
    {
        var frames = (int)(timeout / Step);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Scene.Step(Step);
        }

        Assert.True(condition(), $"Condition not reached within {timeout} s of game time.");
    }

    /// <summary>Presses a key for the next step and runs that step.</summary>
    public void Press(Key key)
    {
        Scene.Input.PushKeyDown(key);
        Scene.Input.PushKeyUp(key);
        Scene.Step(Step);
    }

    /// <summary>Starts a run from the title and lets the first frame of running happen.</summary>
    public void StartRun()
    {
        Frames(1);
        Controller.StartGame(false);
    }

    /// <summary>A wall of obstacle that the runner meets after running the given distance (world units) more.</summary>
    public GameObject ObstacleAhead(float distance, GameObject? parent = null)
    {
        var wall = new GameObject(Scene, "Test Wall", parent) { Layer = Scene.Physics.NameToLayer(TrackLayers.Obstacle) };
        var runnerFront = Runner.Transform.Position.X + GameScene.RunnerHalfSize;
        wall.Transform.Position = new Vector3(runnerFront + distance + 0.25f, 0f, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 12f);
        box.IsTrigger = true;
        return wall;
    }

    /// <summary>Runs until the runner hits a wall placed just ahead and the end-of-life sequence is over.</summary>
    public void Die()
    {
        var wall = ObstacleAhead(0.5f);
        Until(() => Controller.IsEndingLife, 5);

        // The world glides back to the origin; the wall must not wait there for the next life.
        Scene.Destroy(wall);
        Until(() => !Controller.IsEndingLife, 10);
    }

    /// <summary>Runs for at least the given metres, then dies.</summary>
    public void RunAndDie(float metres)
    {
        Until(() => Run.RoundedRunDistance >= metres, 60);
        Die();
    }

    public void Dispose()
    {
        // A run log still being written on the store's lane would land in the folder while it is being deleted.
        Scene.FindObjectOfType<RunRecorder>(includeInactive: true)?.store?.Flush(TimeSpan.FromMinutes(1));
        foreach (var root in Scene.Roots.ToArray())
        {
            Scene.Destroy(root);
        }

        Scene.Step(Step);

        // Generous: a save left sealing would hand back into the next test's scene.
        GameServices.FlushPendingOperations(TimeSpan.FromMinutes(2));
        GameStatics.Reset();
        GameAnalytics.Service = previousAnalytics;
        if (!ownsDataDirectory)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>A flat, obstacle-free track with every kind of block the spawner asks for.</summary>
    public static ITemplate[] FlatTrack()
    {
        var kinds = new[] { BlockType.Tutorial, BlockType.Starting, BlockType.Rest, BlockType.Action, BlockType.ColorMix };
        var list = new List<ITemplate>();
        foreach (var kind in kinds)
        {
            for (var i = 0; i < 4; i++)
            {
                var name = $"Flat {kind} {i}";
                list.Add(new Template(name, scene => FlatBlock(scene, name, kind)));
            }
        }

        return [.. list];
    }

    private static GameObject FlatBlock(Scene scene, string name, BlockType kind)
    {
        var obj = new GameObject(scene, name);
        var block = obj.AddComponent<Block>();
        block.BlockType = kind;
        var ground = new GameObject(scene, "Ground", obj);
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(20f, 2f * BlockTemplate.SurfaceHeight);
        box.Offset = new Vector2(10f, 0f);
        return obj;
    }
}
