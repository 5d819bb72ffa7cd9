using Flipside.Engine;

namespace Flipside.UI;

/// <summary>The tutorial's side of the interface: its "Jump!" cue, and playing it again from the options.</summary>
public sealed partial class GameHUD
{
    /// <summary>Term of the options button that lays the tutorial again.</summary>
    public const string PlayTutorialTerm = "SENTENCES/PLAY_TUTORIAL";

    /// <summary>
    /// Options → Progress: the next run starts with the tutorial again. The options slide back to the main menu, where
    /// the tutorial's opening is already under the runner and PLAY starts it.
    /// </summary>
    public void PlayTutorialAgain()
    {
        if (!gameController.ReplayTutorial())
        {
            return;
        }

        if (optionScreenActive)
        {
            ToggleOptionsMenu();
        }
    }
}
