using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.Settings;
using Flipside.Track;

namespace Flipside.UI;

/// <summary>
/// The final score: the distance counting up in large figures, the record line or the best distance under it, the
/// souls picked up, what ended the run, and the choices to run again (the default) or go to the menu.
/// </summary>
public sealed class FinalScoreScreen : HudScreen
{
    /// <summary>Term of the line saying what ended the run.</summary>
    public const string EndedByTerm = "SENTENCES/ENDED_BY";

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Main;

    /// <summary>The run's distance, counting up.</summary>
    public Text FinalScore { get; private set; } = null!;

    /// <summary>The best distance, when the run is not a record.</summary>
    public Text BestScore { get; private set; } = null!;

    /// <summary>The souls picked up, counting up.</summary>
    public Text Souls { get; private set; } = null!;

    /// <summary>What ended the run (the killing block's kind); empty when nothing did.</summary>
    public Text EndedBy { get; private set; } = null!;

    /// <summary>Says the run was played with the assist.</summary>
    public Text AssistMark { get; private set; } = null!;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        Panel = kit.Panel(kit.Canvas, "Final Score");
        var root = Panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.4f));

        var card = kit.Card(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(640f, 500f), 0.12f).GameObject;
        var title = kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -214f), new Vector2(600f, 36f), 28f, "SENTENCES/GAME_OVER");
        title.Color = InterfaceKit.Muted;
        Replays.DailyRunScreen.AddScoreLine(kit, card, title);
        FinalScore = kit.Label(card, "Final Score", InterfaceKit.Center, new Vector2(0f, -150f), new Vector2(600f, 108f), 104f, palette: true, font: "heading");

        // The record line lies over the card here (RecordLine); the best distance takes its place when there is no record.
        BestScore = kit.Label(card, "Best Score", InterfaceKit.Center, new Vector2(0f, RecordLine.Position.Y), new Vector2(600f, 40f), 30f);
        BestScore.Color = InterfaceKit.Muted;

        var souls = kit.Box(card, "Souls", InterfaceKit.Center, new Vector2(0f, -8f), new Vector2(300f, 56f)).GameObject;
        kit.SoulIcon(souls, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), 42f);
        Souls = kit.Label(souls, "Score Souls", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(150f, 56f), 46f, alignment: TextAlignment.Left, font: "heading");
        Souls.GetComponent<RectElement>()!.Pivot = new Vector2(0f, 0.5f);
        Souls.Color = InterfaceKit.White;

        EndedBy = kit.Label(card, "Ended By", InterfaceKit.Center, new Vector2(0f, 60f), new Vector2(600f, 34f), 26f);
        EndedBy.Color = InterfaceKit.Muted;
        AssistMark = kit.Label(card, "Assist Mark", InterfaceKit.Center, new Vector2(0f, 98f), new Vector2(600f, 28f), 22f);
        AssistMark.Color = InterfaceKit.Muted;

        kit.Button(root, "Watch Replay Button", InterfaceKit.Center, new Vector2(0f, 290f), new Vector2(260f, 52f), Replays.ReplayScreen.WatchTerm, () => Replays.ReplayOverlay.Of(hud)?.WatchLastRun(), ButtonStyle.Quiet, priority: 2, fontSize: 26f);
        kit.Button(card, "Home Button", InterfaceKit.Center, new Vector2(-150f, 170f), new Vector2(250f, 72f), "SENTENCES/HOME", hud.BackToMainMenu, priority: 5);
        kit.Button(card, "Restart Button", InterfaceKit.Center, new Vector2(150f, 170f), new Vector2(250f, 72f), "SENTENCES/RESTART", RestartGame, ButtonStyle.Primary, priority: 10);
    }

    /// <summary>The run is over: this screen, or straight to the main menu when it was abandoned.</summary>
    public void OnGameOver(bool hasSkipedContinue)
    {
        Hud.ranking.Refresh(true);
        if (hasSkipedContinue)
        {
            Hud.BackToMainMenu();
        }
        else
        {
            Hud.StartTask(Hud.ScoreAnim(Controller.RunRecord.RoundedRunDistance, BestScore, FinalScore, Souls, Panel));
        }
    }

    /// <summary>The screen's texts, its count-ups and the record mark, on the given texts and panel.</summary>
    public IEnumerator<Wait> ScoreAnim(float distance, Text bestScore, Text finalScore, Text souls, RectElement panel)
    {
        ArgumentNullException.ThrowIfNull(bestScore);
        ArgumentNullException.ThrowIfNull(finalScore);
        ArgumentNullException.ThrowIfNull(souls);
        ArgumentNullException.ThrowIfNull(panel);
        var hud = Hud;
        hud.PopBack(hud.TogglePauseMenuCallback);
        hud.PushBack(hud.BackToMainMenuCallback);
        hud.BlockClicks(0.5f);
        souls.Value = string.Empty;
        var best = Controller.gameInfo.LongestRunDistance;
        var record = distance >= best;
        finalScore.Value = string.Empty;
        if (record)
        {
            bestScore.Value = string.Empty;
        }
        else
        {
            // An earlier record (still owed to the main menu by isNewRecord) is not this run's.
            hud.newRecordText.Value = string.Empty;
            Texts.SetTerm(bestScore, Localization.Format(MainMenuScreen.BestDistanceTerm, hud.Number(best)));
        }

        ShowEndedBy();
        ShowAssistMark();
        hud.OpenPanel(panel, 0.25f, 0.1f);
        hud.StartTask(IncreaseTextAnim(souls, 0f, Controller.RunRecord.Souls, 1f, string.Empty, string.Empty));
        hud.StartTask(hud.ItemTween(souls, 1f, 1.05f, 0.25f, 1));
        if (record)
        {
            hud.isNewRecord = true;
            Texts.SetTerm(hud.newRecordText, Localization.GetTranslation(MainMenuScreen.NewRecordTerm));
            hud.StartTask(hud.ItemTween(bestScore, 1f, 1.04f, 0.5f, 6));
        }

        yield return Wait.For(CountUp(finalScore, 0f, MathF.Floor(distance), 1f, Units.Score));

        // The fanfare lands as the count-up settles on the new best.
        if (record)
        {
            hud.Scene.PlaySound(SoundEvents.NewRecord);
        }
    }

    /// <summary>Starts a new run from the screen; the run shown here is already folded.</summary>
    public void RestartGame()
    {
        Hud.PopBack(Hud.BackToMainMenuCallback);
        Hud.PushBack(Hud.TogglePauseMenuCallback);
        Hud.BlockClicks(0.5f);
        Hud.Screen<RunDisplayScreen>().Open(0.25f, 0.25f);
        Controller.RestartGame();
    }

    /// <summary>Counts a text up linearly from one value to another, showing the value rounded down between a prefix and a suffix.</summary>
    public IEnumerator<Wait> IncreaseTextAnim(Text item, float initial, float final, float time, string sufix, string prefix)
    {
        ArgumentNullException.ThrowIfNull(sufix);
        ArgumentNullException.ThrowIfNull(prefix);
        var hud = Hud;
        return CountUp(item, initial, final, time, value => prefix + hud.Number(value) + sufix);
    }

    /// <summary>The count-up showing each value, rounded down, as a text of its own making.</summary>
    public IEnumerator<Wait> CountUp(Text item, float initial, float final, float time, Func<long, string> show)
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
        var block = Controller.RunRecord.KillingBlock;
        Texts.SetTerm(EndedBy, block is null ? string.Empty : Localization.Format(EndedByTerm, BlockKind(block.Name)));
    }

    // The final score says when the run was slowed down, so a score is never mistaken for a full-speed one.
    private void ShowAssistMark()
    {
        if (Hud.comfortSettings is { RunWasAssisted: true } settings)
        {
            Texts.SetTerm(AssistMark, Localization.Format(ComfortTerms.AssistMarkTerm, Units.Percent((long)MathF.Round(settings.RunAssistSpeed * 100f))));
        }
        else
        {
            AssistMark.Value = string.Empty;
        }
    }
}
