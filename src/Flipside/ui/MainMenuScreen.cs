using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Look;

namespace Flipside.UI;

/// <summary>
/// The main menu: the drawn title, the start button with its pulse, the best and last distances, the soul balance with
/// its tally, and a full-screen tap that starts a run. The runner stands in the middle; the carousel's arrows and the
/// character's name go beside and under it, the ranking at the right edge and the options button in the top-right corner.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>Where the start button sits, from the screen's centre.</summary>
    public static readonly Vector2 PlayPosition = new(0f, 228f);

    /// <summary>The start button's size.</summary>
    public static readonly Vector2 PlaySize = new(300f, 84f);

    /// <summary>Term of the line that says how to start a run, <c>{0}</c> the jump control.</summary>
    public const string StartHintTerm = "SENTENCES/TAP_TO_PLAY";

    /// <summary>Builds the main menu into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var menu = kit.Panel(kit.Canvas, "Main Menu");
        hud.mainMenu = menu;
        var root = menu.GameObject;

        // Under everything else on the menu, so that its own buttons keep their presses.
        var background = kit.Box(root, "Background Button", InterfaceKit.Center, Vector2.Zero, Vector2.Zero);
        background.Stretch();
        background.RaycastTarget = true;
        var backgroundButton = background.GameObject.AddComponent<Button>();
        backgroundButton.Click += hud.StartGame;
        hud.backgroundButton = backgroundButton;

        BuildTitle(kit, root);

        hud.bestScore = kit.Label(root, "Best Score", InterfaceKit.TopLeft, new Vector2(36f, 28f), new Vector2(460f, 42f), 34f, alignment: TextAlignment.Left, palette: true);
        hud.currentScore = kit.Label(root, "Current Score", InterfaceKit.TopLeft, new Vector2(36f, 72f), new Vector2(460f, 32f), 26f, alignment: TextAlignment.Left);
        hud.currentScore.Color = InterfaceKit.Muted;

        // The balance ends left of the options button's corner.
        hud.totalCoins = kit.Label(root, "Total Coins", InterfaceKit.TopRight, new Vector2(-176f, 24f), new Vector2(300f, 50f), 42f, alignment: TextAlignment.Right, palette: true, font: "heading");
        kit.SoulIcon(root, "Soul Icon", InterfaceKit.TopRight, new Vector2(-124f, 30f), 40f);
        hud.newSoulsText = TallyText(kit, root, "New Souls", -296f);
        hud.multiplierText = TallyText(kit, root, "Multiplier", -216f);
        hud.totalSoulsText = TallyText(kit, root, "Total Souls", -124f);

        var play = kit.Button(root, "Play Button", InterfaceKit.Center, PlayPosition, PlaySize, "SENTENCES/PLAY", hud.StartGame, ButtonStyle.Primary, priority: 10, fontSize: 44f);
        InterfaceKit.LabelOf(play).FontName = "heading";
        InterfaceKit.LabelOf(play).GetComponent<LocalizedText>()!.fontTerm = Localization.HeadingFontTerm;
        hud.playButton = play.GetComponent<RectElement>()!;
        Replays.DailyRunScreen.AddButton(kit, root);

        var hint = kit.Label(root, "Start Hint", InterfaceKit.Bottom, new Vector2(0f, -22f), new Vector2(900f, 32f), 24f);
        hint.Color = InterfaceKit.Muted;
        hint.GameObject.AddComponent<ControlHint>().term = StartHintTerm;

        BuildCharacterUnlock(kit, root);

        var ranking = kit.Box(root, "Ranking", new Vector2(1f, 0.5f), new Vector2(-36f, 30f), new Vector2(300f, 300f));
        hud.ranking = RankingScreen.Build(kit, ranking);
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

    // The carousel and the locked-character state.
    private static void BuildCharacterUnlock(InterfaceKit kit, GameObject root) => CharacterCarousel.Build(kit, root);
}
