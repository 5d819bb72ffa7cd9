using Flipside.Engine;

namespace Flipside;

/// <summary>The options screen beside the main menu, with its signed-in and signed-out groups and the volume sliders.</summary>
public static class OptionsScreen
{
    /// <summary>Builds the options screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        hud.optionsPanel = kit.Panel(kit.Canvas, "Options");
        var root = hud.optionsPanel.GameObject;
        hud.connectedOptions = kit.Panel(root, "Connected Options", fades: false);
        hud.disconnectedOptions = kit.Panel(root, "Disconnected Options", fades: false);
        hud.optionsSfxVolumeSlider = PauseMenuScreen.VolumeSlider(kit, root, "Options SFX Slider");
        hud.optionsMusicVolumeSlider = PauseMenuScreen.VolumeSlider(kit, root, "Options Music Slider");
    }
}
