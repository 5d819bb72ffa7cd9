using System.Numerics;
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// The options screen, one screen to the right of the main menu: sound and display in the first column, the language
/// and the ways to the statistics, the credits, the tutorial and the reset in the second, the game-services account (signed in or
/// signed out) in the third, and the way back at the bottom. Each column leaves room below its last row for more.
/// </summary>
public static class OptionsScreen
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

    private const float Inset = 15f;

    /// <summary>Builds the options screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        hud.optionsPanel = kit.Panel(kit.Canvas, "Options");
        MenuControls.PlaceBeside(hud.optionsPanel, 1);
        var root = hud.optionsPanel.GameObject;
        MenuControls.Title(kit, root, "SENTENCES/OPTIONS");

        var columns = new GameObject[3];
        for (var i = 0; i < columns.Length; i++)
        {
            var x = (i - 1) * (ColumnWidth + 20f);
            columns[i] = MenuControls.Card(kit, root, "Column " + (i + 1), InterfaceKit.Top, new Vector2(x, ColumnTop), new Vector2(ColumnWidth, ColumnHeight), 0.08f);
        }

        hud.optionsColumns = columns;
        BuildSoundAndDisplay(kit, columns[0]);
        BuildProgress(kit, columns[1]);
        BuildAccount(kit, columns[2]);

        BuildOpenButton(kit, hud.mainMenu.GameObject);
        kit.Button(root, "Options Back Button", InterfaceKit.Bottom, new Vector2(0f, -26f), new Vector2(260f, 64f), "SENTENCES/BACK", hud.ToggleOptionsMenu, ButtonStyle.Primary, priority: 4);
    }

    /// <summary>The top of a column's row, from the top of its card: after some headings and some rows.</summary>
    public static float RowTop(int headings, int rows) => 18f + (headings * HeadingPitch) + (rows * RowPitch);

    // The main menu's top-right corner: a button drawn as three bars, the usual sign of a menu.
    private static void BuildOpenButton(InterfaceKit kit, GameObject mainMenu)
    {
        var button = kit.Button(mainMenu, "Options Button", InterfaceKit.TopRight, new Vector2(-26f, 22f), new Vector2(76f, 76f), null, kit.Hud.ToggleOptionsMenu);
        var face = button.GameObject.FindDescendant("Face")!;
        for (var i = -1; i <= 1; i++)
        {
            kit.Shape(face, "Bar " + (i + 2), InterfaceKit.Center, new Vector2(0f, i * 14f), new Vector2(38f, 6f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        }

        kit.Hud.optionsButton = button;
    }

    private static void BuildSoundAndDisplay(InterfaceKit kit, GameObject column)
    {
        var hud = kit.Hud;
        MenuControls.Heading(kit, column, "Sound Heading", new Vector2(Inset, RowTop(0, 0)), "SENTENCES/SOUND");
        hud.optionsSfxVolumeSlider = MenuControls.VolumeSlider(kit, column, "Options SFX Slider", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(1, 0)), "SENTENCES/SFX_VOLUME", priority: 6);
        hud.optionsMusicVolumeSlider = MenuControls.VolumeSlider(kit, column, "Options Music Slider", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(1, 1)), "SENTENCES/MUSIC_VOLUME");
        MenuControls.Heading(kit, column, "Display Heading", new Vector2(Inset, RowTop(1, 2) + 8f), "SENTENCES/DISPLAY");
        hud.fullscreenToggle = MenuControls.Toggle(kit, column, "Fullscreen Toggle", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(2, 2) + 8f), "SENTENCES/FULLSCREEN");
        hud.vsyncToggle = MenuControls.Toggle(kit, column, "VSync Toggle", InterfaceKit.TopLeft, new Vector2(Inset, RowTop(2, 3) + 8f), "SENTENCES/VSYNC");
        kit.Button(column, "Comfort Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 4) + 24f), new Vector2(ColumnWidth - (2f * 28f), 56f), "SENTENCES/COMFORT_AND_CONTROLS", hud.ToggleComfort, fontSize: 28f);
    }

    private static void BuildProgress(InterfaceKit kit, GameObject column)
    {
        var hud = kit.Hud;
        var size = new Vector2(ColumnWidth - (2f * 28f), 56f);
        MenuControls.Heading(kit, column, "Language Heading", new Vector2(Inset, RowTop(0, 0)), "SENTENCES/LANGUAGE");
        MenuControls.Chooser(kit, column, "Language Chooser", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0)), "SENTENCES/LANGUAGE_NAME", hud.PreviousLanguage, hud.NextLanguage);
        MenuControls.Heading(kit, column, "Progress Heading", new Vector2(Inset, RowTop(1, 1) + 8f), "SENTENCES/PROGRESS");
        kit.Button(column, "Statistics Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 1) + 8f), size, "SENTENCES/STATISTICS", hud.ToggleStats, fontSize: 28f);
        kit.Button(column, "Credits Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 2) + 8f), size, "SENTENCES/CREDITS", hud.ToggleCredits, fontSize: 28f);
        kit.Button(column, "Play Tutorial Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 3) + 8f), size, GameHUD.PlayTutorialTerm, hud.PlayTutorialAgain, fontSize: 28f);
        kit.Button(column, "Reset Progress Button", InterfaceKit.Top, new Vector2(0f, RowTop(2, 4) + 8f), size, "SENTENCES/RESET_PROGRESS", hud.RequestResetGameProgress, ButtonStyle.Quiet, fontSize: 28f);
    }

    private static void BuildAccount(InterfaceKit kit, GameObject column)
    {
        var hud = kit.Hud;
        var size = new Vector2(ColumnWidth - (2f * 28f), 56f);
        MenuControls.Heading(kit, column, "Account Heading", new Vector2(Inset, RowTop(0, 0)), "SENTENCES/ACCOUNT");

        hud.connectedOptions = kit.Panel(column, "Connected Options", fades: false);
        var on = hud.connectedOptions.GameObject;
        hud.signedInNameText = kit.Label(on, "Signed In Name", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0)), new Vector2(ColumnWidth - 30f, 34f), 22f);
        hud.signedInNameText.Color = InterfaceKit.Muted;
        kit.Button(on, "Achievements Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0) + 44f), size, "SENTENCES/ACHIEVEMENTS", hud.OpenAchievements, fontSize: 28f);
        kit.Button(on, "Leaderboard Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 1) + 44f), size, "SENTENCES/LEADERBOARD", hud.OpenLeaderboards, fontSize: 28f);
        kit.Button(on, "Saved Games Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 2) + 44f), size, "SENTENCES/SAVED_GAMES", hud.OpenSavedGames, fontSize: 28f);
        kit.Button(on, "Sign Out Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 3) + 44f), size, "SENTENCES/SIGN_OUT", hud.DisconnectFromGameServices, ButtonStyle.Quiet, fontSize: 28f);

        hud.disconnectedOptions = kit.Panel(column, "Disconnected Options", fades: false);
        var off = hud.disconnectedOptions.GameObject;
        var hint = kit.Label(off, "Sign In Hint", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0)), new Vector2(ColumnWidth - 30f, 34f), 22f, "SENTENCES/SIGN_IN_HINT");
        hint.Color = InterfaceKit.Muted;
        kit.Button(off, "Sign In Button", InterfaceKit.Top, new Vector2(0f, RowTop(1, 0) + 44f), size, "SENTENCES/SIGN_IN", hud.ConnectToGameServices, fontSize: 28f);

        var caption = kit.Label(column, "Cloud Folder Caption", InterfaceKit.Bottom, new Vector2(0f, -84f), new Vector2(ColumnWidth - 30f, 28f), 22f, GameServices.LocationTerm);
        caption.Color = InterfaceKit.Muted;
        hud.cloudFolderText = kit.Label(column, "Cloud Folder", InterfaceKit.Bottom, new Vector2(0f, -52f), new Vector2(ColumnWidth - 30f, 26f), 16f);

        // Under the folder: why the cloud is not in use now (out of reach, refusing writes); empty while all is well.
        hud.cloudProblemText = kit.Label(column, "Cloud Folder Problem", InterfaceKit.Bottom, new Vector2(0f, -22f), new Vector2(ColumnWidth - 30f, 28f), 20f);
        hud.cloudProblemText.Color = InterfaceKit.WarningColor;
    }
}
