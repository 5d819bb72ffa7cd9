using System.Globalization;
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.UI;

namespace Flipside.Replays;

/// <summary>
/// The daily run's places in the screens: the main menu's "Daily run" button, and the final score's line that names
/// the day and the player's best of it (in place of the title, for a daily run only).
/// </summary>
public static class DailyRunScreen
{
    /// <summary>Term of the main menu's button.</summary>
    public const string ButtonTerm = "SENTENCES/DAILY_RUN";

    /// <summary>Term of the final score's line: {0} the day, {1} the best distance of the day.</summary>
    public const string ScoreLineTerm = "DYNAMIC/DAILY_RUN_SCORE";

    /// <summary>Adds the "Daily run" button to the main menu, left of the start button.</summary>
    public static Button AddButton(InterfaceKit kit, GameObject menu)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var button = kit.Button(menu, "Daily Run Button", InterfaceKit.Center, MainMenuScreen.PlayPosition + new Vector2(-300f, 0f), new Vector2(190f, 64f), ButtonTerm, () => Start(hud), priority: 6, fontSize: 28f);
        return button;
    }

    /// <summary>Adds the daily line to the final score's card, over its title.</summary>
    public static void AddScoreLine(InterfaceKit kit, GameObject card, Text title)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var line = kit.Label(card, "Daily Run Line", InterfaceKit.Center, new Vector2(0f, -214f), new Vector2(620f, 36f), 24f, palette: true);
        var mark = line.GameObject.AddComponent<DailyRunMark>();
        mark.line = line;
        mark.title = title;
        line.Value = string.Empty;
    }

    /// <summary>Starts today's daily run from the main menu (as the start button does, on the day's track).</summary>
    public static void Start(GameHUD hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var controller = hud.gameController;
        if (controller is null || !controller.IsIdle || controller.IsReplaying)
        {
            return;
        }

        controller.PrepareDailyRun(DailyRun.Today(DateTimeOffset.UtcNow));
        hud.StartGame();
        if (!controller.isPlaying)
        {
            controller.ForgetPreparedRun();
        }
    }

    /// <summary>The final score's line for a day: the day and the best of it.</summary>
    public static string ScoreLine(DateOnly day, int best) =>
        Localization.Format(ScoreLineTerm, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), best.ToString(CultureInfo.InvariantCulture));
}
