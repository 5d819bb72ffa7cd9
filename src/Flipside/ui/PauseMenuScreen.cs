using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>The pause menu: a card over the frozen run with the way back into it and the two volume sliders.</summary>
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
        var dim = kit.Panel(root, "Dim", fades: false).GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.45f);
        dim.RaycastTarget = true;

        var card = kit.Card(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(520f, 300f), 0.15f).GameObject;
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -80f), new Vector2(480f, 64f), 56f, "SENTENCES/PAUSED", font: "heading");
        kit.Button(card, "Resume Button", InterfaceKit.Center, new Vector2(0f, 40f), new Vector2(300f, 72f), "SENTENCES/RESUME", hud.TogglePauseMenu, ButtonStyle.Primary, priority: 10);

        hud.pauseSfxVolumeSlider = VolumeSlider(kit, card, "Pause SFX Slider");
        hud.pauseMusicVolumeSlider = VolumeSlider(kit, card, "Pause Music Slider");
    }

    /// <summary>A volume slider from 0 to 10; laid out by the screen that shows it.</summary>
    public static Slider VolumeSlider(InterfaceKit kit, GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var rect = kit.Box(parent, name, InterfaceKit.Center, Vector2.Zero, new Vector2(300f, 24f));
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MaxValue = GameHUD.DefaultVolume;
        slider.Value = GameHUD.DefaultVolume;
        rect.GameObject.SetActive(false);
        return slider;
    }
}
