using System.Numerics;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>
/// A track piece drawn for what its pixels need. platform.fs cuts the piece out and lights its running faces and end
/// caps, which costs several times a plain fill per pixel; yet most of its rows are flat: the glass tint between the
/// faces and the solid middle of each face line, each fading linearly across the piece's height. So that program gets
/// only the rows where something turns (the smoothed outer edge and each line's fading inner side) and the end caps,
/// and the flat rows go to platform_body.vs, which colours them per vertex for the price of a blended fill. The picture
/// is the same: both give those rows the same colour.
/// </summary>
internal static class TrackBand
{
    /// <summary>The track pieces' shader.</summary>
    public const string ShaderName = "platform";

    /// <summary>The shader of their flat rows.</summary>
    public const string BodyShaderName = "platform_body";

    // Where platform.fs's face line starts to fade and where it is gone, and where its end caps are gone, in fractions
    // of the piece from each face and each end.
    private const float LineSolid = 0.12f;
    private const float LineGone = 0.2f;
    private const float CapColumns = 0.01f;

    // Past this, in window pixels inside the outline, the smoothed edge covers the whole pixel.
    private const float InsetPixels = 1f;

    // platform_body.vs tells a line's vertices from the glass's by this much added to their place along the piece.
    private const float LineMark = 2f;

    /// <summary>
    /// Whether a piece is drawn in parts: a rectangle with the track's material, not turned, and large enough on screen
    /// that its flat rows start a pixel or more inside its edges.
    /// </summary>
    public static bool Splits(SpriteRenderer sprite, Vector2 pixels)
    {
        if (sprite.Shape != SpriteShape.Rectangle || sprite.Transform.Rotation != 0f || sprite.Material?.ShaderName != ShaderName)
        {
            return false;
        }

        var size = new Vector2(MathF.Abs(sprite.Size.X * pixels.X), MathF.Abs(sprite.Size.Y * pixels.Y));
        return size.X * CapColumns >= InsetPixels && size.Y * LineSolid >= 2f * InsetPixels;
    }

    /// <summary>Draws the parts of a piece that platform.fs must draw, through the current program, as <see cref="ShapeDrawer.Draw"/> would draw them.</summary>
    public static void DrawLines(Vector2 center, Vector2 half, Vector2 pixels, Raylib_cs.Color color)
    {
        var low = float.NegativeInfinity;
        var high = float.PositiveInfinity;
        var edge = Edge(half, pixels);
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(low, low), new Vector2(CapColumns, high));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(1f - CapColumns, low), new Vector2(high, high));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(CapColumns, low), new Vector2(1f - CapColumns, edge));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(CapColumns, LineSolid), new Vector2(1f - CapColumns, LineGone));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(CapColumns, 1f - LineGone), new Vector2(1f - CapColumns, 1f - LineSolid));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(CapColumns, 1f - edge), new Vector2(1f - CapColumns, high));
    }

    /// <summary>
    /// Draws a piece's flat rows for platform_body.vs, in the same matrix as its <see cref="DrawLines"/>, so the parts
    /// meet exactly: the solid part of each face line, and the glass between, split at its middle, where the tint turns.
    /// </summary>
    public static void DrawBody(Vector2 center, Vector2 half, Vector2 pixels, Raylib_cs.Color color)
    {
        var edge = Edge(half, pixels);
        var x0 = At(center.X, half.X, CapColumns);
        var x1 = At(center.X, half.X, 1f - CapColumns);
        Rows(x0, x1, center, half, edge, LineSolid, LineMark, color);
        Rows(x0, x1, center, half, LineGone, 0.5f, 0f, color);
        Rows(x0, x1, center, half, 0.5f, 1f - LineGone, 0f, color);
        Rows(x0, x1, center, half, 1f - LineSolid, 1f - edge, LineMark, color);
    }

    private static void Rows(float x0, float x1, Vector2 center, Vector2 half, float from, float to, float mark, Raylib_cs.Color color) =>
        ShapeDrawer.Quad(x0, At(center.Y, half.Y, from), x1, At(center.Y, half.Y, to), mark + CapColumns, from, mark + 1f - CapColumns, to, color);

    // The fraction of the piece's height that lies a pixel inside its faces.
    private static float Edge(Vector2 half, Vector2 pixels) => InsetPixels / MathF.Max(2f * half.Y * MathF.Abs(pixels.Y), 1e-4f);

    // The same sum as ShapeDrawer.DrawRectanglePart's, so shared edges land on the same coordinates.
    private static float At(float center, float half, float fraction) => center - half + (2f * half * fraction);
}
