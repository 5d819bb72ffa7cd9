using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.Replays;

/// <summary>
/// The final score's daily line: when a daily run ends it names the day and the player's best of it, in place of the
/// title; after any other run the title is back.
/// </summary>
public sealed class DailyRunMark : Component
{
    private GameController? controller;

    /// <summary>The line.</summary>
    public Text? line;

    /// <summary>The final score's title, hidden while the line shows.</summary>
    public Text? title;

    // The final score opens after each run that reaches it: the line is set as it does.
    /// <inheritdoc />
    protected override void OnEnable()
    {
        controller ??= Scene.FindObjectOfType<GameController>();
        if (line is null || controller is null)
        {
            return;
        }

        var day = controller.RunDay;
        if (day is { } d && GameServices.Preferences is { } preferences)
        {
            line.Value = DailyRunScreen.ScoreLine(d, Math.Max(DailyRun.Best(preferences, d), controller.RunRecord.RoundedRunDistance));
            Localization.ApplyFont(line);
        }
        else
        {
            line.Value = string.Empty;
        }

        title?.GameObject.SetActive(line.Value.Length == 0);
    }
}
