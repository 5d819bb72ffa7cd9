using System.Numerics;
using Flipside.Ads;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Look;
using Flipside.Player;
using Flipside.Replays;
using Flipside.Run;
using Flipside.Services;
using Flipside.Settings;
using Flipside.Track;
using Flipside.UI;

namespace Flipside.Composition;

/// <summary>
/// Builds the game's one scene the way an editor would have authored it: the physics layers, the scrolling rig with the
/// runner, the world camera and the block spawner riding on it, the look, the interface canvas, the music, the run
/// controller and the run's helpers. The designer's tuning of the run lives here.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// The camera's half height on the title and after a death (world units): close on the runner, with the souls above
    /// it in view.
    /// </summary>
    public const float TitleZoom = 2.7f;

    /// <summary>The camera's half height while running: the runner's body stands about 37 pixels tall at 1280×720.</summary>
    public const float RunZoom = 4.6f;

    /// <summary>The game's name, which translations take where "{[GAME]}" stands.</summary>
    public const string GameName = "Flipside";

    /// <summary>Where the camera sits on the rig while running, and where the runner rides relative to it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 0f, -10f);

    /// <summary>The runner rides left of the camera's centre so that more of the track ahead is in view.</summary>
    public const float RunnerX = -4.5f;

    /// <summary>The spawner drops blocks once they have passed this far behind the rig (past the left edge of the view).</summary>
    public const float SpawnerX = -16f;

    /// <summary>Half the side of the runner's square body, world units.</summary>
    public const float RunnerHalfSize = 0.25f;

    /// <summary>
    /// How far the runner dives past the line when it changes side: deep enough that its whole body clears the track
    /// soon after rolling off an edge, so a gap of the authored width turns it over instead of jamming it into the side
    /// of the next slab (a shallower dive only just reaches the underside and rises back into the slab).
    /// </summary>
    public const float RunnerReverseHeight = 1.25f;

    /// <summary>
    /// The built-in player's largest timing error in seconds. Without one it plays (near) perfectly and a run never ends;
    /// with it, runs last a few minutes and end mostly at the top speed, where a take-off window is only a few steps wide.
    /// </summary>
    public const float AutoplayTimingError = 0.04f;

    /// <summary>The speed blend over the progression: a quick climb early on that settles as the top speed nears.</summary>
    public static FloatCurve ProgressionCurve() => new(new Keyframe(0f, 0f, 0f, 1.6f), new Keyframe(1f, 1f, 0.4f, 0f));

    // A set without its openings, or too small for the rewind, would only show up mid-run as fallback lines and a dry pool.
    private static BlockTemplate[] LoadBlocks(string contentDirectory)
    {
        var blocks = BlockTemplateLoader.LoadDirectory(Path.Combine(contentDirectory, "blocks"));
        BlockTemplateLoader.CheckSet(blocks, BlockValidator.BlocksToSpawn);
        return blocks;
    }

    /// <summary>
    /// Makes the scene with every object of the game, or with those alone that decide how a run goes
    /// (<see cref="GameOptions.RunOnly"/>): the objects left out only show, sound or report what the run does.
    /// </summary>
    public static Scene Build(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var full = !options.RunOnly;

        // First and on a worker: decoding the sounds is the dearest part of the start, and nothing needs them before
        // the first step.
        var soundsLoading = options.Sounds is null && full
            ? SoundBank.LoadInBackground(Path.Combine(options.ContentDirectory, SoundDesign.Folder), SoundDesign.Events)
            : null;
        var blocks = options.Blocks ?? LoadBlocks(options.ContentDirectory);
        var look = LookAssembly.Load(options.ContentDirectory);

        Directory.CreateDirectory(options.DataDirectory);
        var scene = new Scene(options.Seed);
        scene.Rendering.SimulatesParticles = full;
        TrackLayers.Ensure(scene.Physics);

        // The game's statics belong to the previous scene until now; from here they are this scene's, on whatever thread
        // steps it.
        scene.Context = GameStatics.Reset();
        Localization.Load(options.ContentDirectory);
        var names = new LocalizationParameters();
        names.parameters["GAME"] = GameName;
        names.OnEnable();
        if (options.DeviceLocale is { } locale)
        {
            Localization.Package.SystemLocale = () => locale;
        }

        GameAnalytics.Service = options.Analytics ?? new JsonLinesAnalyticsService(options.DataDirectory);
        var preferences = options.Preferences ?? new PreferencesStore(options.DataDirectory);
        var servicesPlatform = options.ServicesPlatform
            ?? throw new ArgumentException("The host chooses the game-services platform; none was given.", nameof(options));
        GameServices.Configure(preferences, scene.GameThread, servicesPlatform);

        // The texts built below, and a platform screen opened before the first frame, are in the player's language from
        // the start; the interface's first frame finds it already in use.
        LocalizationUtils.GetCurrentLanguage();
        using (scene.BeginBatch())
        {
            // First, so that every emitter finds it when it wakes.
            var audio = full ? new GameObject(scene, "Audio").AddComponent<AudioSystem>() : null;
            if (audio is not null)
            {
                audio.bank = options.Sounds;
                audio.bankLoading = soundsLoading;
                audio.preferences = preferences;
            }

            var scroller = new GameObject(scene, "Game Scroller").AddComponent<GameScroller>();

            var cameraObject = new GameObject(scene, "Main Camera", scroller.GameObject);
            cameraObject.Transform.LocalPosition = CameraOffset;
            cameraObject.AddComponent<Camera>();
            if (full)
            {
                look.DressCamera(cameraObject);
            }
            else
            {
                cameraObject.AddComponent<CameraController>();
            }

            BuildRunner(scene, scroller.GameObject, look, options.Autoplay, full);

            var spawnerObject = new GameObject(scene, "Block Spawner", scroller.GameObject);
            spawnerObject.Transform.LocalPosition = new Vector3(SpawnerX, 0f, 0f);
            var spawner = spawnerObject.AddComponent<BlockSpawner>();
            spawner.BlockPrefabs = [.. blocks];

            AudioEventEmitter? music = null;
            AudioEventEmitter? menuMusic = null;
            if (full)
            {
                look.BuildMixer(scene);
                (music, menuMusic) = BuildPresentation(scene, options, look, audio!, preferences, servicesPlatform);
            }
            else
            {
                GameServices.LeaveOutAdvertising();
            }

            servicesPlatform.RegisterAchievements(AchievementCatalog.All);
            servicesPlatform.RegisterLeaderboard(GameServiceIds.leaderboard_longest_run, AchievementCatalog.LeaderboardName);

            // Last, so that every object it finds at its creation has been created and can be set up by the first load.
            // Before the controller, so that a replayed input reaches it in the same part of its step as the player's did.
            new GameObject(scene, "Replay").AddComponent<RunReplayer>();

            var controller = new GameObject(scene, "Game Controller").AddComponent<GameController>();
            controller.progressionCurve = ProgressionCurve();
            controller.zoomInFactor = TitleZoom;
            controller.zoomInDuration = 1.6f;
            controller.zoomOutFactor = RunZoom;
            controller.zoomOutDuration = 1.8f;
            controller.modifiers = look.Characters;
            controller.gameMusicEmmiter = music;
            controller.SessionDaily = options.Daily;

            if (!full)
            {
                return scene;
            }

            var sfx = audio!.GameObject.AddComponent<GameSounds>();
            sfx.gameMusic = music;
            sfx.menuMusic = menuMusic;

            var helpers = new GameObject(scene, "Run Helpers");
            helpers.AddComponent<RunTally>();
            helpers.AddComponent<RunRecorder>().store = options.KeepRunLogs ? new RunLogStore(options.DataDirectory) : null;
            helpers.AddComponent<AchievementTracker>();
            if (options.Autoplay)
            {
                helpers.AddComponent<AutoplayDriver>();
            }
        }

        if (options.Replay is { } log && scene.FindObjectOfType<ReplayOverlay>() is { } replayOverlay)
        {
            replayOverlay.startLog = log;
        }

        return scene;
    }

    // What only shows, sounds or is set by the player: the music, the settings, the interface, the platform's screens and
    // the advertising stand-in.
    private static (AudioEventEmitter Music, AudioEventEmitter MenuMusic) BuildPresentation(
        Scene scene, GameOptions options, LookAssembly look, AudioSystem audio, PreferencesStore preferences, IGameServicesPlatform servicesPlatform)
    {
        var music = new GameObject(scene, "Game Music", audio.GameObject).AddComponent<AudioEventEmitter>();
        music.eventPath = SoundEvents.GameMusic;
        music.playOnStart = false;
        var menuMusic = new GameObject(scene, "Menu Music", audio.GameObject).AddComponent<AudioEventEmitter>();
        menuMusic.eventPath = SoundEvents.MenuMusic;

        new GameObject(scene, "Display").AddComponent<DisplaySettings>().preferences = preferences;
        var comfort = new GameObject(scene, "Comfort");
        var comfortSettings = comfort.AddComponent<ComfortSettings>();
        comfortSettings.preferences = preferences;
        comfortSettings.highContrastPalettes = PaletteLoader.LoadFolder(Path.Combine(options.ContentDirectory, PaletteLoader.FolderName, ComfortSettings.HighContrastFolder));
        comfort.AddComponent<ControlBindings>().preferences = preferences;
        InterfaceAssembly.Build(scene, look.Materials, CreditsFile.Load(options.ContentDirectory));

        // The game-services platform draws its own screens above the game's interface.
        var overlay = PlatformOverlay.Build(scene);
        servicesPlatform.Overlay = overlay;

        // The advertising stand-in shows its rewarded videos on the same overlay.
        GameServices.ConfigureAdvertising(new RewardedVideoAd(Path.Combine(options.ContentDirectory, RewardedVideoAd.ClipFolder)) { Overlay = overlay });
        return (music, menuMusic);
    }

    /// <summary>
    /// The runner's body on the rig at a local x: its box, pick-up circle and ray masks. The game dresses it and adds the
    /// runner; the block validator adds the runner alone, so both cross the track with the same body.
    /// </summary>
    public static GameObject BuildRunnerBody(Scene scene, GameObject rig, float localX)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = new GameObject(scene, "Player", rig) { Layer = TrackLayers.Layer(scene.Physics, TrackLayers.Player) };
        obj.Transform.LocalPosition = new Vector3(localX, RunnerController2D.StartHeight, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(RunnerHalfSize * 2f, RunnerHalfSize * 2f);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = RunnerController2D.PickUpRadius;
        circle.IsTrigger = true;
        var movement = obj.AddComponent<MovementController2D>();
        movement.collisionMask = TrackLayers.EdgeRayMask(scene.Physics);
        movement.circleColisionMask = TrackLayers.PickUpMask(scene.Physics);
        return obj;
    }

    /// <summary>Adds the runner to a body made by <see cref="BuildRunnerBody"/>, with the scene's tuning.</summary>
    public static RunnerController2D AddRunner(GameObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var runner = body.AddComponent<RunnerController2D>();
        runner.minimumReverseHeight = RunnerReverseHeight;
        return runner;
    }

    private static void BuildRunner(Scene scene, GameObject rig, LookAssembly look, bool autoplay, bool dressed)
    {
        var obj = BuildRunnerBody(scene, rig, RunnerX);
        if (dressed)
        {
            look.DressRunner(obj, RunnerHalfSize);
        }
        else
        {
            // Undressed, the visuals still pace the end of a life: the controller waits for their blink-out and blink-in.
            obj.AddComponent<PlayerVisualController>();
        }

        AddRunner(obj);
        if (autoplay)
        {
            var player = obj.AddComponent<AutoPlayer>();
            player.AimAtRandom = true;
            player.TimingError = AutoplayTimingError;
        }
    }
}
