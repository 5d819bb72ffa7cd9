using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The run-facing members of the interface: the start, the in-run display, the continue offer, the final score and
/// the soul tally, each kept by its screen (<see cref="MainMenuScreen"/>, <see cref="RunDisplayScreen"/>,
/// <see cref="ContinueOfferScreen"/>, <see cref="FinalScoreScreen"/>).
/// </summary>
public sealed partial class GameHUD
{
    /// <summary>Seconds the continue offer waits for a choice.</summary>
    public const float ContinueOfferSeconds = ContinueOfferScreen.OfferSeconds;

    /// <summary>Term of the last run's distance on the main menu.</summary>
    public const string CurrentDistanceTerm = MainMenuScreen.CurrentDistanceTerm;

    /// <summary>Term of the best distance.</summary>
    public const string BestDistanceTerm = MainMenuScreen.BestDistanceTerm;

    /// <summary>Term of the new-record line.</summary>
    public const string NewRecordTerm = MainMenuScreen.NewRecordTerm;

    /// <summary>Term of the message after a continue.</summary>
    public const string ContinuePlayTerm = ContinueOfferScreen.ContinuePlayTerm;

    /// <summary>Term of the line saying what ended the run.</summary>
    public const string EndedByTerm = FinalScoreScreen.EndedByTerm;

    private MainMenuScreen? menuScreen;
    private RunDisplayScreen? runScreen;
    private ContinueOfferScreen? offerScreen;
    private FinalScoreScreen? scoreScreen;

    private MainMenuScreen Menu => menuScreen ??= Screen<MainMenuScreen>();

    private RunDisplayScreen RunDisplay => runScreen ??= Screen<RunDisplayScreen>();

    private ContinueOfferScreen Offer => offerScreen ??= Screen<ContinueOfferScreen>();

    private FinalScoreScreen Score => scoreScreen ??= Screen<FinalScoreScreen>();

    /// <summary>Main menu.</summary>
    public RectElement mainMenu => Menu.Panel;

    /// <summary>Main menu: distance of the last run.</summary>
    public Text currentScore => Menu.CurrentScore;

    /// <summary>Main menu: best distance.</summary>
    public Text bestScore => Menu.BestScore;

    /// <summary>Main menu: soul balance.</summary>
    public Text totalCoins => Menu.TotalCoins;

    /// <summary>Full-screen button of the main menu; disabled while a locked character is shown.</summary>
    public Button backgroundButton => Menu.BackgroundButton;

    /// <summary>Start button of the main menu.</summary>
    public RectElement playButton => Menu.PlayButton;

    /// <summary>Main menu soul tally: the souls gained (also a price being paid).</summary>
    public Text newSoulsText => Menu.NewSouls;

    /// <summary>Main menu soul tally: the multiplier.</summary>
    public Text multiplierText => Menu.Multiplier;

    /// <summary>Main menu soul tally: the multiplied total.</summary>
    public Text totalSoulsText => Menu.TotalSouls;

    /// <summary>The leaderboard panel.</summary>
    public RankingPanel ranking => Menu.Ranking;

    /// <summary>In-run display.</summary>
    public RectElement gameHUD => RunDisplay.Panel;

    /// <summary>Distance during a run.</summary>
    public Text runScore => RunDisplay.Distance;

    /// <summary>Souls collected during a run.</summary>
    public Text coinAmount => RunDisplay.Souls;

    /// <summary>Soul icon beside <see cref="coinAmount"/>, pulsed on each soul.</summary>
    public RectElement coinIcon => RunDisplay.SoulIcon;

    /// <summary>Transient message line during a run.</summary>
    public Text textMessage => RunDisplay.Message;

    /// <summary>The in-run display's pause button, shown only while the runner runs.</summary>
    public Button pauseButton => RunDisplay.PauseButton;

    /// <summary>The in-run display's "Jump!" for the tutorial's timing cues.</summary>
    public JumpCueDisplay jumpCueDisplay => RunDisplay.JumpCue;

    /// <summary>Continue offer after the first death.</summary>
    public RectElement extraLifePanel => Offer.Panel;

    /// <summary>Soul balance shown on the continue offer.</summary>
    public Text availableSoulsText => Offer.AvailableSouls;

    /// <summary>Countdown of the continue offer.</summary>
    public Text timeCounterText => Offer.TimeCounter;

    /// <summary>The rewarded-video part of the continue offer.</summary>
    public RectElement rewardedVideoPanel => Offer.VideoPanel;

    /// <summary>The continue offer's souls choice; its label carries the price.</summary>
    public Button continueSoulsButton => Offer.SoulsButton;

    /// <summary>The continue offer's rewarded-video choice.</summary>
    public Button continueVideoButton => Offer.VideoButton;

    /// <summary>The continue offer's decline.</summary>
    public Button continueDeclineButton => Offer.DeclineButton;

    /// <summary>The continue offer's ring, drained as its countdown runs.</summary>
    public Image timerRing => Offer.TimerRing;

    /// <summary>The countdown of the continue offer.</summary>
    public FrameTask? extraLifeCoroutine => Offer.Countdown;

    /// <summary>The continue offer accepts a choice.</summary>
    public bool isExtraLifeTimerActive => Offer.Accepting;

    /// <summary>Seconds left on the continue offer.</summary>
    public float extraLifeTimer => Offer.SecondsLeft;

    /// <summary>How much of the continue offer's time is left: 1 as it opens, 0 when it has run out.</summary>
    public float ContinueOfferFill => Offer.Fill;

    /// <summary>Final score screen.</summary>
    public RectElement finalScorePanel => Score.Panel;

    /// <summary>Final score screen: best distance.</summary>
    public Text scoreBestScore => Score.BestScore;

    /// <summary>Final score screen: run distance.</summary>
    public Text scoreFinalScore => Score.FinalScore;

    /// <summary>Final score screen: souls.</summary>
    public Text scoreSoulsText => Score.Souls;

    /// <summary>Final score screen: what ended the run (the killing block's kind); empty when nothing did.</summary>
    public Text endedByText => Score.EndedBy;

    /// <summary>Final score: says the run was played with the assist.</summary>
    public Text assistMarkText => Score.AssistMark;

    /// <summary>Starts a run from the main menu.</summary>
    public void StartGame() => Menu.StartGame();

    /// <summary>The pause button: the back key's operation while the run's pause is its top entry.</summary>
    public void PauseFromButton() => RunDisplay.PauseFromButton();

    /// <summary>A run has begun.</summary>
    public void OnGameStarted()
    {
        ranking.Refresh(true);

        // The record line belongs to the screen that found the record; it must not follow the player into the run.
        newRecordText.Value = string.Empty;
        RunDisplay.OnGameStarted();
    }

    /// <summary>A soul was collected: the count and, unless a pulse plays, a pulse of the icon.</summary>
    public void OnCoinCollected() => RunDisplay.OnCoinCollected();

    /// <summary>Every running frame: the run's whole metres, pulsed at each multiple of 50.</summary>
    public void OnUpdateDistanceTraveled(float run) => RunDisplay.OnUpdateDistanceTraveled(run);

    /// <summary>Shows a transient message for some seconds, with one slow pulse when asked.</summary>
    public void CallTextMessage(string message, float time, bool shouldTween) => RunDisplay.CallTextMessage(message, time, shouldTween);

    /// <summary>Shows an element for some seconds, then hides it.</summary>
    public IEnumerator<Wait> DisplayTextMessage(float time, Component item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.GameObject.SetActive(true);
        yield return Wait.Seconds(time);
        item.GameObject.SetActive(false);
    }

    /// <summary>The runner died and may continue: the offer and its countdown; the distance is not used.</summary>
    public void OnContinue(float distance) => Offer.OnContinue();

    /// <summary>The continue offer's countdown; when it runs out (or is cancelled) the run ends.</summary>
    public IEnumerator<Wait> ExtraLifeTimer() => Offer.ExtraLifeTimer();

    /// <summary>The continue offer's souls choice; refused (offer unchanged) when the balance is short.</summary>
    public void ContinueUsingSouls() => Offer.ContinueUsingSouls();

    /// <summary>The continue offer's video choice: a continue when the video is watched to its reward, else the end of the run.</summary>
    public void ShowRewardedVideo() => Offer.ShowRewardedVideo();

    /// <summary>Declines the continue offer: its countdown ends at its next frame.</summary>
    public void CancelExtraLifeTimer() => Offer.CancelExtraLifeTimer();

    /// <summary>Ends the run after a declined or failed continue.</summary>
    public void SkipContinue() => Offer.SkipContinue();

    /// <summary>The run is over: the final score, or straight to the main menu when it was abandoned.</summary>
    public void OnGameOver(bool hasSkipedContinue)
    {
        ranking.Refresh(true);
        if (hasSkipedContinue)
        {
            BackToMainMenu();
        }
        else
        {
            StartTask(ScoreAnim(gameController.RunRecord.RoundedRunDistance, scoreBestScore, scoreFinalScore, scoreSoulsText, finalScorePanel));
        }
    }

    /// <summary>The final score screen: its texts, its count-ups and the record mark.</summary>
    public IEnumerator<Wait> ScoreAnim(float distance, Text bestScore, Text finalScore, Text souls, RectElement panel) => Score.ScoreAnim(distance, bestScore, finalScore, souls, panel);

    /// <summary>Counts a text up linearly from one value to another, showing the value rounded down between a prefix and a suffix.</summary>
    public IEnumerator<Wait> IncreaseTextAnim(Text item, float initial, float final, float time, string sufix, string prefix)
    {
        ArgumentNullException.ThrowIfNull(sufix);
        ArgumentNullException.ThrowIfNull(prefix);
        return Score.CountUp(item, initial, final, time, value => prefix + Number(value) + sufix);
    }

    /// <summary>From the final score (or an abandoned run) back to the main menu, with the soul tally.</summary>
    public void BackToMainMenu() => Menu.BackToMainMenu();

    /// <summary>The main menu's soul tally: +souls, x multiplier, = multiplied souls, then the balance counts up.</summary>
    public IEnumerator<Wait> IncreaseSoulsAnim(int totalSouls, int newSouls, float multiplier, int multipliedSouls) => Menu.IncreaseSoulsAnim(totalSouls, newSouls, multiplier, multipliedSouls);

    /// <summary>Starts a new run from the final score screen; the run shown there is already folded.</summary>
    public void RestartGame() => Score.RestartGame();

    /// <summary>The readable kind of a block from its name: "action-07-spike-gap-spike" reads "Spike gap spike".</summary>
    public static string BlockKind(string blockName) => FinalScoreScreen.BlockKind(blockName);
}
