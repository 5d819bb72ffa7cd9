using Flipside.Engine;

namespace Flipside.UI;

/// <summary>The full-screen layers under the screens: the background tint of the side screens and the blur plane.</summary>
public static class BackdropLayer
{
    /// <summary>Makes both layers.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;

        // Dark enough that the side screens' cards read over the brightest track, light enough to keep the world in view.
        hud.BG_On = new Color(0.02f, 0.01f, 0.06f, 0.8f);
        hud.BG_Off = new Color(0.02f, 0.01f, 0.06f, 0f);
        var bgPanel = kit.Panel(kit.Canvas, "BG", fades: false);

        // The tint lies behind the side screens too, so it stays in view while the camera slides over them.
        MenuControls.SpanAllScreens(bgPanel);
        var bg = bgPanel.GameObject.AddComponent<Image>();
        bg.Color = hud.BG_Off;
        bg.RaycastTarget = false;
        bg.IsDim = true;
        hud.BG = bg;

        // The world is shown sharp: the plane keeps its material at no blur and is never drawn.
        var blur = kit.Panel(kit.Canvas, "Blur Plane", fades: false).GameObject.AddComponent<Image>();
        blur.Material = new Material("blur");
        blur.RaycastTarget = false;
        blur.Enabled = false;
        hud.blurPlane = blur;
    }
}
