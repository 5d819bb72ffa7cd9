using System.Numerics;
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.UI;

/// <summary>
/// The new-record line, over both the final score and the main menu (it shows on each): under the final distance and,
/// on the menu, between the title and the runner.
/// </summary>
public static class RecordLine
{
    /// <summary>Where the line sits, from the screen's centre.</summary>
    public static readonly Vector2 Position = new(0f, -84f);

    /// <summary>Builds the line into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var text = kit.Label(kit.Canvas, "New Record", InterfaceKit.Center, Position, new Vector2(520f, 44f), 36f, font: "heading");
        kit.Tint(text, kit.Materials.Character, ShaderParameters.ColorUp, 1f, 0.2f);
        kit.Hud.newRecordText = text;
    }
}
