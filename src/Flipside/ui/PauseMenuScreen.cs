using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>The pause menu: a card over the frozen run with the way back into it, a restart, the way home and the two volume sliders.</summary>
public static class PauseMenuScreen
{
    /// <summary>Builds the pause menu into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var panel = kit.Panel(kit.Canvas, "Pause Menu");
        hud.pauseMenu = panel;
        var root = panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.45f));

        var card = kit.Card(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(560f, 450f), 0.15f).GameObject;
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -170f), new Vector2(480f, 64f), 56f, "SENTENCES/PAUSED", font: "heading");
        hud.pauseSfxVolumeSlider = MenuControls.VolumeSlider(kit, card, "Pause SFX Slider", InterfaceKit.Center, new Vector2(0f, -92f), "SENTENCES/SFX_VOLUME");
        hud.pauseMusicVolumeSlider = MenuControls.VolumeSlider(kit, card, "Pause Music Slider", InterfaceKit.Center, new Vector2(0f, -32f), "SENTENCES/MUSIC_VOLUME");
        kit.Button(card, "Resume Button", InterfaceKit.Center, new Vector2(0f, 56f), new Vector2(320f, 68f), "SENTENCES/RESUME", hud.TogglePauseMenu, ButtonStyle.Primary, priority: 10);
        kit.Button(card, "Restart Button", InterfaceKit.Center, new Vector2(-118f, 146f), new Vector2(216f, 60f), "SENTENCES/RESTART_RUN", hud.RestartFromPause, fontSize: 30f);
        kit.Button(card, "Home Button", InterfaceKit.Center, new Vector2(118f, 146f), new Vector2(216f, 60f), "SENTENCES/HOME", hud.HomeFromPause, fontSize: 30f);
    }
}
