using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// "Jump!" beside the runner, on its side of the track, the moment a tutorial cue says so: it pops in and fades over
/// <see cref="ShowSeconds"/>. With reduce motion on it shows standing still.
/// </summary>
public sealed class JumpCueDisplay : Component
{
    /// <summary>Term of the cue's word.</summary>
    public const string JumpNowTerm = "TUTORIAL/JUMP_NOW";

    /// <summary>Seconds the word stays.</summary>
    public const float ShowSeconds = 0.7f;

    /// <summary>Where the word stands from the screen's centre, above the runner on the regular side (y is mirrored below).</summary>
    public static readonly Vector2 Offset = new(-352f, -135f);

    private ComfortSettings? comfort;
    private GameController? game;
    private float shownFor = -1f;

    /// <summary>The word's text; hidden between cues.</summary>
    public Text? word;

    /// <summary>"Jump!" was shown; the argument is the side (1 above the track, −1 below).</summary>
    public event Action<float>? Shown;

    /// <summary>The word is on screen.</summary>
    public bool IsShowing => shownFor >= 0f;

    /// <inheritdoc />
    protected override void Start()
    {
        comfort = Scene.FindObjectOfType<ComfortSettings>();
        game = Scene.FindObjectOfType<GameController>();
        if (shownFor < 0f)
        {
            word?.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the word on a side of the track.</summary>
    public void Show(float side)
    {
        if (word is null)
        {
            return;
        }

        word.Value = Localization.GetTranslation(JumpNowTerm);
        Localization.ApplyFont(word);
        if (word.GetComponent<RectElement>() is { } rect)
        {
            PortraitLayout.MoveOnWorld(rect, new Vector2(Offset.X, side < 0f ? -Offset.Y : Offset.Y));
        }

        shownFor = 0f;
        word.GameObject.SetActive(true);
        Animate();
        Shown?.Invoke(side);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (shownFor < 0f || word is null)
        {
            return;
        }

        // A cue is for the moment it was given: a pause or a death takes it away.
        shownFor += Time.DeltaTime;
        if (shownFor >= ShowSeconds || game is { isPlaying: false } or { isPaused: true })
        {
            shownFor = -1f;
            word.GameObject.SetActive(false);
            return;
        }

        Animate();
    }

    private void Animate()
    {
        if (word is null)
        {
            return;
        }

        var t = Math.Clamp(shownFor / ShowSeconds, 0f, 1f);
        var still = comfort is { ReduceMotion: true };
        var scale = still ? 1f : 1f + (0.5f * (1f - Ease.CubicOut(Math.Clamp(t * 4f, 0f, 1f))));
        word.Transform.LocalScale = new Vector3(scale, scale, 1f);
        word.Color = word.Color.WithAlpha(1f - Math.Clamp((t - 0.6f) / 0.4f, 0f, 1f));
    }
}
