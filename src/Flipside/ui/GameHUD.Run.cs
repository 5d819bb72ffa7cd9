using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The run-facing members of the interface: the start, the in-run display, the continue offer, the final score and
/// the soul tally, each kept by its screen (<see cref="MainMenuScreen"/>, <see cref="RunDisplayScreen"/>,
/// <see cref="ContinueOfferScreen"/>, <see cref="FinalScoreScreen"/>).
/// </summary>
public sealed partial class GameHUD
{
    /// <summary>Main menu.</summary>
    public RectElement mainMenu => Screen<MainMenuScreen>().Panel;
    /// <summary>Main menu: distance of the last run.</summary>
    public Text currentScore => Screen<MainMenuScreen>().CurrentScore;
    /// <summary>Main menu: best distance.</summary>
    public Text bestScore => Screen<MainMenuScreen>().BestScore;
    /// <summary>Main menu: soul balance.</summary>
    public Text totalCoins => Screen<MainMenuScreen>().TotalCoins;
    /// <summary>Full-screen button of the main menu; disabled while a locked character is shown.</summary>
    public Button backgroundButton => Screen<MainMenuScreen>().BackgroundButton;
    /// <summary>Start button of the main menu.</summary>
    public RectElement playButton => Screen<MainMenuScreen>().PlayButton;
    /// <summary>Main menu soul tally: the souls gained (also a price being paid).</summary>
    public Text newSoulsText => Screen<MainMenuScreen>().NewSouls;
    /// <summary>Main menu soul tally: the multiplier.</summary>
    public Text multiplierText => Screen<MainMenuScreen>().Multiplier;
    /// <summary>Main menu soul tally: the multiplied total.</summary>
    public Text totalSoulsText => Screen<MainMenuScreen>().TotalSouls;
    /// <summary>The leaderboard panel.</summary>
    public RankingPanel ranking => Screen<MainMenuScreen>().Ranking;

    /// <summary>In-run display.</summary>
    public RectElement gameHUD => Screen<RunDisplayScreen>().Panel;
    /// <summary>Distance during a run.</summary>
    public Text runScore => Screen<RunDisplayScreen>().Distance;
    /// <summary>Souls collected during a run.</summary>
    public Text coinAmount => Screen<RunDisplayScreen>().Souls;
    /// <summary>Soul icon beside <see cref="coinAmount"/>, pulsed on each soul.</summary>
    public RectElement coinIcon => Screen<RunDisplayScreen>().SoulIcon;
    /// <summary>Transient message line during a run.</summary>
    public Text textMessage => Screen<RunDisplayScreen>().Message;
    /// <summary>The in-run display's "Jump!" for the tutorial's timing cues.</summary>
    public JumpCueDisplay jumpCueDisplay => Screen<RunDisplayScreen>().JumpCue;

    /// <summary>Continue offer after the first death.</summary>
    public RectElement extraLifePanel => Screen<ContinueOfferScreen>().Panel;
    /// <summary>Soul balance shown on the continue offer.</summary>
    public Text availableSoulsText => Screen<ContinueOfferScreen>().AvailableSouls;
    /// <summary>Countdown of the continue offer.</summary>
    public Text timeCounterText => Screen<ContinueOfferScreen>().TimeCounter;
    /// <summary>The rewarded-video part of the continue offer.</summary>
    public RectElement rewardedVideoPanel => Screen<ContinueOfferScreen>().VideoPanel;
    /// <summary>The countdown of the continue offer.</summary>
    public FrameTask? extraLifeCoroutine => Screen<ContinueOfferScreen>().Countdown;
    /// <summary>The continue offer accepts a choice.</summary>
    public bool isExtraLifeTimerActive => Screen<ContinueOfferScreen>().Accepting;
    /// <summary>Seconds left on the continue offer.</summary>
    public float extraLifeTimer => Screen<ContinueOfferScreen>().SecondsLeft;

    /// <summary>Final score screen.</summary>
    public RectElement finalScorePanel => Screen<FinalScoreScreen>().Panel;
    /// <summary>Final score screen: best distance.</summary>
    public Text scoreBestScore => Screen<FinalScoreScreen>().BestScore;
    /// <summary>Final score screen: run distance.</summary>
    public Text scoreFinalScore => Screen<FinalScoreScreen>().FinalScore;
    /// <summary>Final score screen: souls.</summary>
    public Text scoreSoulsText => Screen<FinalScoreScreen>().Souls;

    /// <summary>Starts a run from the main menu.</summary>
    public void StartGame() => Screen<MainMenuScreen>().StartGame();

    /// <summary>A run has begun.</summary>
    public void OnGameStarted() => Screen<RunDisplayScreen>().OnGameStarted();

    /// <summary>A soul was collected: the count and, unless a pulse plays, a pulse of the icon.</summary>
    public void OnCoinCollected() => Screen<RunDisplayScreen>().OnCoinCollected();

    /// <summary>Every running frame: the run's whole metres, pulsed at each multiple of 50.</summary>
    public void OnUpdateDistanceTraveled(float run) => Screen<RunDisplayScreen>().OnUpdateDistanceTraveled(run);

    /// <summary>Shows a transient message for some seconds, with one slow pulse when asked.</summary>
    public void CallTextMessage(string message, float time, bool shouldTween) => Screen<RunDisplayScreen>().CallTextMessage(message, time, shouldTween);

    /// <summary>Shows an element for some seconds, then hides it.</summary>
    public IEnumerator<Wait> DisplayTextMessage(float time, Component item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.GameObject.SetActive(true);
        yield return Wait.Seconds(time);
        item.GameObject.SetActive(false);
    }

    /// <summary>The runner died and may continue: the offer and its countdown; the distance is not used.</summary>
    public void OnContinue(float distance) => Screen<ContinueOfferScreen>().OnContinue();

    /// <summary>The continue offer's countdown; when it runs out (or is cancelled) the run ends.</summary>
    public IEnumerator<Wait> ExtraLifeTimer() => Screen<ContinueOfferScreen>().ExtraLifeTimer();

    /// <summary>The continue offer's souls choice; refused (offer unchanged) when the balance is short.</summary>
    public void ContinueUsingSouls() => Screen<ContinueOfferScreen>().ContinueUsingSouls();

    /// <summary>The continue offer's video choice: a continue when the video is watched to its reward, else the end of the run.</summary>
    public void ShowRewardedVideo() => Screen<ContinueOfferScreen>().ShowRewardedVideo();

    /// <summary>Declines the continue offer: its countdown ends at its next frame.</summary>
    public void CancelExtraLifeTimer() => Screen<ContinueOfferScreen>().CancelExtraLifeTimer();

    /// <summary>Ends the run after a declined or failed continue.</summary>
    public void SkipContinue() => Screen<ContinueOfferScreen>().SkipContinue();

    /// <summary>The run is over: the final score, or straight to the main menu when it was abandoned.</summary>
    public void OnGameOver(bool hasSkipedContinue) => Screen<FinalScoreScreen>().OnGameOver(hasSkipedContinue);

    /// <summary>The final score screen: its texts, its count-ups and the record mark.</summary>
    public IEnumerator<Wait> ScoreAnim(float distance, Text bestScore, Text finalScore, Text souls, RectElement panel) => Screen<FinalScoreScreen>().ScoreAnim(distance, bestScore, finalScore, souls, panel);

    /// <summary>Counts a text up linearly from one value to another, showing the value rounded down between a prefix and a suffix.</summary>
    public IEnumerator<Wait> IncreaseTextAnim(Text item, float initial, float final, float time, string sufix, string prefix) => Screen<FinalScoreScreen>().IncreaseTextAnim(item, initial, final, time, sufix, prefix);

    /// <summary>From the final score (or an abandoned run) back to the main menu, with the soul tally.</summary>
    public void BackToMainMenu() => Screen<MainMenuScreen>().BackToMainMenu();

    /// <summary>The main menu's soul tally: +souls, x multiplier, = multiplied souls, then the balance counts up.</summary>
    public IEnumerator<Wait> IncreaseSoulsAnim(int totalSouls, int newSouls, float multiplier, int multipliedSouls) => Screen<MainMenuScreen>().IncreaseSoulsAnim(totalSouls, newSouls, multiplier, multipliedSouls);

    /// <summary>Starts a new run from the final score screen; the run shown there is already folded.</summary>
    public void RestartGame() => Screen<FinalScoreScreen>().RestartGame();

    /// <summary>The readable kind of a block from its name: "action-07-spike-gap-spike" reads "Spike gap spike".</summary>
    public static string BlockKind(string blockName) => FinalScoreScreen.BlockKind(blockName);
}
