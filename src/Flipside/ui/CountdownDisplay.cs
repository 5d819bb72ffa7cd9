using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The lead-in's count in the middle of the in-run display: 3, 2, 1, each with a tick, each popping in and settling over
/// its beat. With reduce motion on the numbers still count, only standing still.
/// </summary>
public sealed class CountdownDisplay : Component
{
    private static readonly string[] Beats = ["0", "1", "2", "3"];

    private GameController? game;
    private ComfortSettings? comfort;
    private Action<int>? beatHandler;

    /// <summary>The number's text; hidden while no lead-in runs.</summary>
    public Text? number;

    /// <inheritdoc />
    protected override void Start()
    {
        game = Scene.FindObjectOfType<GameController>();
        comfort = Scene.FindObjectOfType<ComfortSettings>();
        beatHandler ??= OnBeat;
        game?.CountdownTicked += beatHandler;
        number?.GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (game is not null && beatHandler is not null)
        {
            game.CountdownTicked -= beatHandler;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (number is null || game is null || !number.GameObject.ActiveSelf)
        {
            return;
        }

        // Pops in large and settles within the first third of the beat, then fades a little before the next one.
        var t = Math.Clamp(game.CountdownBeatTime / GameController.CountdownBeatSeconds, 0f, 1f);
        var still = comfort is { ReduceMotion: true };
        var settle = Math.Clamp(t * 3f, 0f, 1f);
        var scale = still ? 1f : 1f + (0.6f * (1f - Ease.CubicOut(settle)));
        number.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var alpha = still ? 1f : 1f - (0.5f * Math.Clamp((t - 0.7f) / 0.3f, 0f, 1f));
        number.Color = number.Color.WithAlpha(alpha);
    }

    private void OnBeat(int beat)
    {
        if (number is null)
        {
            return;
        }

        if (beat <= 0)
        {
            number.GameObject.SetActive(false);
            return;
        }

        number.Value = beat < Beats.Length ? Beats[beat] : beat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.GameObject.SetActive(true);
        LateUpdate();
        Scene.PlaySound(SoundEvents.CountdownTick);
    }
}
