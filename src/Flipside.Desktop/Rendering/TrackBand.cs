using System.Numerics;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>
/// A track piece drawn for what its pixels need. platform.fs cuts the piece out and lights its running faces and end
/// caps, which costs several times a plain fill per pixel; past the face rows and the caps all it draws is a glass tint
/// that fades linearly towards the faces. So that program gets only the rows and columns with a line in them, and the
/// glass between goes to platform_body.vs, which colours it per vertex for the price of a blended fill. The picture is
/// the same: both give the glass the same colour.
/// </summary>
internal static class TrackBand
{
    /// <summary>The track pieces' shader.</summary>
    public const string ShaderName = "platform";

    /// <summary>The shader of their glass.</summary>
    public const string BodyShaderName = "platform_body";

    // Where platform.fs's lines end, in fractions of the piece from each face and each end.
    private const float FaceRows = 0.2f;
    private const float CapColumns = 0.01f;

    // The glass must lie this far inside the smoothed edge (half a pixel), so that it is drawn at full cover.
    private const float InsetPixels = 1f;

    /// <summary>
    /// Whether a piece is drawn in parts: a rectangle with the track's material, not turned, and large enough on screen
    /// that its glass starts a pixel or more inside its edges.
    /// </summary>
    public static bool Splits(SpriteRenderer sprite, Vector2 pixels)
    {
        if (sprite.Shape != SpriteShape.Rectangle || sprite.Transform.Rotation != 0f || sprite.Material?.ShaderName != ShaderName)
        {
            return false;
        }

        var size = new Vector2(MathF.Abs(sprite.Size.X * pixels.X), MathF.Abs(sprite.Size.Y * pixels.Y));
        return size.X * CapColumns >= InsetPixels && size.Y * FaceRows >= InsetPixels;
    }

    /// <summary>Draws a piece's face rows and end caps through the current program (platform.fs), as <see cref="ShapeDrawer.Draw"/> would draw them.</summary>
    public static void DrawLines(Vector2 center, Vector2 half, Vector2 pixels, Raylib_cs.Color color)
    {
        var low = float.NegativeInfinity;
        var high = float.PositiveInfinity;
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(low, low), new Vector2(high, FaceRows));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(low, 1f - FaceRows), new Vector2(high, high));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(low, FaceRows), new Vector2(CapColumns, 1f - FaceRows));
        ShapeDrawer.DrawRectanglePart(center, half, pixels, color, new Vector2(1f - CapColumns, FaceRows), new Vector2(high, 1f - FaceRows));
    }

    /// <summary>
    /// Draws a piece's glass for platform_body.vs, in the same matrix as its <see cref="DrawLines"/>, so the parts meet
    /// exactly: the rows between its face rows, split at its middle, where the tint turns, and the columns between its caps.
    /// </summary>
    public static void DrawBody(Vector2 center, Vector2 half, Raylib_cs.Color color)
    {
        var x0 = At(center.X, half.X, CapColumns);
        var x1 = At(center.X, half.X, 1f - CapColumns);
        var y0 = At(center.Y, half.Y, FaceRows);
        var y1 = At(center.Y, half.Y, 0.5f);
        var y2 = At(center.Y, half.Y, 1f - FaceRows);
        ShapeDrawer.Quad(x0, y0, x1, y1, CapColumns, FaceRows, 1f - CapColumns, 0.5f, color);
        ShapeDrawer.Quad(x0, y1, x1, y2, CapColumns, 0.5f, 1f - CapColumns, 1f - FaceRows, color);
    }

    // The same sum as ShapeDrawer.DrawRectanglePart's, so shared edges land on the same coordinates.
    private static float At(float center, float half, float fraction) => center - half + (2f * half * fraction);
}
