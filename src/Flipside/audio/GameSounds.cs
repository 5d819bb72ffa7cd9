using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;
using Flipside.Souls;

namespace Flipside.Audio;

/// <summary>
/// The sound of the run: the jump of each side, the souls (climbing in pitch through a quick row of them), the death,
/// the continue, an unlock, the crossfade between the menu's music and the run's, the run music's intensity, which
/// follows the speed, and the music's colour on the inverted side, where it sounds as if heard through the track, and
/// under the pause menu, where it waits muffled.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>Souls picked up closer together than this climb the scale.</summary>
    public const float SoulRowSeconds = 0.35f;

    /// <summary>The share of the speed progression at which the run music's drive begins to come in, and where it is full.</summary>
    public const float DriveFrom = 0.3f;

    /// <summary>Where the drive is at full level.</summary>
    public const float DriveFull = 0.8f;

    /// <summary>The music bus's low-pass cutoff while the runner runs on the inverted side, Hz: heard through the track, the beat still driving.</summary>
    public const float InvertedMusicCutoffHz = 2000f;

    /// <summary>The music bus's low-pass cutoff while the pause menu holds the run, Hz: the music waits, muffled.</summary>
    public const float PausedMusicCutoffHz = 1200f;

    /// <summary>Each jump is pitched up or down by up to this share at random, so a run of jumps never sounds mechanical.</summary>
    public const float JumpPitchSpread = 0.03f;

    /// <summary>
    /// Semitones above the chimes' A of a minor pentatonic scale, the music's own: a row of souls plays a rising tune
    /// that fits every chord of it.
    /// </summary>
    public static readonly int[] SoulRowSteps = [0, 3, 5, 7, 10, 12, 15, 17];

    private readonly Action jumpedHandler;
    private readonly Action<Collider2D> hitCollectibleHandler;
    private readonly Action<Collider2D> hitObstacleHandler;
    private readonly Action gameStartedHandler;
    private readonly Action<bool> gameOverHandler;
    private readonly Action<bool> gameContinuedHandler;
    private readonly Action<CharacterModifier> unlockedHandler;
    private AudioSystem? audio;
    private AudioBus? musicBus;
    private GameController? controller;
    private RunnerController2D? runner;
    private float lastSoulTime = float.NegativeInfinity;
    private int soulRow;
    private bool lifeEnded;
    private float intensity = float.NaN;
    private float side = float.NaN;

    // Its own generator, so that the sound never moves the shared one that lays the track.
    private uint variation = 0x2545F491;

    /// <summary>The music of the title and the screens between runs.</summary>
    public AudioEventEmitter? menuMusic;

    /// <summary>The music of the run (the run controller steers its "Level").</summary>
    public AudioEventEmitter? gameMusic;

    /// <summary>Joins nothing until the scene is built.</summary>
    public GameSounds()
    {
        jumpedHandler = OnJumped;
        hitCollectibleHandler = OnHitCollectible;
        hitObstacleHandler = OnHitObstacle;
        gameStartedHandler = OnGameStarted;
        gameOverHandler = OnGameOver;
        gameContinuedHandler = OnGameContinued;
        unlockedHandler = OnUnlocked;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        audio = Scene.FindObjectOfType<AudioSystem>(includeInactive: true);
        musicBus = audio?.Mixer.GetBus(AudioMixer.MusicBus);

        // No drive until a run has speed: an unset parameter would count as full.
        intensity = -1f;
        gameMusic?.SetParameter(SoundDesign.IntensityParameter, intensity);
        controller = Scene.FindObjectOfType<GameController>(includeInactive: true);
        runner = Scene.FindObjectOfType<RunnerController2D>(includeInactive: true);
        if (runner is not null)
        {
            runner.Jumped += jumpedHandler;
            runner.HitCollectible += hitCollectibleHandler;
            runner.HitObstacle += hitObstacleHandler;
        }

        if (controller is not null)
        {
            controller.GameStarted += gameStartedHandler;
            controller.GameOver += gameOverHandler;
            controller.GameContinued += gameContinuedHandler;
            controller.ModifierUnlocked += unlockedHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (runner is not null)
        {
            runner.Jumped -= jumpedHandler;
            runner.HitCollectible -= hitCollectibleHandler;
            runner.HitObstacle -= hitObstacleHandler;
        }

        if (controller is not null)
        {
            controller.GameStarted -= gameStartedHandler;
            controller.GameOver -= gameOverHandler;
            controller.GameContinued -= gameContinuedHandler;
            controller.ModifierUnlocked -= unlockedHandler;
        }
    }

    /// <summary>The run music's intensity for a share of the speed progression: −1 (no drive) up to 1 (full drive).</summary>
    public static float IntensityFor(float speedScale)
    {
        var t = Math.Clamp((speedScale - DriveFrom) / (DriveFull - DriveFrom), 0f, 1f);
        return -1f + (2f * t * t * (3f - (2f * t)));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (gameMusic is null || controller is null)
        {
            return;
        }

        var underneath = controller.isPlaying && runner is { isInverted: true };
        if (musicBus is not null)
        {
            musicBus.LowPassHz = controller.isPaused ? PausedMusicCutoffHz : underneath ? InvertedMusicCutoffHz : AudioBus.OpenCutoffHz;
        }

        var wantedSide = underneath ? -1f : 1f;
        if (wantedSide != side)
        {
            side = wantedSide;
            gameMusic.SetParameter(SoundDesign.SideParameter, side);
        }

        // Small steps are not worth a glide of their own; the ends are always reached.
        var wanted = controller.isPlaying ? IntensityFor(controller.speedScale) : -1f;
        if (!(Math.Abs(wanted - intensity) < 0.02f) || (wanted != intensity && Math.Abs(wanted) == 1f))
        {
            intensity = wanted;
            gameMusic.SetParameter(SoundDesign.IntensityParameter, wanted);
        }
    }

    private void Play(string path, float pitch = 1f) => audio?.PlayOneShot(path, pitch);

    // Raised before the runner moves, so its side is the side it takes off from.
    private void OnJumped() => Play(runner is { isInverted: true } ? SoundEvents.JumpInverted : SoundEvents.Jump, 1f + (JumpPitchSpread * NextVariation()));

    // Uniform in [−1, 1).
    private float NextVariation()
    {
        variation ^= variation << 13;
        variation ^= variation >> 17;
        variation ^= variation << 5;
        return (variation / (float)uint.MaxValue * 2f) - 1f;
    }

    private void OnHitCollectible(Collider2D collider)
    {
        var coin = collider.GameObject.GetComponent<Coin>();
        if (coin is null)
        {
            return;
        }

        var now = Time.SinceLoad;
        soulRow = now - lastSoulTime <= SoulRowSeconds ? Math.Min(soulRow + 1, SoulRowSteps.Length - 1) : 0;
        lastSoulTime = now;
        var pitch = MathF.Pow(2f, SoulRowSteps[soulRow] / 12f);
        Play(coin.type == Coin.CoinType.Light ? SoundEvents.SoulLight : SoundEvents.SoulDark, pitch);
    }

    // The runner reports obstacles only while it runs, and the first one of a life ends it; later hits of the same
    // step change nothing, and neither do they here.
    private void OnHitObstacle(Collider2D collider)
    {
        if (lifeEnded || controller is not { isPlaying: true } and not { IsEndingLife: true })
        {
            return;
        }

        lifeEnded = true;
        Play(SoundEvents.Death);
    }

    private void OnGameStarted()
    {
        lifeEnded = false;
        menuMusic?.Stop();
        gameMusic?.Play();
    }

    private void OnGameContinued(bool fromVideoAd)
    {
        lifeEnded = false;
        Play(SoundEvents.Continue);
    }

    private void OnGameOver(bool canceled)
    {
        gameMusic?.Stop();
        menuMusic?.Play();
    }

    private void OnUnlocked(CharacterModifier modifier) => Play(SoundEvents.Unlock);
}
