using System.Numerics;
using Flipside.Engine;
using Flipside.Run;

namespace Flipside.UI;

/// <summary>
/// The interface camera's moves between the screens that lie beside one another (the main menu at x = 0, the options,
/// the screens beyond them), the runner preview's blink around them, and the background tint behind them.
/// </summary>
public sealed class ScreenSlide
{
    private readonly GameHUD hud;
    private int moves;
    private int generation;

    /// <summary>A slide for the interface component's camera.</summary>
    public ScreenSlide(GameHUD hud) => this.hud = hud ?? throw new ArgumentNullException(nameof(hud));

    /// <summary>The screen beyond the options that is open, if any; the camera rests on it.</summary>
    public RectElement? Beyond { get; set; }

    /// <summary>The camera's x that shows a screen: the left edge of its panel on the canvas.</summary>
    public static float ScreenX(RectElement panel) => (panel ?? throw new ArgumentNullException(nameof(panel))).Rect.X;

    /// <summary>Slides the camera from one x to another, then fades a panel out when one is given.</summary>
    public IEnumerator<Wait> Move(float initial, float final, RectElement? panelToFade) => MoveAs(++generation, initial, final, panelToFade);

    /// <summary>
    /// A move with the runner preview: leaving the main menu (fadeOn false) the runner blinks out before the camera
    /// slides; coming back (fadeOn true) it blinks in after.
    /// </summary>
    public IEnumerator<Wait> FadePlayerAndMove(float initial, float final, RectElement? panelToFade, bool fadeOn)
    {
        var mine = ++generation;
        moves++;
        try
        {
            if (!fadeOn && hud.playerVisualController is { } runner)
            {
                yield return Wait.For(hud.StartTask(runner.BlinkOff()));
            }

            if (mine != generation)
            {
                yield break;
            }

            yield return Wait.For(hud.StartTask(MoveAs(mine, initial, final, panelToFade)));
        }
        finally
        {
            moves--;
        }

        if (fadeOn && hud.playerVisualController is { } preview && mine == generation)
        {
            yield return Wait.For(hud.StartTask(preview.BlinkOn()));
        }
    }

    /// <summary>Fades the background tint from one colour to another over the screen-move time.</summary>
    public IEnumerator<Wait> Tint(Color initialColor, Color finalColor)
    {
        var bg = hud.BG;
        return TweenCoroutine.Tween(initialColor, finalColor, hud.tweenCameraDuration, Ease.QuadInOut, t => bg.Color = t.Value);
    }

    /// <summary>A side screen stays in view when the window changes shape under it (the screens' x follow its width).</summary>
    public void Follow(RectElement options)
    {
        if (moves != 0)
        {
            return;
        }

        var x = ScreenX(Beyond ?? options);
        var camera = hud.UICamera.Transform;
        var p = camera.Position;
        if (p.X != x)
        {
            camera.Position = new Vector3(x, p.Y, p.Z);
        }
    }

    // A newer move supersedes one under way (a screen closed while it still slid in): the older one stops writing the
    // camera and leaves its panel alone, and the newer one starts from where the camera is.
    private IEnumerator<Wait> MoveAs(int mine, float initial, float final, RectElement? panelToFade)
    {
        var camera = hud.UICamera.Transform;
        var from = moves > 0 ? camera.Position.X : initial;
        moves++;
        try
        {
            // Without motion the view cuts to the screen, which fades in on its own.
            if (hud.ReduceMotion)
            {
                var p = camera.Position;
                camera.Position = new Vector3(final, p.Y, p.Z);
                yield return Wait.Seconds(GameHUD.MenuFadeSeconds);
            }
            else
            {
                yield return Wait.For(TweenCoroutine.Tween(from, final, hud.tweenCameraDuration, Ease.QuadInOut, t =>
                {
                    if (mine == generation)
                    {
                        var p = camera.Position;
                        camera.Position = new Vector3(t.Value, p.Y, p.Z);
                    }
                }));
            }
        }
        finally
        {
            moves--;
        }

        if (panelToFade is not null && mine == generation)
        {
            hud.FadePanel(panelToFade, false, GameHUD.MenuFadeSeconds);
        }
    }
}
