using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.Services;
using Flipside.Track;

namespace Flipside.UI;

/// <summary>The run-facing side of the interface: the start, the in-run display, the continue offer, the final score and the soul tally.</summary>
public sealed partial class GameHUD
{
    /// <summary>Seconds the continue offer waits for a choice.</summary>
    public const float ContinueOfferSeconds = 4f;

    /// <summary>Term of the last run's distance on the main menu.</summary>
    public const string CurrentDistanceTerm = "DYNAMIC/CURRENT_DISTANCE";

    /// <summary>Term of the best distance.</summary>
    public const string BestDistanceTerm = "DYNAMIC/BEST_DISTANCE";

    /// <summary>Term of the new-record line.</summary>
    public const string NewRecordTerm = "DYNAMIC/NEW_RECORD";

    /// <summary>Term of the message after a continue.</summary>
    public const string ContinuePlayTerm = "DYNAMIC/CONTINUE_PLAY";

    private const int DistanceCacheSize = 16384;

    /// <summary>Term of the line saying what ended the run.</summary>
    public const string EndedByTerm = "SENTENCES/ENDED_BY";

    private readonly Action togglePauseMenuCallback;
    private readonly Action backToMainMenuCallback;
    private FrameTask? messageTask;
    private FrameTask? soulTallyTask;
    private FrameTask? soulCountSideTask;
    private FrameTask? priceCountTask;
    private int soulCountTarget;
    private FrameTask? shortfallTask;
    private bool messageHeldByPause;
    private int shownDistance = -1;
    private int shownSouls = -1;
    private readonly NumberTexts distanceTexts = new(DistanceCacheSize, Units.WholeDistance);

    /// <summary>Final score screen: what ended the run (the killing block's kind); empty when nothing did.</summary>
    public Text? endedByText;

    /// <summary>The continue offer's souls choice; its label carries the price.</summary>
    public Button? continueSoulsButton;

    /// <summary>The continue offer's rewarded-video choice, inside <see cref="rewardedVideoPanel"/>.</summary>
    public Button? continueVideoButton;

    /// <summary>The continue offer's decline.</summary>
    public Button? continueDeclineButton;

    /// <summary>The continue offer's ring, drained as its countdown runs.</summary>
    public Image? timerRing;

    /// <summary>The in-run display's pause button, shown only while the runner runs.</summary>
    public Button? pauseButton;

    /// <summary>The message line's card takes the width of its text.</summary>
    public bool textMessageFitsText;

    /// <summary>Starts a run from the main menu.</summary>
    public void StartGame()
    {
        // The runner wears the character on show; one the record does not unlock is not played (whatever pressed start).
        if (characterSelector is { character.modifier: { } worn } selector && selector.gameController is not null && selector.IsLocked(worn))
        {
            selector.RefreshLock();
            return;
        }

        BlockClicks(1f);
        PushBack(togglePauseMenuCallback);
        FadePanel(mainMenu, false, 0.25f);
        FadePanel(gameHUD, true, 0.25f);
        gameController.StartGame(false);
        if (colorMixer?.AutoBlendTask is { IsRunning: true })
        {
            colorMixer.StopAutoBlend();
        }
    }

    /// <summary>How much of the continue offer's time is left: 1 as it opens, 0 when it has run out.</summary>
    public float ContinueOfferFill => Math.Clamp(extraLifeTimer / ContinueOfferSeconds, 0f, 1f);

    /// <summary>
    /// The pause button: the back key's operation while the run's pause is its top entry, so the button and Escape keep
    /// the back-key entries alike.
    /// </summary>
    public void PauseFromButton()
    {
        var stack = gameController.returnCallbackStack;
        if (!gameController.isBlockingReturnCallback && stack.Count > 0 && stack.Peek() == togglePauseMenuCallback)
        {
            stack.Peek()();
        }
    }

    /// <summary>A run has begun.</summary>
    public void OnGameStarted()
    {
        ranking.Refresh(true);

        // The record line belongs to the screen that found the record; it must not follow the player into the run.
        newRecordText.Value = string.Empty;

        // The count shows 0 with its pulse whatever else pulses as the run starts (the start button's, the distance's
        // at 0 m): the shared pulse flag would hold it off every time.
        var souls = gameController.RunRecord.Souls;
        shownSouls = souls;
        coinAmount.Value = Number(souls);
        StartTask(ItemTween(coinIcon, 1f, 1.3f, 0.08f, 1));
        shownDistance = -1;
        OnUpdateDistanceTraveled(0f);
    }

    /// <summary>A soul was collected: the count and, unless a pulse plays, a pulse of the icon.</summary>
    public void OnCoinCollected()
    {
        var souls = gameController.RunRecord.Souls;
        if (souls != shownSouls)
        {
            shownSouls = souls;
            coinAmount.Value = Number(souls);
        }

        if (!isPlayingTween)
        {
            StartTask(ItemTween(coinIcon, 1f, 1.3f, 0.08f, 1));
        }
    }

    /// <summary>Every running frame: the run's whole metres, pulsed at each multiple of 50.</summary>
    public void OnUpdateDistanceTraveled(float run)
    {
        // The text changes once a metre; a new string every frame would be garbage every frame.
        var metres = (int)MathF.Round(run);
        if (metres != shownDistance)
        {
            shownDistance = metres;
            runScore.Value = DistanceText(metres, run);
        }

        if (run % 50f == 0f)
        {
            StartTask(ItemTween(runScore, 1f, 1.3f, 0.3f, 1));
        }
    }

    /// <summary>Shows a transient message for some seconds, with one slow pulse when asked.</summary>
    public void CallTextMessage(string message, float time, bool shouldTween)
    {
        textMessage.Value = message;
        Localization.ApplyFont(textMessage);
        if (textMessageFitsText && textMessage.GetComponent<RectElement>() is { } card)
        {
            var width = textMessage.Measure().X + (textMessage.FontSize * 1.6f);
            PortraitLayout.Resize(card, new System.Numerics.Vector2(MathF.Max(card.SizeDelta.Y * 3f, width), card.SizeDelta.Y));
        }

        // A newer message owns the line for its whole time: the older one's timer must not hide it early.
        StopTask(messageTask);
        messageTask = StartTask(DisplayTextMessage(time, textMessage));
        if (shouldTween)
        {
            StartTask(ItemTween(textMessage, 1f, 1.2f, 2f, 1));
        }
    }

    // The pause card lies where the message line is: the line (a tutorial hint, say) steps aside while the run is
    // paused and comes back on resuming if its time is not up.
    private void HoldMessageForPause(bool paused)
    {
        if (paused)
        {
            messageHeldByPause = textMessage.GameObject.ActiveSelf;
            textMessage.GameObject.SetActive(false);
        }
        else if (messageHeldByPause)
        {
            messageHeldByPause = false;
            if (messageTask is { IsRunning: true })
            {
                textMessage.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>Shows an element for some seconds, then hides it.</summary>
    public IEnumerator<Wait> DisplayTextMessage(float time, Component item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.GameObject.SetActive(true);
        yield return Wait.Seconds(time);
        item.GameObject.SetActive(false);
    }

    /// <summary>The runner died and may continue: the offer and its countdown.</summary>
    public void OnContinue(float distance)
    {
        // A replay takes the offer (or not) from its log; the offer is not opened over it.
        if (gameController.IsReplaying)
        {
            return;
        }

        // The event carries the distance; the offer shows the balance instead.
        var balance = gameController.gameInfo.SoulsAvailable;
        availableSoulsText.Value = Number(balance);
        if (continueSoulsButton is not null)
        {
            // The price is on the button; a choice the balance cannot pay for is drawn unavailable and, pressed, says
            // what is missing, and the focus starts on a choice that can be taken.
            StopTask(shortfallTask);
            SoulsChoiceLabel();
            InterfaceKit.SetAvailable(continueSoulsButton, balance >= gameController.ContinueGameSoulsCost);
        }

        extraLifeCoroutine = StartTask(ExtraLifeTimer());
    }

    /// <summary>The continue offer's countdown; when it runs out (or is cancelled) the run ends.</summary>
    public IEnumerator<Wait> ExtraLifeTimer()
    {
        FadePanel(gameHUD, false, 0.1f);
        FadePanel(extraLifePanel, true, 0.25f);
        // A choice that is not offered is not faded out over the offer fading in: it is not there at all.
        var videoReady = RewardedVideoReady();
        ContinueOfferScreen.Arrange(this, videoReady);
        FadePanel(rewardedVideoPanel, videoReady, videoReady ? 0.25f : 0f);
        extraLifeTimer = ContinueOfferSeconds;
        StartTask(ItemTween(timeCounterText, 1f, 1.2f, 0.5f, Math.Max(1, (int)extraLifeTimer)));
        isExtraLifeTimerActive = true;
        var shown = -1;
        while (isExtraLifeTimerActive)
        {
            timerRing?.Fill = ContinueOfferFill;
            var seconds = (int)MathF.Ceiling(extraLifeTimer);
            if (seconds != shown)
            {
                shown = seconds;
                timeCounterText.Value = Units.Countdown(seconds);
                Scene.PlaySound(SoundEvents.CountdownTick);
            }

            yield return Wait.NextFrame;
            extraLifeTimer = MathF.Max(0f, extraLifeTimer - Time.DeltaTime);
            if (extraLifeTimer == 0f)
            {
                isExtraLifeTimerActive = false;
            }
        }

        extraLifeTimer = 0f;
        timerRing?.Fill = ContinueOfferFill;
        FadePanel(extraLifePanel, false, 0.25f);
        yield return Wait.Seconds(0.25);
        SkipContinue();
    }

    /// <summary>The continue offer's souls choice; refused (offer unchanged) when the balance is short.</summary>
    public void ContinueUsingSouls()
    {
        if (!isExtraLifeTimerActive)
        {
            return;
        }

        if (!gameController.ContinueGame(false))
        {
            if (continueSoulsButton is not null)
            {
                ShowShortfall(InterfaceKit.LabelOf(continueSoulsButton), gameController.ContinueGameSoulsCost, SoulsChoiceLabel);
            }

            return;
        }

        isExtraLifeTimerActive = false;
        extraLifeTimer = 0f;
        StopTask(extraLifeCoroutine);
        FadePanel(extraLifePanel, false, 0.25f);
        ResumeAfterContinue();
    }

    /// <summary>The continue offer's video choice: a continue when the video is watched to its reward, else the end of the run.</summary>
    public void ShowRewardedVideo()
    {
        if (!isExtraLifeTimerActive)
        {
            return;
        }

        isExtraLifeTimerActive = false;
        extraLifeTimer = 0f;
        StopTask(extraLifeCoroutine);
        FadePanel(extraLifePanel, false, 0.25f);
        RequestRewardedVideo(success =>
        {
            if (success)
            {
                gameController.StartTask(gameController.ContinueGameCoroutine(true));
                ResumeAfterContinue();
            }
            else
            {
                SkipContinue();
            }
        });
    }

    /// <summary>Declines the continue offer: its countdown ends at its next frame.</summary>
    public void CancelExtraLifeTimer() => isExtraLifeTimerActive = false;

    /// <summary>Ends the run after a declined or failed continue.</summary>
    public void SkipContinue() => gameController.EndGame();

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
            var run = gameController.RunRecord.RoundedRunDistance;
            StartTask(ScoreAnim(run, scoreBestScore, scoreFinalScore, scoreSoulsText, finalScorePanel));
        }
    }

    /// <summary>The final score screen: its texts, its count-ups and the record mark.</summary>
    public IEnumerator<Wait> ScoreAnim(float distance, Text bestScore, Text finalScore, Text souls, RectElement panel)
    {
        ArgumentNullException.ThrowIfNull(bestScore);
        ArgumentNullException.ThrowIfNull(finalScore);
        ArgumentNullException.ThrowIfNull(souls);
        ArgumentNullException.ThrowIfNull(panel);
        PopBack(togglePauseMenuCallback);
        PushBack(backToMainMenuCallback);
        BlockClicks(0.5f);
        FadePanel(gameHUD, false, 0.1f);
        souls.Value = string.Empty;
        var best = gameController.gameInfo.LongestRunDistance;
        var record = distance >= best;
        finalScore.Value = string.Empty;
        if (record)
        {
            bestScore.Value = string.Empty;
        }
        else
        {
            // An earlier record (still owed to the main menu by isNewRecord) is not this run's.
            newRecordText.Value = string.Empty;
            SetTermText(bestScore, Localization.Format(BestDistanceTerm, Number(best)));
        }

        ShowEndedBy();
        ShowAssistMark();
        FadePanel(panel, true, 0.25f);
        StartTask(IncreaseTextAnim(souls, 0f, gameController.RunRecord.Souls, 1f, string.Empty, string.Empty));
        StartTask(ItemTween(souls, 1f, 1.05f, 0.25f, 1));
        if (record)
        {
            isNewRecord = true;
            SetTermText(newRecordText, Localization.GetTranslation(NewRecordTerm));
            StartTask(ItemTween(bestScore, 1f, 1.04f, 0.5f, 6));
        }

        yield return Wait.For(IncreaseTextAnim(finalScore, 0f, MathF.Floor(distance), 1f, Units.Score));

        // The fanfare lands as the count-up settles on the new best.
        if (record)
        {
            Scene.PlaySound(SoundEvents.NewRecord);
        }
    }

    /// <summary>Counts a text up linearly from one value to another, showing the value rounded down between a prefix and a suffix.</summary>
    public IEnumerator<Wait> IncreaseTextAnim(Text item, float initial, float final, float time, string sufix, string prefix)
    {
        ArgumentNullException.ThrowIfNull(sufix);
        ArgumentNullException.ThrowIfNull(prefix);
        return IncreaseTextAnim(item, initial, final, time, value => prefix + Number(value) + sufix);
    }

    // The count-up showing each value as a text of its own making (the final distance with its unit term).
    private IEnumerator<Wait> IncreaseTextAnim(Text item, float initial, float final, float time, Func<long, string> show)
    {
        ArgumentNullException.ThrowIfNull(item);
        var shown = long.MinValue;
        return TweenCoroutine.Tween(initial, final, time, Ease.Linear, t =>
        {
            var value = (long)MathF.Floor(t.Value);
            if (value != shown)
            {
                shown = value;
                item.Value = show(value);
            }
        });
    }

    /// <summary>From the final score (or an abandoned run) back to the main menu, with the soul tally.</summary>
    public void BackToMainMenu()
    {
        // An abandoned run comes here without a final score: its pause entry is the one to remove.
        if (!PopBack(backToMainMenuCallback))
        {
            PopBack(togglePauseMenuCallback);
        }

        BlockClicks(0.5f);
        newRecordText.Value = string.Empty;
        FadePanel(extraLifePanel, false, 0.25f);
        FadePanel(mainMenu, true, 0.25f);
        FadePanel(gameHUD, false, 0.25f);
        FadePanel(finalScorePanel, false, 0.25f);

        var progress = gameController.gameInfo;
        ref readonly var run = ref gameController.RunRecord;
        StopSoulCounts();
        soulTallyTask = StartTask(IncreaseSoulsAnim(progress.SoulsAvailable, run.Souls, run.SoulMultiplier, run.SoulsWithMultiplier));
        SetTermText(currentScore, Localization.Format(CurrentDistanceTerm, Number(run.RoundedRunDistance)));
        SetTermText(bestScore, Localization.Format(BestDistanceTerm, Number(progress.LongestRunDistance)));
        currentScore.GameObject.SetActive(true);
        if (isNewRecord)
        {
            SetTermText(newRecordText, Localization.GetTranslation(NewRecordTerm));
            StartTask(ItemTween(newRecordText, 1f, 1.05f, 0.4f, 5));
            isNewRecord = false;
        }

        availableSoulsText.Value = Number(progress.SoulsAvailable);
        colorMixer?.StartAutoBlend();
    }

    /// <summary>The main menu's soul tally: +souls, x multiplier, = multiplied souls, then the balance counts up.</summary>
    public IEnumerator<Wait> IncreaseSoulsAnim(int totalSouls, int newSouls, float multiplier, int multipliedSouls)
    {
        var before = totalSouls - multipliedSouls;
        soulCountTarget = totalSouls;
        totalCoins.Value = Number(before);
        yield return Wait.For(RoundedCount(newSoulsText, "+", 0f, newSouls));
        yield return Wait.Seconds(0.1);
        multiplierText.Value = "x" + NumberStyle.Current.Shortest(multiplier);
        yield return Wait.For(ItemTween(multiplierText, 1f, 1.1f, 0.5f, 1));
        yield return Wait.For(RoundedCount(totalSoulsText, "=", 0f, multipliedSouls));
        yield return Wait.For(ItemTween(totalSoulsText, 1f, 0.8f, 0.25f, 1));
        yield return Wait.Seconds(0.2);
        soulCountSideTask = StartTask(RoundedCount(totalSoulsText, "=", multipliedSouls, 0f));
        yield return Wait.For(RoundedCount(totalCoins, string.Empty, before, totalSouls));
        newSoulsText.Value = string.Empty;
        totalSoulsText.Value = string.Empty;
        multiplierText.Value = string.Empty;
    }

    /// <summary>Starts a new run from the final score screen; the run shown there is already folded.</summary>
    public void RestartGame()
    {
        PopBack(backToMainMenuCallback);
        PushBack(togglePauseMenuCallback);
        BlockClicks(0.5f);
        FadePanel(mainMenu, false, 0.25f);
        FadePanel(extraLifePanel, false, 0.25f);
        FadePanel(gameHUD, true, 0.25f);
        FadePanel(finalScorePanel, false, 0.25f);
        gameController.RestartGame();
    }

    /// <summary>The readable kind of a block from its name: "action-07-spike-gap-spike" reads "Spike gap spike".</summary>
    public static string BlockKind(string blockName)
    {
        ArgumentNullException.ThrowIfNull(blockName);
        var term = "BLOCKS/" + blockName.ToUpperInvariant();
        if (Localization.HasTerm(term))
        {
            return Localization.GetTranslation(term);
        }

        // The authored names are "kind-number-words"; the words are what the player met.
        var parts = blockName.Split('-', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var start = 0;
        if (parts.Length > 1 && Enum.TryParse<BlockType>(parts[0], true, out _))
        {
            start++;
        }

        while (start < parts.Length - 1 && IsNumber(parts[start]))
        {
            start++;
        }

        var words = string.Join(' ', parts, start, parts.Length - start);
        return words.Length == 0 ? blockName : char.ToUpperInvariant(words[0]) + words[1..];
    }

    private static bool IsNumber(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    private void ShowEndedBy()
    {
        if (endedByText is null)
        {
            return;
        }

        var block = gameController.RunRecord.KillingBlock;
        SetTermText(endedByText, block is null ? string.Empty : Localization.Format(EndedByTerm, BlockKind(block.Name)));
    }

    // The distance in whole metres and its unit; the whole metres of a run repeat from run to run, so each is made once.
    private string DistanceText(int metres, float run) =>
        metres == run ? distanceTexts.Get(metres) : Units.WholeDistance((long)Math.Round((double)run, MidpointRounding.AwayFromZero));

    // The balance changed under a running count (a reset, a sign-out, a load, an unlock): the count would end on a
    // balance that no longer is, so it stops and the balance is shown as it is now.
    private void StopSoulCounts()
    {
        var counting = soulTallyTask is { IsRunning: true } || soulCountSideTask is { IsRunning: true } || priceCountTask is { IsRunning: true };
        if (!counting || soulCountTarget == gameController.gameInfo.SoulsAvailable)
        {
            return;
        }

        StopTask(soulTallyTask);
        StopTask(soulCountSideTask);
        StopTask(priceCountTask);
        soulTallyTask = soulCountSideTask = priceCountTask = null;
        newSoulsText.Value = string.Empty;
        totalSoulsText.Value = string.Empty;
        multiplierText.Value = string.Empty;
        totalCoins.Value = Number(gameController.gameInfo.SoulsAvailable);
    }

    /// <summary>Term of what a choice that cannot be paid for is missing, <c>{0}</c> the souls.</summary>
    public const string MoreSoulsTerm = "DYNAMIC/MORE_SOULS_NEEDED";

    /// <summary>Seconds a refused choice's label says what is missing before it shows its price again.</summary>
    public const float ShortfallSeconds = 1.6f;

    // A price the balance cannot pay: the choice's label says how many souls are missing for a moment, then its own text again.
    private void ShowShortfall(Text label, int price, Action restore)
    {
        var missing = price - gameController.gameInfo.SoulsAvailable;
        if (missing <= 0)
        {
            return;
        }

        StopTask(shortfallTask);
        SetTermText(label, Localization.Format(MoreSoulsTerm, Number(missing)));
        shortfallTask = StartTask(RestoreAfter(ShortfallSeconds, restore));
    }

    private static IEnumerator<Wait> RestoreAfter(float seconds, Action restore)
    {
        yield return Wait.Seconds(seconds);
        restore();
    }

    private void SoulsChoiceLabel()
    {
        if (continueSoulsButton is not null)
        {
            SetTermText(InterfaceKit.LabelOf(continueSoulsButton), Localization.Format(ContinueOfferScreen.SoulsChoiceTerm, Number(gameController.ContinueGameSoulsCost)));
        }
    }

    private void ResumeAfterContinue()
    {
        colorMixer?.Blend(3f);
        FadePanel(gameHUD, true, 0.1f);
        CallTextMessage(Localization.GetTranslation(ContinuePlayTerm), 2f, true);
    }

    // Rounded to the nearest whole number, halves to even.
    private IEnumerator<Wait> RoundedCount(Text item, string prefix, float from, float to)
    {
        var shown = long.MinValue;
        return TweenCoroutine.Tween(from, to, 0.8f, Ease.Linear, t =>
        {
            var value = (long)MathF.Round(t.Value, MidpointRounding.ToEven);
            if (value != shown)
            {
                shown = value;
                item.Value = prefix + Number(value);
            }
        });
    }

    private static void SetTermText(Text text, string value)
    {
        text.Value = value;
        Localization.ApplyFont(text);
    }

    // The two calls into the rewarded-video service: whether a video is ready as the offer opens, and showing one with
    // a callback on the game thread (true when watched to its reward).
    private static bool RewardedVideoReady() => GameServices.IsRewardedReady;

    private static void RequestRewardedVideo(Action<bool> callback) => GameServices.RequestRewardedVideo(callback);
}
