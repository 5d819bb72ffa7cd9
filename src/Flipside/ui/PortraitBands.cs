using System.Numerics;
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.UI;

/// <summary>
/// On a portrait screen, the bands above and below the world's strip take the colours of the sky at the strip's top
/// and bottom edges, so the world seems to go on behind the interface instead of ending in black bars. They lie under
/// every screen and catch no pointer; on a landscape screen they have no size.
/// </summary>
public static class PortraitBands
{
    /// <summary>Makes both bands in the canvas.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        Band(kit, "Portrait Top Band", top: true);
        Band(kit, "Portrait Bottom Band", top: false);
    }

    private static void Band(InterfaceKit kit, string name, bool top)
    {
        var rect = new GameObject(kit.Scene, name, kit.Canvas).AddComponent<RectElement>();
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // Across the main menu and the side screens, as the interface camera slides over them, and a pixel into the
        // strip, which the host draws at whole pixels.
        var width = MenuControls.SideScreens + 1f;
        rect.PortraitPlacement = top
            ? new RectPlacement(Vector2.Zero, new Vector2(width, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f - PortraitLayout.StripHalfHeight))
            : new RectPlacement(new Vector2(0f, 0.5f), new Vector2(width, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 1f - PortraitLayout.StripHalfHeight));
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = Color.Black;
        kit.Tint(image, kit.Materials.Background, top ? ShaderParameters.ColorUp : ShaderParameters.ColorDown);
    }
}
