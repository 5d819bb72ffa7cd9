using System.Globalization;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Run;
using Flipside.UI;

namespace Flipside.Replays;

/// <summary>
/// Starts and ends replays from the screens: the final score's "Watch replay" (the run just played), the statistics
/// screen's best run, and a log given at start (--replay). While one plays, the in-run display and the replay's bar are
/// shown; afterwards the screen it came from comes back.
/// </summary>
public sealed class ReplayOverlay : Component
{
    /// <summary>Term of the held state.</summary>
    public const string PausedTerm = "SENTENCES/REPLAY_PAUSED";

    /// <summary>Term of double speed.</summary>
    public const string FastTerm = "SENTENCES/REPLAY_FAST";

    /// <summary>Term of the line naming the runner and the time: {0} the character, {1} the UTC date and time.</summary>
    public const string WhoTerm = "DYNAMIC/REPLAY_WHO";

    /// <summary>Term of the daily run's mark: {0} the day.</summary>
    public const string DailyTerm = "DYNAMIC/DAILY_RUN_OF";

    /// <summary>Term of a replay that did not reach its logged result.</summary>
    public const string MismatchTerm = "SENTENCES/REPLAY_MISMATCH";

    /// <summary>Term of a log recorded by another build: {0} its build, {1} this one.</summary>
    public const string OtherBuildTerm = "DYNAMIC/REPLAY_OTHER_BUILD";

    /// <summary>Term of a replay that cannot be played.</summary>
    public const string UnavailableTerm = "SENTENCES/REPLAY_UNAVAILABLE";

    private const float NoticeSeconds = 4f;

    private readonly Action stateHandler;
    private GameHUD? hud;
    private RunReplayer? replayer;
    private GameController? controller;
    private RunRecorder? recorder;
    private RectElement? returnTo;
    private FrameTask? notice;

    /// <summary>Joins nothing until the scene is built.</summary>
    public ReplayOverlay() => stateHandler = Refresh;

    /// <summary>The bar's panel.</summary>
    public RectElement? panel;

    /// <summary>Who ran, and when.</summary>
    public Text? whoText;

    /// <summary>Held or double speed.</summary>
    public Text? stateText;

    /// <summary>A line over the world for a refused or unmatched replay.</summary>
    public Text? noticeText;

    /// <summary>A log to play as soon as the game is ready (the --replay start), or null.</summary>
    public RunLog? startLog;

    /// <summary>The outcome of the start log's replay, once it has ended.</summary>
    public ReplayOutcome? StartOutcome { get; private set; }

    /// <summary>The replay overlay of the interface a screen belongs to.</summary>
    public static ReplayOverlay? Of(GameHUD hud) => hud?.Scene.FindObjectOfType<ReplayOverlay>();

    /// <inheritdoc />
    protected override void Start()
    {
        hud = Scene.FindObjectOfType<GameHUD>();
        replayer = Scene.FindObjectOfType<RunReplayer>();
        controller = Scene.FindObjectOfType<GameController>();
        recorder = Scene.FindObjectOfType<RunRecorder>();
        replayer?.StateChanged += stateHandler;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => replayer?.StateChanged -= stateHandler;

    /// <inheritdoc />
    protected override void Update()
    {
        if (startLog is { } log && controller is { HasLoadedProgress: true, IsIdle: true } && hud is { IsBlockingClicks: false })
        {
            startLog = null;
            Watch(log, hud.mainMenu, outcome => StartOutcome = outcome);
        }
    }

    /// <summary>The final score's "Watch replay": the run just played, then back to the final score.</summary>
    public void WatchLastRun()
    {
        if (recorder?.LastLog is { } log && hud is not null)
        {
            Watch(log, hud.finalScorePanel);
        }
        else
        {
            Notice(Localization.GetTranslation(UnavailableTerm));
        }
    }

    /// <summary>The statistics screen's best run: back to the main menu, the replay, then the main menu again.</summary>
    public void WatchBestRun()
    {
        var store = recorder?.store;
        RunLog? log = null;
        string? why = null;
        if (store is null || !File.Exists(store.BestPath))
        {
            why = Localization.GetTranslation(UnavailableTerm);
        }
        else
        {
            try
            {
                log = RunLog.Load(store.BestPath);
            }
            catch (RunLogException e)
            {
                Log.Warning(e.Message);
                why = Localization.GetTranslation(UnavailableTerm);
            }
        }

        if (log is null || hud is null)
        {
            Notice(why ?? "");
            return;
        }

        StartTask(WatchFromMainMenu(log));
    }

    /// <summary>Plays a log, showing the in-run display and the bar; afterwards the given panel is shown again.</summary>
    public void Watch(RunLog log, RectElement? after, Action<ReplayOutcome>? done = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (replayer is null || hud is null || panel is null)
        {
            return;
        }

        if (replayer.Problem(log) is { } why)
        {
            Log.Warning($"The replay cannot start: {why}");
            Notice(log.Header.Build != BuildInfo.Version
                ? Localization.Format(OtherBuildTerm, log.Header.Build, BuildInfo.Version)
                : Localization.GetTranslation(UnavailableTerm));
            done?.Invoke(new ReplayOutcome(new RunLogResult(), false, why));
            return;
        }

        // The in-run display takes the place of the screen the replay came from.
        returnTo = after;
        hud.OpenPanel(hud.gameHUD, 0.25f, 0.25f);
        hud.OpenPanel(panel, 0.25f, 0.25f);
        replayer.Play(log, outcome =>
        {
            Ended(outcome);
            done?.Invoke(outcome);
        });
        ShowWho(log);
        Refresh();
    }

    // Out of the side screens first, one slide at a time; the replay starts once the view is back on the runner.
    private IEnumerator<Wait> WatchFromMainMenu(RunLog log)
    {
        if (hud is { statsPanelActive: true })
        {
            hud.ToggleStats();
            yield return Wait.Seconds(0.7);
        }

        if (hud is { optionScreenActive: true })
        {
            hud.ToggleOptionsMenu();
            yield return Wait.Seconds(1.2);
        }

        while (hud is { IsBlockingClicks: true })
        {
            yield return Wait.NextFrame;
        }

        Watch(log, hud?.mainMenu);
    }

    private void Ended(ReplayOutcome outcome)
    {
        if (hud is null || panel is null)
        {
            return;
        }

        hud.FadePanel(panel, false, 0.25f);
        if (returnTo is not null)
        {
            hud.OpenPanel(returnTo, 0.25f, 0.25f);
        }
        else
        {
            hud.FadePanel(hud.gameHUD, false, 0.25f);
        }

        returnTo = null;
        if (!outcome.Matches)
        {
            Log.Warning($"The replay did not reach the logged result: {outcome.Reason}");
            if (outcome.Reason != "The replay was left before its end.")
            {
                Notice(Localization.GetTranslation(MismatchTerm));
            }
        }
    }

    private void ShowWho(RunLog log)
    {
        if (whoText is null)
        {
            return;
        }

        var h = log.Header;
        var name = h.Character;
        if (controller is not null && log.FindCharacter(controller.modifiers) is { } character)
        {
            name = Localization.GetTranslation("SOULS/" + character.soulName);
        }

        var when = h.Recorded.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
        var who = Localization.Format(WhoTerm, name, when);
        if (h.Daily is { } day)
        {
            who += "  ·  " + Localization.Format(DailyTerm, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        whoText.Value = who;
        Localization.ApplyFont(whoText);
    }

    private void Refresh()
    {
        if (stateText is null || replayer is null)
        {
            return;
        }

        stateText.Value = replayer.Paused ? Localization.GetTranslation(PausedTerm) : replayer.Fast ? Localization.GetTranslation(FastTerm) : string.Empty;
        Localization.ApplyFont(stateText);
    }

    private void Notice(string text)
    {
        if (noticeText is null || text.Length == 0)
        {
            return;
        }

        noticeText.Value = text;
        Localization.ApplyFont(noticeText);
        StopTask(notice);
        notice = StartTask(ClearNotice());
    }

    private IEnumerator<Wait> ClearNotice()
    {
        yield return Wait.Seconds(NoticeSeconds);
        noticeText?.Value = string.Empty;
    }
}
