using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.Look;
using Flipside.Progress;

namespace Flipside.UI;

/// <summary>
/// The main menu: the drawn title, the start button with its pulse, the best and last distances, the soul balance with
/// its tally, and a full-screen tap that starts a run. The runner stands in the middle; the carousel's arrows and the
/// character's name go beside and under it, the ranking at the right edge and the options button in the top-right corner.
/// </summary>
public sealed class MainMenuScreen : HudScreen
{
    /// <summary>Where the start button sits, from the screen's centre.</summary>
    public static readonly Vector2 PlayPosition = new(0f, 228f);

    /// <summary>The start button's size.</summary>
    public static readonly Vector2 PlaySize = new(300f, 84f);

    /// <summary>Term of the line that says how to start a run, <c>{0}</c> the jump control.</summary>
    public const string StartHintTerm = "SENTENCES/TAP_TO_PLAY";

    /// <summary>Term of the last run's distance.</summary>
    public const string CurrentDistanceTerm = "DYNAMIC/CURRENT_DISTANCE";

    /// <summary>Term of the best distance.</summary>
    public const string BestDistanceTerm = "DYNAMIC/BEST_DISTANCE";

    /// <summary>Term of the new-record line.</summary>
    public const string NewRecordTerm = "DYNAMIC/NEW_RECORD";

    private FrameTask? soulTallyTask;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Main;

    /// <summary>Full-screen button under the menu's own buttons; disabled while a locked character is shown.</summary>
    public Button BackgroundButton { get; private set; } = null!;

    /// <summary>The start button.</summary>
    public RectElement PlayButton { get; private set; } = null!;

    /// <summary>The distance of the last run.</summary>
    public Text CurrentScore { get; private set; } = null!;

    /// <summary>The best distance.</summary>
    public Text BestScore { get; private set; } = null!;

    /// <summary>The soul balance.</summary>
    public Text TotalCoins { get; private set; } = null!;

    /// <summary>The soul tally: the souls gained, also a price being paid.</summary>
    public Text NewSouls { get; private set; } = null!;

    /// <summary>The soul tally: the multiplier.</summary>
    public Text Multiplier { get; private set; } = null!;

    /// <summary>The soul tally: the multiplied total.</summary>
    public Text TotalSouls { get; private set; } = null!;

    /// <summary>The locked and available states of the character on show.</summary>
    public CharacterUnlock Unlock { get; private set; } = null!;

    /// <summary>The leaderboard at the right edge.</summary>
    public RankingPanel Ranking { get; private set; } = null!;

    /// <summary>A count of the balance besides the tally's own (the tally's closing "=" count, an unlock's price).</summary>
    internal FrameTask? SideCountTask { get; set; }

    /// <summary>An unlock's count of the balance down to what is left.</summary>
    internal FrameTask? PriceCountTask { get; set; }

    /// <summary>The balance the running counts end on.</summary>
    internal int CountTarget { get; set; }

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var menu = kit.Panel(kit.Canvas, "Main Menu");
        Panel = menu;
        var root = menu.GameObject;

        // Under everything else on the menu, so that its own buttons keep their presses.
        var background = kit.Box(root, "Background Button", InterfaceKit.Center, Vector2.Zero, Vector2.Zero);
        background.Stretch();
        background.RaycastTarget = true;
        BackgroundButton = background.GameObject.AddComponent<Button>();
        BackgroundButton.Click += StartGame;

        BuildTitle(kit, root);

        BestScore = kit.Label(root, "Best Score", InterfaceKit.TopLeft, new Vector2(36f, 28f), new Vector2(460f, 42f), 34f, alignment: TextAlignment.Left, palette: true);
        CurrentScore = kit.Label(root, "Current Score", InterfaceKit.TopLeft, new Vector2(36f, 72f), new Vector2(460f, 32f), 26f, alignment: TextAlignment.Left);
        CurrentScore.Color = InterfaceKit.Muted;

        // The balance ends left of the options button's corner.
        TotalCoins = kit.Label(root, "Total Coins", InterfaceKit.TopRight, new Vector2(-176f, 24f), new Vector2(300f, 50f), 42f, alignment: TextAlignment.Right, palette: true, font: "heading");
        kit.SoulIcon(root, "Soul Icon", InterfaceKit.TopRight, new Vector2(-124f, 30f), 40f);
        NewSouls = TallyText(kit, root, "New Souls", -296f);
        Multiplier = TallyText(kit, root, "Multiplier", -216f);
        TotalSouls = TallyText(kit, root, "Total Souls", -124f);

        var play = kit.Button(root, "Play Button", InterfaceKit.Center, PlayPosition, PlaySize, "SENTENCES/PLAY", StartGame, ButtonStyle.Primary, priority: 10, fontSize: 44f);
        InterfaceKit.LabelOf(play).FontName = "heading";
        InterfaceKit.LabelOf(play).GetComponent<LocalizedText>()!.fontTerm = Localization.HeadingFontTerm;
        PlayButton = play.GetComponent<RectElement>()!;
        Replays.DailyRunScreen.AddButton(kit, root);

        var hint = kit.Label(root, "Start Hint", InterfaceKit.Bottom, new Vector2(0f, -22f), new Vector2(900f, 32f), 24f);
        hint.Color = InterfaceKit.Muted;
        hint.GameObject.AddComponent<ControlHint>().term = StartHintTerm;

        Unlock = new CharacterUnlock(this);
        CharacterCarousel.Build(kit, root, Unlock);

        var ranking = kit.Box(root, "Ranking", new Vector2(1f, 0.5f), new Vector2(-36f, 30f), new Vector2(300f, 300f));
        Ranking = RankingScreen.Build(kit, ranking);
    }

    /// <summary>Starts a run: the in-run display in the menu's place, the back key pausing it.</summary>
    public void StartGame()
    {
        // The runner wears the character on show; one the record does not unlock is not played (whatever pressed start).
        if (Hud.characterSelector is { character.modifier: { } worn } selector && selector.gameController is not null && selector.IsLocked(worn))
        {
            selector.RefreshLock();
            return;
        }

        Hud.BlockClicks(1f);
        Hud.PushBack(Hud.TogglePauseMenuCallback);
        Hud.Screen<RunDisplayScreen>().Open(0.25f, 0.25f);
        Controller.StartGame(false);
        if (Hud.colorMixer?.AutoBlendTask is { IsRunning: true })
        {
            Hud.colorMixer.StopAutoBlend();
        }
    }

    /// <summary>The first frame: no distances, no tally, the balance as loaded.</summary>
    public void Clear()
    {
        CurrentScore.Value = string.Empty;
        BestScore.Value = string.Empty;
        NewSouls.Value = string.Empty;
        TotalSouls.Value = string.Empty;
        Multiplier.Value = string.Empty;
        TotalCoins.Value = Hud.Number(GameInfo.GameInstance?.SoulsAvailable ?? 0);
    }

    /// <summary>The numbers as the progress record has them now: no last distance, the best distance, the balance.</summary>
    public void Refresh()
    {
        var progress = Controller.gameInfo;
        StopSoulCounts();
        CurrentScore.Value = string.Empty;
        Texts.SetTerm(BestScore, Localization.Format(BestDistanceTerm, Hud.Number(progress.LongestRunDistance)));
        TotalCoins.Value = Hud.Number(progress.SoulsAvailable);
    }

    /// <summary>From the final score (or an abandoned run) back to the menu, with the soul tally.</summary>
    public void BackToMainMenu()
    {
        // An abandoned run comes here without a final score: its pause entry is the one to remove.
        if (!Hud.PopBack(Hud.BackToMainMenuCallback))
        {
            Hud.PopBack(Hud.TogglePauseMenuCallback);
        }

        Hud.BlockClicks(0.5f);
        Hud.newRecordText.Value = string.Empty;
        Open(0.25f, 0.25f);

        var progress = Controller.gameInfo;
        ref readonly var run = ref Controller.RunRecord;
        StopSoulCounts();
        soulTallyTask = Hud.StartTask(IncreaseSoulsAnim(progress.SoulsAvailable, run.Souls, run.SoulMultiplier, run.SoulsWithMultiplier));
        Texts.SetTerm(CurrentScore, Localization.Format(CurrentDistanceTerm, Hud.Number(run.RoundedRunDistance)));
        Texts.SetTerm(BestScore, Localization.Format(BestDistanceTerm, Hud.Number(progress.LongestRunDistance)));
        CurrentScore.GameObject.SetActive(true);
        if (Hud.isNewRecord)
        {
            Texts.SetTerm(Hud.newRecordText, Localization.GetTranslation(NewRecordTerm));
            Hud.StartTask(Hud.ItemTween(Hud.newRecordText, 1f, 1.05f, 0.4f, 5));
            Hud.isNewRecord = false;
        }

        Hud.Screen<ContinueOfferScreen>().ShowBalance();
        Hud.colorMixer?.StartAutoBlend();
    }

    /// <summary>The soul tally: +souls, x multiplier, = multiplied souls, then the balance counts up.</summary>
    public IEnumerator<Wait> IncreaseSoulsAnim(int totalSouls, int newSouls, float multiplier, int multipliedSouls)
    {
        var before = totalSouls - multipliedSouls;
        CountTarget = totalSouls;
        TotalCoins.Value = Hud.Number(before);
        yield return Wait.For(RoundedCount(NewSouls, "+", 0f, newSouls));
        yield return Wait.Seconds(0.1);
        Multiplier.Value = "x" + NumberStyle.Current.Shortest(multiplier);
        yield return Wait.For(Hud.ItemTween(Multiplier, 1f, 1.1f, 0.5f, 1));
        yield return Wait.For(RoundedCount(TotalSouls, "=", 0f, multipliedSouls));
        yield return Wait.For(Hud.ItemTween(TotalSouls, 1f, 0.8f, 0.25f, 1));
        yield return Wait.Seconds(0.2);
        SideCountTask = Hud.StartTask(RoundedCount(TotalSouls, "=", multipliedSouls, 0f));
        yield return Wait.For(RoundedCount(TotalCoins, string.Empty, before, totalSouls));
        NewSouls.Value = string.Empty;
        TotalSouls.Value = string.Empty;
        Multiplier.Value = string.Empty;
    }

    /// <summary>
    /// The balance changed under a running count (a reset, a sign-out, a load, an unlock): the count would end on a
    /// balance that no longer is, so it stops and the balance is shown as it is now.
    /// </summary>
    public void StopSoulCounts()
    {
        var counting = soulTallyTask is { IsRunning: true } || SideCountTask is { IsRunning: true } || PriceCountTask is { IsRunning: true };
        var balance = Controller.gameInfo.SoulsAvailable;
        if (!counting || CountTarget == balance)
        {
            return;
        }

        Hud.StopTask(soulTallyTask);
        Hud.StopTask(SideCountTask);
        Hud.StopTask(PriceCountTask);
        soulTallyTask = SideCountTask = PriceCountTask = null;
        NewSouls.Value = string.Empty;
        TotalSouls.Value = string.Empty;
        Multiplier.Value = string.Empty;
        TotalCoins.Value = Hud.Number(balance);
    }

    /// <inheritdoc />
    protected internal override void OnLocalize()
    {
        if (CurrentScore.Value.Length > 0)
        {
            Texts.SetTerm(CurrentScore, Localization.Format(CurrentDistanceTerm, Hud.Number(Controller.RunRecord.RoundedRunDistance)));
        }

        if (BestScore.Value.Length > 0)
        {
            Texts.SetTerm(BestScore, Localization.Format(BestDistanceTerm, Hud.Number(Controller.gameInfo.LongestRunDistance)));
        }
    }

    // "FLIP" over a bright line and "SIDE" under it, each in its side's runner colour over a soft glow of itself.
    private static void BuildTitle(InterfaceKit kit, GameObject root)
    {
        var title = kit.Box(root, "Title", InterfaceKit.Top, new Vector2(0f, 36f), new Vector2(640f, 216f));
        var t = title.GameObject;
        TitleWord(kit, t, "Title Top", "SENTENCES/TITLE_TOP", 0f, ShaderParameters.ColorUp);
        var bar = kit.Shape(t, "Title Line", InterfaceKit.Top, new Vector2(0f, 104f), new Vector2(460f, 5f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        kit.Tint(bar, kit.Materials.Text, Text.FaceColorParameter);
        TitleWord(kit, t, "Title Bottom", "SENTENCES/TITLE_BOTTOM", 112f, ShaderParameters.ColorDown);
    }

    // A word drawn as a logo: a wide soft halo, a dark outline all round, then the face in its side's colour.
    private static void TitleWord(InterfaceKit kit, GameObject parent, string name, string term, float y, string colour)
    {
        const float size = 100f;
        var halo = kit.Label(parent, name + " Halo", InterfaceKit.Top, new Vector2(0f, y - 6f), new Vector2(640f, size + 12f), size + 12f, term, font: "heading");
        kit.Tint(halo, kit.Materials.Character, colour, 0.18f);
        var word = kit.Label(parent, name, InterfaceKit.Top, new Vector2(0f, y), new Vector2(640f, size), size, term, font: "heading");
        kit.Tint(word, kit.Materials.Character, colour, 1f, 0.2f);

        // A dark edge, with a drop below, keeps the bright word legible on every palette; drawn with the word.
        word.OutlineColor = new Color(0.02f, 0.01f, 0.05f, 0.9f);
        word.OutlineWidth = 4f;
        word.OutlineOffset = new Vector2(2f, 6f);
    }

    private static Text TallyText(InterfaceKit kit, GameObject root, string name, float x)
    {
        var text = kit.Label(root, name, InterfaceKit.TopRight, new Vector2(x, 80f), new Vector2(100f, 36f), 32f, alignment: TextAlignment.Right, palette: true);
        return text;
    }

    // Rounded to the nearest whole number, halves to even.
    private IEnumerator<Wait> RoundedCount(Text item, string prefix, float from, float to)
    {
        var shown = long.MinValue;
        var hud = Hud;
        return TweenCoroutine.Tween(from, to, 0.8f, Ease.Linear, t =>
        {
            var value = (long)MathF.Round(t.Value, MidpointRounding.ToEven);
            if (value != shown)
            {
                shown = value;
                item.Value = prefix + hud.Number(value);
            }
        });
    }
}
