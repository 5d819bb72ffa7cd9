using Flipside.Engine;

namespace Flipside;

/// <summary>
/// Owns a run from the title screen to the game-over screen: grows the run record every running frame and ticks the
/// scroller, the runner and the spawner in that order; steps the speed along the progression; plays the end-of-life
/// sequence; carries out continues, restarts and abandoned runs; folds a finished run into the progress record exactly
/// once, posts the score and saves. It also serves the back key through a stack of callbacks that the screens push and pop.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>Metres per world unit.</summary>
    public const float RunScaleFactor = 0.7f;

    private readonly Stack<Action> returnCallbacks = new();
    private readonly Action endGameCallback;
    private readonly Action restartGameCallback;
    private readonly Action<Collider2D> playerHitObstacleHandler;
    private readonly Action<Collider2D> playerHitCollectibleHandler;
    private readonly Action playerJumpedHandler;
    private readonly Action blockDestroyedHandler;
    private readonly Action gameLoadedHandler;

    private GameInfo progress = null!;
    private RunInfo run;
    private GameScroller? scroller;
    private BlockSpawner? spawner;
    private RunnerController2D? player;
    private CameraController? cameraController;
    private PlayerVisualController? playerVisual;
    private ColorMixer? colorMixer;
    private FrameTask? endOfLife;
    private FrameTask? restartTask;
    private bool continueOffered;
    private bool runFolded;
    private bool continuing;
    private float speedIncrementTime;
    private float pausedTimespan;
    private float pauseTime;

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

    /// <summary>Creates the controller with its default settings.</summary>
    public GameController()
    {
        endGameCallback = EndGame;
        restartGameCallback = RestartGame;
        playerHitObstacleHandler = PlayerHitObstacle;
        playerHitCollectibleHandler = PlayerHitCollectible;
        playerJumpedHandler = PlayerJumped;
        blockDestroyedHandler = IncrementSpeed;
        gameLoadedHandler = OnGameLoaded;
    }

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
    public float speedScale { get; private set; }

    /// <summary>An end-of-life sequence is under way.</summary>
    public bool IsEndingLife => endOfLife is { IsRunning: true };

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

        GameServices.GameLoaded += gameLoadedHandler;
        GameServices.Setup(_ => GameServices.LoadGame());
    }

    /// <inheritdoc />
    protected override void Start()
    {
        colorMixer = Scene.FindObjectOfType<ColorMixer>();
        if (player is not null)
        {
            player.HitObstacle += playerHitObstacleHandler;
            player.HitCollectible += playerHitCollectibleHandler;
            player.Jumped += playerJumpedHandler;
            if (modifiers.Length > 0)
            {
                player.ApplyModifier(modifiers[0]);
            }
        }

        if (spawner is not null)
        {
            spawner.BlockDestroyed += blockDestroyedHandler;
        }

        if (scroller is not null)
        {
            scroller.rollSpeed = 0f;
        }

        if (cameraController is not null && player is not null)
        {
            var p = player.Transform.Position;
            StartTask(cameraController.Zoom(zoomInFactor, 0f));
            StartTask(cameraController.Move(p.X, p.Y, 0f));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        GameServices.GameLoaded -= gameLoadedHandler;
        if (player is not null)
        {
            player.HitObstacle -= playerHitObstacleHandler;
            player.HitCollectible -= playerHitCollectibleHandler;
            player.Jumped -= playerJumpedHandler;
        }

        if (spawner is not null)
        {
            spawner.BlockDestroyed -= blockDestroyedHandler;
        }

        if (GameInfo.GameInstance == progress)
        {
            GameInfo.GameInstance = null;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The back key wins the frame: whatever it opens or closes, the run does not advance under it.
        if (Scene.Input.GetKeyDown(Key.Escape) && !isBlockingReturnCallback && returnCallbacks.Count > 0)
        {
            returnCallbacks.Peek()();
            return;
        }

        if (!isPlaying || isPaused)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var inverted = player is { isInverted: true };
        var metres = currentSpeed * RunScaleFactor * dt;
        if (inverted)
        {
            run.InvertedRunDistance += metres;
            run.InvertedPlayedTime += dt;
        }
        else
        {
            run.RegularRunDistance += metres;
            run.RegularPlayedTime += dt;
        }

        DistanceTraveledUpdated?.Invoke(run.RoundedRunDistance);

        scroller?.Tick(dt);
        player?.Tick(dt);
        spawner?.Tick(dt);
    }

    /// <summary>Starts a run; restarted is true when it follows the previous run without the title screen.</summary>
    public void StartGame(bool restarted)
    {
        GameAnalytics.GameStarted(restarted);
        SetMusicLevel(1f);
        run.Clear();
        runFolded = false;
        continueOffered = false;
        continuing = false;

        isPlaying = true;
        isPaused = false;
        speedScale = 0f;
        speedIncrementTime = Time.SinceLoad;

        // A pause of the previous run may not have met a speed step since; its seconds must not count against this one.
        pausedTimespan = 0f;
        hasExtraLife = true;

        player?.Revive();
        if (spawner is not null)
        {
            spawner.colorMixBlockSpawnTime = Time.SinceLoad;
        }

        GameStarted?.Invoke();
        IncrementSpeed(true);
        ZoomOut();
        playerVisual?.StartGame();
    }

    /// <summary>Takes a speed step and marks the tutorial as played.</summary>
    public void IncrementSpeed() => IncrementSpeed(true);

    /// <summary>Takes a speed step: the progression advances by the running seconds since the last step, pauses left out.</summary>
    public void IncrementSpeed(bool completeTutorial)
    {
        if (isPlaying && completeTutorial)
        {
            progress.HasCompletedTutorial = true;
        }

        var now = Time.SinceLoad;
        speedScale = MathF.Min(1f, speedScale + ((now - speedIncrementTime - pausedTimespan) / secondsUntilMaxSpeed));
        speedIncrementTime = now;
        pausedTimespan = 0f;
        UpdateSpeed();
    }

    /// <summary>Sets the running speed from the progression value and the runner's character.</summary>
    public void UpdateSpeed()
    {
        var f = progressionCurve?.Evaluate(speedScale) ?? speedScale;
        var t = Math.Clamp(f, 0f, 1f);
        var modifier = player?.modifier;
        var a = initialSpeed * (modifier?.initialSpeedMultiplier ?? 1f);
        var b = maxSpeed * (modifier?.maxSpeedMultiplier ?? 1f);
        currentSpeed = a + ((b - a) * t);

        if (scroller is not null)
        {
            scroller.rollSpeed = currentSpeed;
        }

        // A jump lasts as long as the world needs to scroll the jump distance; no speed, no new jump physics.
        if (player is not null && currentSpeed > 0f)
        {
            player.TimeToJumpApex = playerJumpDistance * 0.5f / currentSpeed;
        }

        playerVisual?.UpdateSpeed();
    }

    /// <summary>Freezes the run; ignored when no run is under way or it is already frozen.</summary>
    public void PauseGame()
    {
        // A second pause would restart the pause clock and let the first paused seconds count as running.
        if (!isPlaying || isPaused)
        {
            return;
        }

        isPaused = true;
        playerVisual?.StopGame();
        pauseTime = Time.SinceLoad;
        currentSpeed = 0f;
        if (scroller is not null)
        {
            scroller.rollSpeed = 0f;
        }

        if (player is not null)
        {
            player.isDead = true;
        }
    }

    /// <summary>Unfreezes the run; ignored when it is not frozen.</summary>
    public void ResumeGame()
    {
        // Resuming what is not frozen would count a stale pause clock and wake a runner that is dead or rewinding.
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        playerVisual?.StartGame();
        pausedTimespan += Time.SinceLoad - pauseTime;
        if (player is not null)
        {
            player.isDead = false;
        }

        UpdateSpeed();
    }

    /// <summary>Abandons the run from the pause menu; with restart a new run follows, otherwise the run ends.</summary>
    public void CancelGame(bool restart)
    {
        // Only a run under way can be abandoned, and only once: a second rewind would fold and restart twice.
        if (!isPlaying || IsEndingLife)
        {
            return;
        }

        run.WasCanceledByPlayer = true;
        endOfLife = StartTask(EndGameEffect(restart ? restartGameCallback : endGameCallback));
    }

    /// <summary>
    /// Continues the run after its first death. Paid with souls unless fromVideoAd; returns false and changes nothing when the
    /// balance is short or no continue is on offer.
    /// </summary>
    public bool ContinueGame(bool fromVideoAd)
    {
        if (!continueOffered)
        {
            return false;
        }

        if (!fromVideoAd)
        {
            if (!progress.ConsumeSouls(ContinueGameSoulsCost))
            {
                return false;
            }

            GameServices.SaveGame();
        }

        StartTask(ContinueGameCoroutine(fromVideoAd));
        return true;
    }

    /// <summary>The continue itself; the screens start it with true after a rewarded video was watched.</summary>
    public IEnumerator<Wait> ContinueGameCoroutine(bool fromVideoAd)
    {
        // Only the offer of a first death can be taken, and only once.
        if (!continueOffered)
        {
            yield break;
        }

        continueOffered = false;
        continuing = true;
        SetMusicLevel(1f);
        speedIncrementTime = Time.SinceLoad;

        // Seconds paused in the lost life were spent before this clock restart; left in, they would be taken off the
        // blink-in's seconds and could even push the progression backwards.
        pausedTimespan = 0f;
        speedScale *= 0.5f;
        hasExtraLife = false;
        run.ExtraLife = fromVideoAd ? RunInfo.ExtraLifeType.VideoAd : RunInfo.ExtraLifeType.Souls;
        GameAnalytics.GameContinued(fromVideoAd);
        GameContinued?.Invoke(fromVideoAd);
        if (playerVisual is not null)
        {
            yield return Wait.For(playerVisual.BlinkOn());
        }

        // The run was ended meanwhile (the game is closing).
        if (!continuing)
        {
            yield break;
        }

        continuing = false;
        isPlaying = true;
        player?.Revive();
        IncrementSpeed(true);
        ZoomOut();
        playerVisual?.StartGame();
    }

    /// <summary>Ends the run: reports it, folds it into the progress record, posts the score, saves and raises <see cref="GameOver"/>.</summary>
    public void EndGame()
    {
        // Nothing to count under a whole metre; a run that was already folded has already ended; and a run that is
        // under way or being continued has not ended yet.
        if (run.RoundedRunDistance == 0 || runFolded || isPlaying || continuing)
        {
            return;
        }

        continueOffered = false;
        GameAnalytics.GameEnded(run);
        FoldRun();
        GameServices.ReportScore(run.RoundedRunDistance, GameServiceIds.leaderboard_longest_run);
        GameServices.SaveGame();
        if (playerVisual is not null)
        {
            StartTask(playerVisual.BlinkOn());
        }

        GameOver?.Invoke(run.WasCanceledByPlayer);
    }

    /// <summary>Folds the run (unless it was folded already) and starts a new one after a short blink.</summary>
    public void RestartGame()
    {
        // A second press while the first restart still blinks in would start two runs.
        if (run.RoundedRunDistance == 0 || restartTask is { IsRunning: true })
        {
            return;
        }

        continueOffered = false;
        restartTask = StartTask(RestartGameCoroutine());
    }

    /// <summary>
    /// Ends a run that has not ended yet (running, paused, in the rewind of a death or of the pause menu, on the continue
    /// offer or in a continue's blink-in) at once, as abandoned: it is folded, posted and saved as the pause menu's home
    /// button would, without the rewind. For a game that is closing; nothing to do at the title or after the run ended.
    /// </summary>
    public void AbandonRun()
    {
        var underWay = isPlaying || IsEndingLife || continueOffered || continuing;
        if (!underWay || runFolded)
        {
            return;
        }

        StopTask(endOfLife);
        if (isPlaying)
        {
            StopLife();
        }

        run.WasCanceledByPlayer = true;
        continueOffered = false;
        continuing = false;
        isPaused = false;
        EndGame();
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => AbandonRun();

    /// <summary>Buys the character applied to the runner; false, changing nothing, when the balance is short.</summary>
    public bool UnlockSelectedModifier()
    {
        var modifier = player?.modifier;
        if (modifier is null || !progress.ConsumeSouls(modifier.costToUnlock))
        {
            return false;
        }

        progress.UnlockModifier(modifier);
        GameServices.SaveGame();
        ModifierUnlocked?.Invoke(modifier);
        return true;
    }

    private void PlayerHitObstacle(Collider2D collider)
    {
        // One end-of-life sequence per life: further hits of the same frame or of the rewind change nothing.
        if (!isPlaying || IsEndingLife)
        {
            return;
        }

        run.KillingBlock = collider.GameObject.GetComponentInParent<Block>(true);
        endOfLife = StartTask(EndGameEffect(null));
        playerVisual?.StopGame();
    }

    private void PlayerHitCollectible(Collider2D collider)
    {
        var coin = collider.GameObject.GetComponent<Coin>();
        if (coin is null)
        {
            return;
        }

        if (coin.type == Coin.CoinType.Light)
        {
            run.LightSouls++;
        }
        else
        {
            run.DarkSouls++;
        }

        SoulCollected?.Invoke();
        StartTask(coin.CollectAnimation());
    }

    private void PlayerJumped()
    {
        if (player is { isInverted: true })
        {
            run.InvertedJumps++;
        }
        else
        {
            run.RegularJumps++;
        }
    }

    // The first step of a life's end: the world stops and the record takes what the death leaves behind.
    private void StopLife()
    {
        isPlaying = false;
        currentSpeed = 0f;
        if (scroller is not null)
        {
            scroller.rollSpeed = 0f;
        }

        if (player is not null)
        {
            player.isDead = true;
        }

        var modifier = player?.modifier;
        run.SoulMultiplier = modifier?.coinMultiplier ?? 1f;
        run.IsInvertedDeath = player is { isInverted: true };
        run.ColorPalette = colorMixer?.currentPalette;
        run.CharacterModifier = modifier;
        if (hasExtraLife)
        {
            run.PartialRegularRunDistance = run.RegularRunDistance;
            run.PartialInvertedRunDistance = run.InvertedRunDistance;
        }
    }

    private IEnumerator<Wait> EndGameEffect(Action? callback)
    {
        StopLife();
        SetMusicLevel(-1f);
        if (playerVisual is not null)
        {
            yield return Wait.For(playerVisual.BlinkOff());
        }

        player?.Reset();
        if (cameraController is not null && player is not null)
        {
            var local = player.Transform.LocalPosition;
            StartTask(cameraController.Zoom(zoomInFactor, zoomInDuration));
            StartTask(cameraController.Move(local.X, local.Y, zoomInDuration));
        }

        var resetPosition = spawner?.BeginReset(!progress.HasCompletedTutorial) ?? 0f;
        if (scroller is not null)
        {
            yield return Wait.For(scroller.AnimatedReset(resetPosition));
        }

        spawner?.EndReset();
        scroller?.Reset();

        // A life under a whole metre has nothing to fold, score or continue, and EndGame and RestartGame would ignore it,
        // leaving the screens waiting: a restart starts the new run at once, anything else goes back to the title.
        if (run.RoundedRunDistance == 0)
        {
            if (callback == restartGameCallback)
            {
                restartTask = StartTask(RestartGameCoroutine());
            }
            else
            {
                ReturnToTitle();
            }

            yield break;
        }

        if (callback is not null)
        {
            if (playerVisual is not null)
            {
                StartTask(playerVisual.BlinkOn());
            }

            callback();
        }
        else if (hasExtraLife)
        {
            continueOffered = true;
            ContinueRequested?.Invoke(run.RoundedRunDistance);
        }
        else
        {
            EndGame();
        }
    }

    private IEnumerator<Wait> RestartGameCoroutine()
    {
        if (run.RoundedRunDistance > 0)
        {
            // The final score screen restarts a run that EndGame has already folded; folding it again would count it twice.
            if (!runFolded)
            {
                FoldRun();
            }

            GameServices.ReportScore(run.RoundedRunDistance, GameServiceIds.leaderboard_longest_run);
            GameServices.SaveGame();
        }

        if (playerVisual is not null)
        {
            yield return Wait.For(playerVisual.BlinkOn());
        }

        playerVisual?.StartGame();
        StartGame(true);
    }

    private void ReturnToTitle()
    {
        continueOffered = false;
        isPaused = false;
        if (playerVisual is not null)
        {
            StartTask(playerVisual.BlinkOn());
        }

        GameOver?.Invoke(true);
    }

    private void FoldRun()
    {
        runFolded = true;
        progress.ApplyRun(run);
    }

    private void ZoomOut()
    {
        if (cameraController is null)
        {
            return;
        }

        StartTask(cameraController.Zoom(zoomOutFactor, zoomOutDuration));
        StartTask(cameraController.Move(0f, 0f, zoomOutDuration));
    }

    private void SetMusicLevel(float level) => gameMusicEmmiter?.SetParameter("Level", level);

    private void OnGameLoaded()
    {
        spawner?.Setup(!progress.HasCompletedTutorial);
        Scene.FindObjectOfType<RankingPanel>()?.Refresh(true);
    }
}
