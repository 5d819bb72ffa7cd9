using Flipside.Engine;
using Flipside.UI;

namespace Flipside.Composition;

/// <summary>
/// Plays whole sessions without a player, through the screens as a player would: it taps the real buttons at their place
/// on the screen, so each press goes through the interface's hit test. It starts runs from the main menu, takes the
/// continue with souls when the balance pays for one and declines it otherwise, and from the final score runs again
/// and goes to the main menu in turn. Each tap waits a moment after its screen settles, as a person's would.
/// </summary>
public sealed class AutoplayDriver : Component
{
    private GameHUD? hud;
    private RectElement? waitingOn;
    private float readyAt;
    private bool restartNext = true;

    /// <summary>Seconds a screen is shown before the autoplayer presses one of its buttons.</summary>
    public float reactionDelay = 0.8f;

    /// <summary>Taps made, for tests.</summary>
    public int Taps { get; private set; }

    /// <inheritdoc />
    protected override void Start() => hud = Scene.FindObjectOfType<GameHUD>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (hud is null || hud.IsBlockingClicks)
        {
            return;
        }

        var (screen, button) = Choose(hud);
        if (screen is null || button is null)
        {
            waitingOn = null;
            return;
        }

        if (screen != waitingOn)
        {
            waitingOn = screen;
            readyAt = Time.SinceLoad + reactionDelay;
            return;
        }

        if (Time.SinceLoad < readyAt || button.GetComponent<Button>() is not { IsInteractable: true })
        {
            return;
        }

        // Pushed now, seen by the next step's hit test, exactly like a click of the mouse.
        Scene.Input.PushTap(button.ScreenRect.Center);
        Taps++;
        if (screen == hud.finalScorePanel)
        {
            restartNext = !restartNext;
        }

        waitingOn = null;
    }

    // The screen that waits for a choice now and the button the autoplayer takes on it.
    private (RectElement? Screen, RectElement? Button) Choose(GameHUD h)
    {
        var controller = h.gameController;
        if (Settled(h.extraLifePanel) && h.isExtraLifeTimerActive)
        {
            var canPay = controller.gameInfo.SoulsAvailable >= controller.ContinueGameSoulsCost;
            var name = canPay ? "Continue Souls Button" : "No Thanks Button";
            return (h.extraLifePanel, Find(h.extraLifePanel, name));
        }

        if (Settled(h.finalScorePanel))
        {
            return (h.finalScorePanel, Find(h.finalScorePanel, restartNext ? "Restart Button" : "Home Button"));
        }

        if (Settled(h.mainMenu) && !controller.isPlaying && !controller.IsEndingLife)
        {
            return (h.mainMenu, h.playButton);
        }

        return (null, null);
    }

    private static bool Settled(RectElement panel) =>
        panel.GameObject.ActiveInHierarchy && (panel.GetComponent<CanvasGroup>() is not { } g || (g.Alpha >= 1f && g.Interactable));

    private static RectElement? Find(RectElement panel, string name) => panel.GameObject.FindDescendant(name)?.GetComponent<RectElement>();
}
