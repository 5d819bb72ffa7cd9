using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Replays;
using Flipside.Look;
using Flipside.Player;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Settings;
using Flipside.Souls;
using Flipside.Track;
using Flipside.UI;

namespace Flipside.Run;

/// <summary>
/// Owns a run from the title screen to the game-over screen: grows the run record every running frame and ticks the
/// scroller, the runner and the spawner in that order; steps the speed along the progression; plays the end-of-life
/// sequence; carries out continues, restarts and abandoned runs; folds a finished run into the progress record exactly
/// once, posts the score and saves. It also serves the back key through a stack of callbacks that the screens push and pop.
/// The progression's arithmetic is <see cref="SpeedProgression"/>; the end of a life and what follows it are in
/// GameController.EndOfLife.cs.
/// </summary>
public sealed partial class GameController : Component
{
    /// <summary>Metres per world unit.</summary>
    public const float RunScaleFactor = 0.7f;

    private readonly Stack<Action> returnCallbacks = new();

    private GameInfo progress = null!;
    private RunInfo run;
    private GameScroller? scroller;
    private BlockSpawner? spawner;
    private RunnerController2D? player;
    private CameraController? cameraController;
    private PlayerVisualController? playerVisual;
    private ColorMixer? colorMixer;
    private ComfortSettings? comfort;
    private FrameTask? endOfLife;
    private FrameTask? restartTask;
    private bool continueOffered;
    private bool runFolded;
    private bool continuing;
    private SpeedProgression progression;
    private double runClock;
    private int runSteps;
    private bool inUpdate;
    private bool inBackKey;
    private TrackStart? nextTrack;
    private GameInfo? livingProgress;
    private RunInfo? livingRun;
    private IRunReplay? replay;
    private bool replayIssuing;
    private readonly Func<float> runClockReader;
    private RunRecorder? recorder;

    /// <summary>Makes the controller with its defaults.</summary>
    public GameController() => runClockReader = () => RunClock;

    /// <summary>Start speed of the progression, world units per second.</summary>
    public float initialSpeed = 8f;

    /// <summary>End speed of the progression, world units per second.</summary>
    public float maxSpeed = 18f;

    /// <summary>Seconds of running (pauses excluded) over which the progression goes from its start to its end.</summary>
    public float secondsUntilMaxSpeed = 120f;

    /// <summary>Maps the progression value (0 to 1) to the blend between start and end speed; none means a straight line.</summary>
    public FloatCurve? progressionCurve;

    /// <summary>Camera half-height when it frames the runner: at the title and after each death.</summary>
    public float zoomInFactor = 2f;

    /// <summary>Seconds of the zoom-in and of the camera's move onto the runner.</summary>
    public float zoomInDuration = 2f;

    /// <summary>Camera half-height while running.</summary>
    public float zoomOutFactor = 5f;

    /// <summary>Seconds of the zoom-out and of the camera's move back when a run starts or continues.</summary>
    public float zoomOutDuration = 2f;

    /// <summary>Track covered by one jump from take-off to landing at the take-off height, world units.</summary>
    public float playerJumpDistance = 6f;

    /// <summary>The characters; the first is applied to the runner on the first frame.</summary>
    public CharacterModifier[] modifiers = [];

    /// <summary>Souls a continue costs when it is not paid with a rewarded video.</summary>
    public int ContinueGameSoulsCost = 500;

    /// <summary>The in-run music; receives the "Level" parameter.</summary>
    public AudioEventEmitter? gameMusicEmmiter;

    /// <summary>Every running frame, after the distance grew: the run's whole metres.</summary>
    public event Action<float>? DistanceTraveledUpdated;

    /// <summary>A run started: the record is cleared and the runner revived, before the first speed step.</summary>
    public event Action? GameStarted;

    /// <summary>The run is over; true sends the screens straight back to the main menu (the run was abandoned).</summary>
    public event Action<bool>? GameOver;

    /// <summary>The first life ended: the screens may offer a continue for the run's whole metres.</summary>
    public event Action<float>? ContinueRequested;

    /// <summary>A continue began; true when it was paid with a rewarded video.</summary>
    public event Action<bool>? GameContinued;

    /// <summary>A soul was counted.</summary>
    public event Action? SoulCollected;

    /// <summary>A character was bought.</summary>
    public event Action<CharacterModifier>? ModifierUnlocked;

    /// <summary>The player progress record, published as <see cref="GameInfo.GameInstance"/>.</summary>
    public GameInfo gameInfo => progress;

    /// <summary>A copy of the live run record.</summary>
    public RunInfo runInfo => run;

    /// <summary>The live run record, read in place by readers that look at it every frame.</summary>
    public ref readonly RunInfo RunRecord => ref run;

    /// <summary>The running speed, world units per second; 0 while stopped or paused.</summary>
    public float currentSpeed { get; internal set; }

    /// <summary>A run is under way (running or paused); false from the end of a life until a continue or a new run.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>The pause menu froze the run.</summary>
    public bool isPaused { get; private set; }

    /// <summary>While true the back key does nothing (the screens set it during transitions).</summary>
    public bool isBlockingReturnCallback { get; set; }

    /// <summary>The run may still be continued once.</summary>
    public bool hasExtraLife { get; private set; }

    /// <summary>The progression value: 0 at run start, never above 1.</summary>
    public float speedScale => progression.SpeedScale;

    /// <summary>An end-of-life sequence is under way.</summary>
    public bool IsEndingLife => endOfLife is { IsRunning: true };

    /// <summary>
    /// Seconds of game time since the current run started, counted by the controller's own steps. The speed progression
    /// and the colour-mix timer run on it rather than on the scene clock, so their float arithmetic is the same in a run
    /// and in its replay, whenever in the scene's life each of them starts.
    /// </summary>
    public float RunClock => (float)runClock;

    /// <summary>The controller's steps since the current run started (the step a run log counts in).</summary>
    public int RunSteps => runSteps;

    /// <summary>The current run's inputs, deaths and fingerprint, as the run log records them.</summary>
    public RunTrace Trace { get; } = new();

    /// <summary>How the current (or last) run's track began.</summary>
    public TrackStart? RunTrack { get; private set; }

    /// <summary>The UTC day of the current (or last) run when it is a daily run, else null.</summary>
    public DateOnly? RunDay { get; private set; }

    /// <summary>The soul balance and the tutorial flag as the current (or last) run started.</summary>
    public (int Souls, bool TutorialCompleted) RunStartFigures { get; private set; }

    /// <summary>No run is under way, ending or waiting on its continue offer: a new one (or a replay) may start.</summary>
    public bool IsIdle => !isPlaying && !IsEndingLife && !continueOffered && !continuing && restartTask is not { IsRunning: true };

    /// <summary>Every run of this session is that UTC day's daily run (the --daily start).</summary>
    public DateOnly? SessionDaily { get; set; }

    /// <summary>Lays that day's daily track and makes the next run its daily run.</summary>
    public void PrepareDailyRun(DateOnly day)
    {
        if (spawner is not null && !IsReplaying)
        {
            PrepareNextRun(DailyRun.Prepare(spawner, day), day);
        }
    }

    /// <summary>A run log is being played back: the screens' calls are ignored and nothing is folded, posted or saved.</summary>
    public bool IsReplaying => replay is not null;

    /// <summary>The run was folded (once per run, also in a replay, where the fold goes to the replay's own record).</summary>
    public event Action? RunFolded;

    /// <summary>Back-key actions: the top entry runs when the back key goes down; the bottom entry quits the application.</summary>
    public Stack<Action> returnCallbackStack => returnCallbacks;

    /// <inheritdoc />
    protected override void Awake()
    {
        scroller = Scene.FindObjectOfType<GameScroller>();
        spawner = Scene.FindObjectOfType<BlockSpawner>();
        player = Scene.FindObjectOfType<RunnerController2D>();
        cameraController = Scene.FindObjectOfType<CameraController>();
        playerVisual = Scene.FindObjectOfType<PlayerVisualController>();

        progress = new GameInfo();
        GameInfo.GameInstance = progress;

        var scene = Scene;
        returnCallbacks.Push(scene.Quit);

        GameServices.GameLoaded += OnGameLoaded;
        GameServices.Setup(_ => GameServices.LoadGame());
    }

    /// <inheritdoc />
    protected override void Start()
    {
        colorMixer = Scene.FindObjectOfType<ColorMixer>();
        recorder = Scene.FindObjectOfType<RunRecorder>();
        comfort = Scene.FindObjectOfType<ComfortSettings>();
        if (player is not null)
        {
            player.HitObstacle += PlayerHitObstacle;
            player.HitCollectible += PlayerHitCollectible;
            player.Jumped += PlayerJumped;
            if (modifiers.Length > 0)
            {
                player.ApplyModifier(modifiers[0]);
            }
        }

        spawner?.BlockDestroyed += IncrementSpeed;
        spawner?.clock = runClockReader;
        scroller?.rollSpeed = 0f;

        if (player is not null)
        {
            var p = player.Transform.Position;
            Frame(zoomInFactor, p.X, p.Y, 0f);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        GameServices.GameLoaded -= OnGameLoaded;
        if (player is not null)
        {
            player.HitObstacle -= PlayerHitObstacle;
            player.HitCollectible -= PlayerHitCollectible;
            player.Jumped -= PlayerJumped;
        }

        spawner?.BlockDestroyed -= IncrementSpeed;

        if (GameInfo.GameInstance == progress)
        {
            GameInfo.GameInstance = null;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        runSteps++;
        inUpdate = true;
        try
        {
            Advance();
        }
        finally
        {
            inUpdate = false;
            runClock += Time.DeltaTime;
        }
    }

    private void Advance()
    {
        // The back key wins the frame: whatever it opens or closes, the run does not advance under it. A replay presses
        // it where the run log says, and the player's own key does not reach the run.
        if (replay is not null)
        {
            if (replay.BackKeyAt(runSteps) is { } recorded)
            {
                inBackKey = true;
                try
                {
                    Issue(recorded);
                }
                finally
                {
                    inBackKey = false;
                }

                return;
            }
        }
        else if (Scene.Input.GetKeyDown(Key.Escape) && !isBlockingReturnCallback && returnCallbacks.Count > 0)
        {
            inBackKey = true;
            try
            {
                returnCallbacks.Peek()();
            }
            finally
            {
                inBackKey = false;
            }

            return;
        }

        if (IsCountingDown)
        {
            TickCountdown(Time.DeltaTime);
            return;
        }

        if (!isPlaying || isPaused)
        {
            return;
        }

        var dt = Time.DeltaTime;
        run.AddRunning(player is { isInverted: true }, currentSpeed * RunScaleFactor * dt, dt);
        DistanceTraveledUpdated?.Invoke(run.RoundedRunDistance);

        scroller?.Tick(dt);
        player?.Tick(dt);
        spawner?.Tick();
        if (!progress.HasCompletedTutorial)
        {
            CheckTutorialCrossed();
        }
    }

    /// <summary>
    /// The track the next run starts on (a daily run's, or a replayed run's); none keeps the blocks laid now and seeds
    /// the track afresh.
    /// </summary>
    public void PrepareNextRun(TrackStart track, DateOnly? day)
    {
        ArgumentNullException.ThrowIfNull(track);
        nextTrack = track;
        nextDay = day;
    }

    private DateOnly? nextDay;

    /// <summary>Forgets a track prepared for a next run that did not start.</summary>
    public void ForgetPreparedRun()
    {
        nextTrack = null;
        nextDay = null;
    }

    /// <summary>
    /// Plays a run log back: until <see cref="EndReplay"/> the replay's inputs steer the run, the screens' calls are
    /// ignored, and the run works on its own progress record (the logged starting figures) instead of the player's.
    /// </summary>
    internal void BeginReplay(IRunReplay source, GameInfo figures)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(figures);
        replay = source;
        livingRun ??= run;
        livingProgress ??= progress;
        progress = figures;
        player?.InputLocked = true;
    }

    /// <summary>Stops playing a run log back and gives the run its player's progress record again.</summary>
    internal void EndReplay()
    {
        if (replay is null)
        {
            return;
        }

        var midRun = isPlaying || IsEndingLife || continueOffered || continuing;
        StopTask(endOfLife);
        StopTask(restartTask);
        replay = null;
        progress = livingProgress ?? progress;
        livingProgress = null;

        // The screens after a replay (the final score, the menu's last run and tally) are about the player's own run.
        run = livingRun ?? run;
        livingRun = null;
        player?.InputLocked = false;
        if (midRun)
        {
            // Left before its end: the world is put back at rest on a fresh opening, as after a rewind.
            isPlaying = false;
            isPaused = false;
            continueOffered = false;
            continuing = false;
            currentSpeed = 0f;
            scroller?.rollSpeed = 0f;
            player?.isDead = true;
            SetMusicLevel(-1f);
            scroller?.Reset();
            player?.Reset();
            spawner?.Setup(!progress.HasCompletedTutorial);
            if (player is not null)
            {
                var local = player.Transform.LocalPosition;
                Frame(zoomInFactor, local.X, local.Y, 0f);
            }

            BlinkOn();
        }
    }

    /// <summary>Runs one of the controller's operations on behalf of the replay.</summary>
    internal void Issue(Action action)
    {
        var was = replayIssuing;
        replayIssuing = true;
        try
        {
            action();
        }
        finally
        {
            replayIssuing = was;
        }
    }

    // While a log plays back, only the replay steers the run.
    private bool BlockedByReplay => replay is not null && !replayIssuing;

    // The step an input acted in: inside the controller's step it is that step; from a screen, a frame task or the
    // game-thread queue it is the next one, the first that sees it.
    private void TraceInput(RunInput input)
    {
        Trace.Input(new RunLogEvent(inUpdate ? runSteps : runSteps + 1, input, inBackKey));
    }
    /// <summary>The runner crossed the tutorial's end in this run: it counts as completed from now on.</summary>
    public event Action? TutorialCompleted;

    /// <summary>Starts a run; restarted is true when it follows the previous run without the title screen.</summary>
    public void StartGame(bool restarted)
    {
        if (BlockedByReplay)
        {
            return;
        }

        if (replay is null)
        {
            GameAnalytics.GameStarted(restarted);
        }

        SetMusicLevel(1f);
        run.Clear();
        runFolded = false;
        continueOffered = false;
        continuing = false;
        StopCountdown();

        // A restart of a daily run runs that day's track again.
        if (nextTrack is null && replay is null && (SessionDaily ?? (restarted ? RunDay : null)) is { } day)
        {
            PrepareDailyRun(day);
        }

        // Every run starts from a state that its log can rebuild: the laid blocks taken again from the pool, the track
        // seeded, the run's clock and steps at 0, the runner as in a fresh scene.
        RunDay = nextTrack is null ? null : nextDay;
        var track = nextTrack ?? spawner?.CurrentStart(Scene.Random.Range(int.MaxValue));
        nextTrack = null;
        nextDay = null;
        if (track is not null && spawner is not null && !spawner.BeginRun(track))
        {
            Log.Error($"The run's track could not be laid from {string.Join(", ", track.Blocks)}; it starts on the blocks laid now.");
            track = spawner.CurrentStart(spawner.TrackSeed);
        }

        RunTrack = track;
        RunStartFigures = (progress.SoulsAvailable, progress.HasCompletedTutorial);
        runClock = 0;
        runSteps = 0;
        Trace.Clear();

        isPlaying = true;
        isPaused = false;
        progression = SpeedProgression.StartedAt(RunClock);
        hasExtraLife = true;

        player?.Revive();
        spawner?.colorMixBlockSpawnTime = RunClock;

        GameStarted?.Invoke();
        IncrementSpeed();
        ZoomOut();
        playerVisual?.StartGame();
    }

    /// <summary>
    /// Takes a speed step: the progression advances by the running seconds since the last step, pauses left out. The
    /// tutorial counts as played only when the runner crosses its end, not at a step.
    /// </summary>
    public void IncrementSpeed()
    {
        // A block dropped in the frame of a death, or a step asked for in the rewind or a pause, would give the stopped
        // world its speed back.
        if (!isPlaying || isPaused)
        {
            return;
        }

        progression = progression.Step(RunClock, secondsUntilMaxSpeed);
        UpdateSpeed();
    }

    /// <summary>Sets the running speed from the progression value and the runner's character.</summary>
    public void UpdateSpeed()
    {
        var modifier = player?.modifier;
        currentSpeed = progression.Speed(
            progressionCurve,
            initialSpeed * (modifier?.initialSpeedMultiplier ?? 1f),
            maxSpeed * (modifier?.maxSpeedMultiplier ?? 1f));
        scroller?.rollSpeed = currentSpeed;

        // A jump lasts as long as the world needs to scroll the jump distance; no speed, no new jump physics.
        if (player is not null && currentSpeed > 0f)
        {
            player.TimeToJumpApex = playerJumpDistance * 0.5f / currentSpeed;
        }

        playerVisual?.UpdateSpeed();
    }

    /// <summary>The stored progress has been loaded once (the start-up load has finished).</summary>
    public bool HasLoadedProgress { get; private set; }

    /// <summary>Freezes the run; ignored when no run is under way or it is already frozen.</summary>
    public void PauseGame()
    {
        // A second pause would restart the pause clock and let the first paused seconds count as running.
        if (!isPlaying || isPaused || BlockedByReplay)
        {
            return;
        }

        TraceInput(RunInput.Pause);
        // Paused again in the lead-in: the run has been frozen since the first pause, and its clock runs on from there.
        if (IsCountingDown)
        {
            StopCountdown();
            isPaused = true;
            return;
        }

        isPaused = true;
        playerVisual?.StopGame();
        progression = progression.Paused(RunClock);
        currentSpeed = 0f;
        scroller?.rollSpeed = 0f;
        player?.isDead = true;
    }

    /// <summary>
    /// Unfreezes the run after a lead-in of <see cref="CountdownBeats"/> beats; ignored when it is not frozen or no longer
    /// under way. The world stays still and the runner holds its place until the lead-in ends.
    /// </summary>
    public void ResumeGame()
    {
        // Resuming what is not frozen would count a stale pause clock and wake a runner that is dead or rewinding; and an
        // abandoned run keeps its pause flag through its rewind, where resuming would revive the runner on the menu.
        if (!isPaused || !isPlaying || BlockedByReplay)
        {
            return;
        }

        TraceInput(RunInput.Resume);
        isPaused = false;
        StartCountdown(thenResume: true);
    }

    /// <summary>
    /// Buys the character applied to the runner; false, changing nothing, when the balance is short or the character is
    /// already the player's (bought before, or free).
    /// </summary>
    public bool UnlockSelectedModifier()
    {
        var modifier = player?.modifier;
        if (modifier is null || BlockedByReplay || replay is not null || modifier.isUnlockedByDefault || progress.IsModifierUnlocked(modifier) || !progress.ConsumeSouls(modifier.costToUnlock))
        {
            return false;
        }

        progress.UnlockModifier(modifier);
        GameServices.SaveGame();
        ModifierUnlocked?.Invoke(modifier);
        return true;
    }

    private void PlayerHitCollectible(Collider2D collider)
    {
        var coin = collider.GameObject.GetComponent<Coin>();
        if (coin is null)
        {
            return;
        }

        run.CountSoul(coin.type);
        SoulCollected?.Invoke();
        StartTask(coin.CollectAnimation());
    }

    private void PlayerJumped()
    {
        run.CountJump(player is { isInverted: true });
        TraceInput(RunInput.Jump);
        if (player is not null)
        {
            Trace.Mix(player.Transform.Position.Y);
        }
    }

    private void ZoomOut() => Frame(zoomOutFactor, 0f, 0f, zoomOutDuration);

    // The camera's zoom and move run side by side as tasks of the controller; nothing waits for them.
    private void Frame(float size, float x, float y, float duration)
    {
        if (cameraController is not null)
        {
            StartTask(cameraController.Zoom(size, duration));
            StartTask(cameraController.Move(x, y, duration));
        }
    }

    // The blink-in that nothing waits for.
    private void BlinkOn()
    {
        if (playerVisual is not null)
        {
            StartTask(playerVisual.BlinkOn());
        }
    }

    // A beginner who dies in the tutorial meets it again in the next life and the next run, so it counts as completed
    // only once the runner is past its end.
    private void CheckTutorialCrossed()
    {
        if (spawner is null || player is null)
        {
            return;
        }

        var x = player.Transform.Position.X;
        var blocks = spawner.SpawnedBlocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].BlockType == BlockType.Tutorial && blocks[i].Bounds.Max.X <= x)
            {
                progress.HasCompletedTutorial = true;
                TutorialCompleted?.Invoke();
                return;
            }
        }
    }

    /// <summary>
    /// Lays the tutorial again for the next run from the title: the player asked to play it again. Ignored while a run
    /// is under way or ending, where the track belongs to that run.
    /// </summary>
    public bool ReplayTutorial()
    {
        if (isPlaying || IsEndingLife || continueOffered || continuing)
        {
            return false;
        }

        progress.HasCompletedTutorial = false;
        spawner?.Setup(true);
        GameServices.SaveGame();
        return true;
    }

    private void SetMusicLevel(float level) => gameMusicEmmiter?.SetParameter(SoundDesign.LevelParameter, level);

    private void OnGameLoaded()
    {
        HasLoadedProgress = true;

        // Progress can land during a run (a save that found the cloud ahead, a slow load): the track under the runner
        // belongs to that run, and the next run is laid from the record as it then stands.
        if (!(isPlaying || IsEndingLife || continueOffered || continuing) && replay is null)
        {
            spawner?.Setup(!progress.HasCompletedTutorial);
        }
        Scene.FindObjectOfType<RankingPanel>()?.Refresh(true);
    }
}
