using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The options screen, one screen to the right of the main menu: sound and display in the first column, the language
/// and the ways to the statistics, the credits, the tutorial and the reset in the second, the game-services account (signed in or
/// signed out) in the third, and the way back at the bottom. Each column leaves room below its last row for more.
/// </summary>
public sealed class OptionsScreen : HudScreen
{
    /// <summary>Width of a column's card.</summary>
    public const float ColumnWidth = 410f;

    /// <summary>Height of a column's card.</summary>
    public const float ColumnHeight = 480f;

    /// <summary>Where the columns' cards begin, from the top of the screen.</summary>
    public const float ColumnTop = 118f;

    /// <summary>Space between the tops of two rows of a column.</summary>
    public const float RowPitch = 62f;

    /// <summary>Height of a section heading with the space under it.</summary>
    public const float HeadingPitch = 48f;

    /// <summary>Term of the account group's line naming the signed-in player, <c>{0}</c> the name.</summary>
    public const string SignedInAsTerm = "SENTENCES/SIGNED_IN_AS";

    /// <summary>Term of the button that lays the tutorial again.</summary>
    public const string PlayTutorialTerm = "SENTENCES/PLAY_TUTORIAL";

    private const float Inset = 15f;

    private Action? backOperation;

    // The problem term the cloud line shows now.
    private string? shownProblem;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Side;

    /// <summary>The screen is open.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The main menu's button that opens the screen.</summary>
    public Button OpenButton { get; private set; } = null!;

    /// <summary>The columns, left to right; a new option goes below a column's last row.</summary>
    public GameObject[] Columns { get; private set; } = [];

    /// <summary>The effects volume.</summary>
    public Slider SfxVolume { get; private set; } = null!;

    /// <summary>The music volume.</summary>
    public Slider MusicVolume { get; private set; } = null!;

    /// <summary>Fullscreen or windowed.</summary>
    public OptionToggle Fullscreen { get; private set; } = null!;

    /// <summary>Vertical sync.</summary>
    public OptionToggle VSync { get; private set; } = null!;

    /// <summary>The account group shown while signed in.</summary>
    public RectElement ConnectedOptions { get; private set; } = null!;

    /// <summary>The account group shown while signed out.</summary>
    public RectElement DisconnectedOptions { get; private set; } = null!;

    /// <summary>Signed in: the line naming the player.</summary>
    public Text SignedInName { get; private set; } = null!;

    /// <summary>Where the cloud saved games are kept.</summary>
    public Text CloudFolder { get; private set; } = null!;

    /// <summary>The line under the cloud folder that says when it cannot be reached or written.</summary>
    public Text CloudProblem { get; private set; } = null!;

    /// <summary>Language codes offered.</summary>
    public string[] LanguageCodes { get; private set; } = [];

    /// <summary>Index of the current language in <see cref="LanguageCodes"/>.</summary>
    public int LanguageIndex { get; private set; }

    private Action BackOperation => backOperation ??= Hud.ToggleOptionsMenu;

    private DisplaySettings? Display => Hud.displaySettings;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        Panel = kit.Panel(kit.Canvas, "Options");
        MenuControls.PlaceBeside(Panel, 1);
        var root = Panel.GameObject;
        MenuControls.Title(kit, root, "SENTENCES/OPTIONS");

        var columns = new GameObject[3];
        for (var i = 0; i < columns.Length; i++)
        {
            var x = (i - 1) * (ColumnWidth + 20f);
            columns[i] = MenuControls.Card(kit, root, "Column " + (i + 1), InterfaceKit.Top, new Vector2(x, ColumnTop), new Vector2(ColumnWidth, ColumnHeight), 0.08f);
        }

        Columns = columns;
        BuildSoundAndDisplay(kit, columns[0]);
        BuildProgress(kit, columns[1]);
        BuildAccount(kit, columns[2]);

        BuildOpenButton(kit, hud.mainMenu.GameObject);
        kit.Button(root, "Options Back Button", InterfaceKit.Bottom, new Vector2(0f, -26f), new Vector2(260f, 64f), "SENTENCES/BACK", hud.ToggleOptionsMenu, ButtonStyle.Primary, priority: 4);
    }

    /// <summary>Opens or closes the screen beside the main menu.</summary>
    public void Toggle()
    {
        Hud.BlockClicks(1f);
        var wasOpen = IsActive;
        IsActive = !wasOpen;
        var x = ScreenSlide.ScreenX(Panel);
        if (!wasOpen)
        {
            Hud.PushBack(BackOperation);
            Hud.Focus?.Remember(Panel);
            Refresh();
            Open(GameHUD.MenuFadeSeconds, GameHUD.MenuFadeSeconds);
            Hud.StartTask(Hud.Slide.FadePlayerAndMove(0f, x, null, false));
            Hud.BlurOn();
        }
        else
        {
            Hud.PopBack(BackOperation);
            Hud.Focus?.Return();
            Hud.StartTask(Hud.Slide.FadePlayerAndMove(x, 0f, Panel, true));
            Hud.BlurOff();
        }
    }

    /// <summary>Signed in: the signed-in group, the saved game loaded and the ranking refreshed.</summary>
    public void OnGameServicesConnected()
    {
        ConnectedOptions.GameObject.SetActive(true);
        DisconnectedOptions.GameObject.SetActive(false);
        ShowSignedInName();

        // The start-up sign-in is followed by the start-up load; a second load would settle a cloud conflict twice.
        if (Controller.HasLoadedProgress)
        {
            GameServices.LoadGame();
        }

        Hud.ranking.Refresh(true);
    }

    /// <summary>Signed out: the signed-out group, and no last distance.</summary>
    public void OnGameServicesDisconnected()
    {
        ConnectedOptions.GameObject.SetActive(false);
        DisconnectedOptions.GameObject.SetActive(true);
        Hud.currentScore.Value = string.Empty;
    }

    /// <summary>Signs out; the progress in memory is cleared (not written) and the menu shows it.</summary>
    public void DisconnectFromGameServices()
    {
        GameServices.Disconnect();
        Controller.gameInfo.ResetToDefault(true);
        Hud.UpdateGameUI();
    }

    /// <summary>The next language, after the last the first; remembered for the next start.</summary>
    public void NextLanguage() => StepLanguage(1);

    /// <summary>The previous language, before the first the last; remembered for the next start.</summary>
    public void PreviousLanguage() => StepLanguage(-1);

    /// <summary>
    /// Options → Progress: the next run starts with the tutorial again. The screen slides back to the main menu, where
    /// the tutorial's opening is already under the runner and PLAY starts it.
    /// </summary>
    public void PlayTutorialAgain()
    {
        if (Controller.ReplayTutorial() && IsActive)
        {
            Hud.ToggleOptionsMenu();
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        Fullscreen.Changed += on => Display?.SetFullscreen(on);
        VSync.Changed += on => Display?.SetVSync(on);
    }

    /// <inheritdoc />
    protected internal override void OnFirstFrame()
    {
        // The language is fixed here: the stored choice, else the device's.
        LanguageCodes = LocalizationUtils.GetLanguageCodes();
        LanguageIndex = Math.Max(0, Array.IndexOf(LanguageCodes, LocalizationUtils.GetCurrentLanguage()));
    }

    /// <inheritdoc />
    protected internal override void OnLateUpdate()
    {
        if (IsActive)
        {
            RefreshServicesProblem();
            Hud.Slide.Follow(Panel);
        }
    }

    private void StepLanguage(int step)
    {
        if (LanguageCodes.Length == 0)
        {
            return;
        }

        LanguageIndex = (LanguageCodes.Length + LanguageIndex + step) % LanguageCodes.Length;
        LocalizationUtils.SetCurrentLanguage(LanguageCodes[LanguageIndex]);
    }

    // The options show what is in force now: the window may have changed (F11) since they were last open.
    private void Refresh()
    {
        if (Display is { } display)
        {
            Fullscreen.Set(display.Fullscreen, notify: false);
            VSync.Set(display.VSync, notify: false);
        }

        CloudFolder.Value = GameServices.CloudDirectory ?? string.Empty;

        // Written afresh on opening, in the language now in use.
        shownProblem = null;
        RefreshServicesProblem();
    }

    // The folder may go out of reach, or come back, while the options are open.
    private void RefreshServicesProblem()
    {
        var term = GameServices.ServicesProblem;
        if (term != shownProblem)
        {
            shownProblem = term;
            Texts.SetTerm(CloudProblem, term is null ? string.Empty : Localization.GetTranslation(term));
        }
    }

    // The name comes from the platform a moment later; a sign-out in between leaves the line empty.
    private void ShowSignedInName()
    {
        var line = SignedInName;
        line.Value = string.Empty;
        GameServices.RequestPlayerName(name =>
        {
            if (name is not null && GameServices.IsConnected)
            {
                Texts.SetTerm(line, Localization.Format(SignedInAsTerm, name));
            }
        });
    }

    /// <summary>The top of a column's row, from the top of its card: after some headings and some rows.</summary>
    public static float RowTop(int headings, int rows) => 18f + (headings * HeadingPitch) + (rows * RowPitch);

    // The main menu's top-right corner: a button drawn as three bars, the usual sign of a menu.
    private void BuildOpenButton(InterfaceKit kit, GameObject mainMenu)
    {
        var button = kit.Button(mainMenu, "Options Button", InterfaceKit.TopRight, new Vector2(-26f, 22f), new Vector2(76f, 76f), null, kit.Hud.ToggleOptionsMenu);
        var face = button.GameObject.FindDescendant("Face")!;
        for (var i = -1; i <= 1; i++)
        {
            kit.Shape(face, "Bar " + (i + 2), InterfaceKit.Center, new Vector2(0f, i * 14f), new Vector2(38f, 6f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        }

        OpenButton = button;
    }

    private void BuildSoundAndDisplay(InterfaceKit kit, GameObject column)
    {
        var hud = kit.Hud;
        MenuControls.Heading(kit, column, "Sound Heading", new Vector2(Inset, RowTop(0, 0)), "SENTENCES/SOUND");
        SfxVolume = MenuControls.VolumeSlider(kit, column, "Options SFX Slider", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(1, 0)), "SENTENCES/SFX_VOLUME", priority: 6);
        MusicVolume = MenuControls.VolumeSlider(kit, column, "Options Music Slider", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(1, 1)), "SENTENCES/MUSIC_VOLUME");
        MenuControls.Heading(kit, column, "Display Heading", new Vector2(Inset, RowTop(1, 2) + 8f), "SENTENCES/DISPLAY");
        Fullscreen = MenuControls.Toggle(kit, column, "Fullscreen Toggle", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(2, 2) + 8f), "SENTENCES/FULLSCREEN");
        VSync = MenuControls.Toggle(kit, column, "VSync Toggle", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(2, 3) + 8f), "SENTENCES/VSYNC");
        kit.Button(column, "Comfort Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 4) + 24f), new Vector2(ColumnWidth - (2f * 28f), 56f), "SENTENCES/COMFORT_AND_CONTROLS", () => hud.Screen<ComfortScreen>().Toggle(), fontSize: 28f);
    }

    private void BuildProgress(InterfaceKit kit, GameObject column)
    {
        var hud = kit.Hud;
        var size = new Vector2(ColumnWidth - (2f * 28f), 56f);
        MenuControls.Heading(kit, column, "Language Heading", new Vector2(Inset, RowTop(0, 0)), "SENTENCES/LANGUAGE");
        MenuControls.Chooser(kit, column, "Language Chooser", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0)), "SENTENCES/LANGUAGE_NAME", hud.PreviousLanguage, hud.NextLanguage);
        MenuControls.Heading(kit, column, "Progress Heading", new Vector2(Inset, RowTop(1, 1) + 8f), "SENTENCES/PROGRESS");
        kit.Button(column, "Statistics Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 1) + 8f), size, "SENTENCES/STATISTICS", hud.ToggleStats, fontSize: 28f);
        kit.Button(column, "Credits Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 2) + 8f), size, "SENTENCES/CREDITS", hud.ToggleCredits, fontSize: 28f);
        kit.Button(column, "Play Tutorial Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 3) + 8f), size, PlayTutorialTerm, PlayTutorialAgain, fontSize: 28f);
        kit.Button(column, "Reset Progress Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 4) + 8f), size, "SENTENCES/RESET_PROGRESS", hud.RequestResetGameProgress, ButtonStyle.Quiet, fontSize: 28f);
    }

    private void BuildAccount(InterfaceKit kit, GameObject column)
    {
        var hud = kit.Hud;
        var size = new Vector2(ColumnWidth - (2f * 28f), 56f);
        MenuControls.Heading(kit, column, "Account Heading", new Vector2(Inset, RowTop(0, 0)), "SENTENCES/ACCOUNT");

        ConnectedOptions = kit.Panel(column, "Connected Options", fades: false);
        var on = ConnectedOptions.GameObject;
        SignedInName = kit.Label(on, "Signed In Name", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0)), new Vector2(ColumnWidth - 30f, 34f), 22f);
        SignedInName.Color = InterfaceKit.Muted;
        kit.Button(on, "Achievements Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0) + 44f), size, "SENTENCES/ACHIEVEMENTS", GameServices.ShowAchievementsUI, fontSize: 28f);
        kit.Button(on, "Leaderboard Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 1) + 44f), size, "SENTENCES/LEADERBOARD", GameServices.ShowLeaderboardUI, fontSize: 28f);
        kit.Button(on, "Saved Games Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 2) + 44f), size, "SENTENCES/SAVED_GAMES", GameServices.ShowSavedGamesUI, fontSize: 28f);
        kit.Button(on, "Sign Out Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 3) + 44f), size, "SENTENCES/SIGN_OUT", hud.DisconnectFromGameServices, ButtonStyle.Quiet, fontSize: 28f);

        DisconnectedOptions = kit.Panel(column, "Disconnected Options", fades: false);
        var off = DisconnectedOptions.GameObject;
        var hint = kit.Label(off, "Sign In Hint", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0)), new Vector2(ColumnWidth - 30f, 34f), 22f, "SENTENCES/SIGN_IN_HINT");
        hint.Color = InterfaceKit.Muted;
        kit.Button(off, "Sign In Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0) + 44f), size, "SENTENCES/SIGN_IN", hud.ConnectToGameServices, fontSize: 28f);

        var caption = kit.Label(column, "Cloud Folder Caption", InterfaceKit.Bottom, new Vector2(0f, -84f), new Vector2(ColumnWidth - 30f, 28f), 22f, GameServices.LocationTerm);
        caption.Color = InterfaceKit.Muted;
        CloudFolder = kit.Label(column, "Cloud Folder", InterfaceKit.Bottom, new Vector2(0f, -52f), new Vector2(ColumnWidth - 30f, 26f), 16f);

        // Under the folder: why the cloud is not in use now (out of reach, refusing writes); empty while all is well.
        CloudProblem = kit.Label(column, "Cloud Folder Problem", InterfaceKit.Bottom, new Vector2(0f, -22f), new Vector2(ColumnWidth - 30f, 28f), 20f);
        CloudProblem.Color = InterfaceKit.WarningColor;
    }
}
