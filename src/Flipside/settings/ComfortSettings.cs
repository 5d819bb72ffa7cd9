using Flipside.Engine;
using Flipside.Look;
using Flipside.Run;

namespace Flipside.Settings;

/// <summary>
/// The player's comfort options: an assist that slows the whole game down, calmer visuals (no flashes, no zooms or
/// pulses) and the high-contrast colours. Every option is off by default and leaves the game as it is while off. A
/// change is remembered in the preferences store at once and raised through <see cref="Changed"/>, so whatever it
/// affects applies it before the next frame.
/// </summary>
public sealed class ComfortSettings : Component
{
    /// <summary>Preferences key: the assist speed (1, 0.8 or 0.6).</summary>
    public const string AssistKey = "AssistSpeed";

    /// <summary>Preferences key: 1 when flashes and glow pulses are off.</summary>
    public const string ReduceFlashingKey = "ReduceFlashing";

    /// <summary>Preferences key: 1 when zooms, pulses and slides are off.</summary>
    public const string ReduceMotionKey = "ReduceMotion";

    /// <summary>Preferences key: 1 for the high-contrast palettes.</summary>
    public const string HighContrastKey = "HighContrast";

    /// <summary>Material parameter: 1 holds the shaders' glow pulses still.</summary>
    public const string CalmParameter = "_Calm";

    /// <summary>The shortest palette blend while flashing is reduced, in seconds.</summary>
    public const float CalmBlendSeconds = 3f;

    /// <summary>The assist speeds offered, full speed first.</summary>
    public static readonly float[] AssistSpeeds = [1f, 0.8f, 0.6f];

    private GameController? game;
    private float runAssist = 1f;

    /// <summary>The folder of the high-contrast palettes, inside the palettes' folder.</summary>
    public const string HighContrastFolder = "high-contrast";

    /// <summary>Material parameter: 1 draws the obstacles solid inside a thick dark outline.</summary>
    public const string OutlineParameter = "_Outline";

    /// <summary>The high-contrast palettes, used alone while <see cref="HighContrast"/> is on.</summary>
    public ColorPalette[] highContrastPalettes = [];

    private ColorPalette[]? standardPalettes;

    /// <summary>Where the choices are kept; none keeps them for this session only.</summary>
    public PreferencesStore? preferences;

    /// <summary>Raised after the player changed an option.</summary>
    public event Action? Changed;

    /// <summary>The pace of the game while assisted: 1 is full speed.</summary>
    public float AssistSpeed { get; private set; } = 1f;

    /// <summary>No glow pulses or flashes, slow palette blends, the death effect without its burst.</summary>
    public bool ReduceFlashing { get; private set; }

    /// <summary>Cuts or fades instead of camera zooms, no interface pulses, side screens fade instead of sliding.</summary>
    public bool ReduceMotion { get; private set; }

    /// <summary>The high-contrast palettes, used alone.</summary>
    public bool HighContrast { get; private set; }

    /// <summary>The slowest assist speed in force at any time during the current (or last) run; 1 when it ran at full speed.</summary>
    public float RunAssistSpeed => runAssist;

    /// <summary>Whether the current (or last) run was played with the assist at any moment.</summary>
    public bool RunWasAssisted => runAssist < 1f;

    /// <summary>How fast game time passes against the wall clock now: the assist speed while a run is under way, else 1.</summary>
    public float TimeScale => game is { isPlaying: true } ? AssistSpeed : 1f;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (preferences is null)
        {
            return;
        }

        var stored = preferences.GetFloat(AssistKey, 1f);
        AssistSpeed = Array.IndexOf(AssistSpeeds, stored) >= 0 ? stored : 1f;
        ReduceFlashing = DisplaySettings.Stored(preferences, ReduceFlashingKey, false);
        ReduceMotion = DisplaySettings.Stored(preferences, ReduceMotionKey, false);
        HighContrast = DisplaySettings.Stored(preferences, HighContrastKey, false);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        game = Scene.FindObjectOfType<GameController>();
        game?.GameStarted += OnGameStarted;
        Apply();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => game?.GameStarted -= OnGameStarted;

    /// <summary>Sets the assist speed (one of <see cref="AssistSpeeds"/>; anything else is refused) and remembers it.</summary>
    public bool SetAssistSpeed(float speed)
    {
        if (Array.IndexOf(AssistSpeeds, speed) < 0)
        {
            return false;
        }

        if (speed == AssistSpeed)
        {
            return true;
        }

        AssistSpeed = speed;

        // A run slowed down part of the way is an assisted run.
        if (game is { isPlaying: true })
        {
            runAssist = MathF.Min(runAssist, speed);
        }

        Remember(AssistKey, speed);
        return true;
    }

    /// <summary>The next assist speed after the current one, wrapping round (for a chooser's arrows).</summary>
    public void StepAssist(int direction)
    {
        var i = Array.IndexOf(AssistSpeeds, AssistSpeed);
        var n = AssistSpeeds.Length;
        SetAssistSpeed(AssistSpeeds[(((i + direction) % n) + n) % n]);
    }

    /// <summary>Switches reduce flashing and remembers it.</summary>
    public void SetReduceFlashing(bool on)
    {
        if (on != ReduceFlashing)
        {
            ReduceFlashing = on;
            Remember(ReduceFlashingKey, on ? 1f : 0f);
        }
    }

    /// <summary>Switches reduce motion and remembers it.</summary>
    public void SetReduceMotion(bool on)
    {
        if (on != ReduceMotion)
        {
            ReduceMotion = on;
            Remember(ReduceMotionKey, on ? 1f : 0f);
        }
    }

    /// <summary>Switches the high-contrast colours and remembers it.</summary>
    public void SetHighContrast(bool on)
    {
        if (on != HighContrast)
        {
            HighContrast = on;
            Remember(HighContrastKey, on ? 1f : 0f);
        }
    }

    private void OnGameStarted() => runAssist = AssistSpeed;

    private void Remember(string key, float value)
    {
        if (preferences is not null)
        {
            preferences.SetFloat(key, value);
            try
            {
                preferences.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The option still applies now; only its memory for the next start is lost.
                Log.Warning($"Could not remember the comfort options in {preferences.FilePath}: {e.Message}");
            }
        }

        Apply();
        Changed?.Invoke();
    }

    // Hands the options to what they change. With every option off each of these is at its default.
    private void Apply()
    {
        if (Scene.FindObjectOfType<FeelEffects>() is { } feel)
        {
            feel.settings.ReduceFlashing = ReduceFlashing;
            feel.settings.ReduceMotion = ReduceMotion;
        }

        if (Scene.FindObjectOfType<ColorMixer>() is { } mixer)
        {
            mixer.minimumBlendTime = ReduceFlashing ? CalmBlendSeconds : 0f;
            var calm = ReduceFlashing ? 1f : 0f;
            mixer.characterMaterial?.SetFloat(CalmParameter, calm);
            mixer.obstacleMaterial?.SetFloat(CalmParameter, calm);
            mixer.coinMaterial?.SetFloat(CalmParameter, calm);
            mixer.obstacleMaterial?.SetFloat(OutlineParameter, HighContrast ? 1f : 0f);

            // Only a change of the option touches the set, so with it off the palettes (and the draws) stay as they were.
            standardPalettes ??= mixer.palettes;
            if (highContrastPalettes.Length > 0)
            {
                mixer.UsePalettes(HighContrast ? highContrastPalettes : standardPalettes);
            }
        }

        Scene.FindObjectOfType<PlayerVisualController>()?.steadyGlow = ReduceFlashing;
        if (Scene.FindObjectOfType<PlayerVisualController>() is { } visuals)
        {
            visuals.UpdateSpeed();
        }

        Scene.FindObjectOfType<CameraController>()?.cut = ReduceMotion;
    }
}
