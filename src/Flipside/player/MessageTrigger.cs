using Flipside.Engine;
using Flipside.Languages;
using Flipside.UI;

namespace Flipside.Player;

/// <summary>
/// Shows a text message when the runner jumps inside it, or, when <see cref="showOnEnter"/> is set, as soon as the runner
/// enters it. Its object needs a trigger collider on a layer that the runner's edge rays see. In a scene without the
/// interface component it shows nothing.
/// </summary>
public sealed class MessageTrigger : Component
{
    private GameHUD? hud;

    /// <summary>The term of the text to show ("TUTORIAL/JUMP"), shown in the current language.</summary>
    public string messageText { get; set; } = "";

    /// <summary>Seconds the message stays on screen.</summary>
    public float displayTime { get; set; } = 3f;

    /// <summary>
    /// Shows the message when the runner enters the trigger, not only on a jump inside it: an instruction that must be read
    /// before the first jump (a runner that starts a run inside the trigger sees it at once).
    /// </summary>
    public bool showOnEnter { get; set; }

    /// <inheritdoc />
    protected override void Start() => hud = Scene.FindObjectOfType<GameHUD>();

    /// <summary>Shows the message, without the pop-in pulse.</summary>
    public void DisplayMessage()
    {
        // A trigger jumped in before its first frame still finds the interface.
        hud ??= Scene.FindObjectOfType<GameHUD>();

        // In a replay the keys hold, speed up and leave it: a hint to press one would tell the watcher something false.
        if (hud is { gameController.IsReplaying: true } && ControlNames.NamesAControl(messageText))
        {
            return;
        }

        hud?.CallTextMessage(ControlNames.Hint(Scene, messageText), displayTime, false);
    }
}
