using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>The pause menu: a card over the frozen run with the way back into it, a restart, the way home and the two volume sliders.</summary>
public sealed class PauseMenuScreen : HudScreen
{
    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Card;

    /// <summary>The menu is open.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The effects volume.</summary>
    public Slider SfxVolume { get; private set; } = null!;

    /// <summary>The music volume.</summary>
    public Slider MusicVolume { get; private set; } = null!;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        Panel = kit.Panel(kit.Canvas, "Pause Menu");
        var root = Panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.45f));

        var card = kit.Card(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(560f, 450f), 0.15f).GameObject;
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -170f), new Vector2(480f, 64f), 56f, "SENTENCES/PAUSED", font: "heading");
        SfxVolume = MenuControls.VolumeSlider(kit, card, "Pause SFX Slider", InterfaceKit.Center, new Vector2(0f, -92f), "SENTENCES/SFX_VOLUME");
        MusicVolume = MenuControls.VolumeSlider(kit, card, "Pause Music Slider", InterfaceKit.Center, new Vector2(0f, -32f), "SENTENCES/MUSIC_VOLUME");
        kit.Button(card, "Resume Button", InterfaceKit.Center, new Vector2(0f, 56f), new Vector2(320f, 68f), "SENTENCES/RESUME", kit.Hud.TogglePauseMenu, ButtonStyle.Primary, priority: 10);
        kit.Button(card, "Restart Button", InterfaceKit.Center, new Vector2(-118f, 146f), new Vector2(216f, 60f), "SENTENCES/RESTART_RUN", RestartFromPause, fontSize: 30f);
        kit.Button(card, "Home Button", InterfaceKit.Center, new Vector2(118f, 146f), new Vector2(216f, 60f), "SENTENCES/HOME", HomeFromPause, fontSize: 30f);
    }

    /// <summary>Pauses or resumes a playing run; does nothing when no run is playing.</summary>
    public void TogglePauseMenu()
    {
        if (!Controller.isPlaying)
        {
            return;
        }

        var wasOpen = IsPaused;
        IsPaused = !wasOpen;
        if (wasOpen)
        {
            Controller.ResumeGame();
            Close(GameHUD.MenuFadeSeconds);
        }
        else
        {
            Controller.PauseGame();
            Open(GameHUD.MenuFadeSeconds, GameHUD.MenuFadeSeconds);
        }

        Hud.Screen<RunDisplayScreen>().HoldMessageForPause(!wasOpen);
    }

    /// <summary>Abandons the run and goes back to the main menu.</summary>
    public void HomeFromPause() => LeavePause(restart: false);

    /// <summary>Abandons the run and starts a new one.</summary>
    public void RestartFromPause() => LeavePause(restart: true);

    /// <summary>The application was paused or resumed: a run that comes back from it comes back paused.</summary>
    public void OnApplicationPause(bool pause)
    {
        Log.Info("app pause " + (pause ? "True" : "False"));
        if (Controller.isPlaying && !Controller.isPaused && !pause)
        {
            Log.Info("Pause on app pause");
            Hud.TogglePauseMenu();
        }
    }

    /// <summary>The application gained or lost the focus: a run that loses it pauses.</summary>
    public void OnApplicationFocus(bool focus)
    {
        Log.Info("app focus " + (focus ? "True" : "False"));
        if (Controller.isPlaying && !Controller.isPaused && !focus)
        {
            Log.Info("Pause on app focus");
            Hud.TogglePauseMenu();
        }
    }

    private void LeavePause(bool restart)
    {
        Hud.BlockClicks(0.5f);
        IsPaused = false;
        Hud.Screen<RunDisplayScreen>().DropHeldMessage();
        Close(GameHUD.MenuFadeSeconds);
        Controller.CancelGame(restart);
    }
}
