using System.Numerics;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Procedural shapes in the current rlgl matrix space, centred on a point with half extents, so that a pushed transform
/// scales and rotates them. Every shape goes out as one quad over its box, grown by a margin of about a pixel, and its
/// shader cuts the shape out by signed distance with a one-pixel smooth edge (no multisampling needed). The texture
/// coordinates pack u = 4 × shape + 1 + x and v = 4 × parameter + 1 + y, where (x, y) runs from 0 to 1 across the box
/// (from its bottom-left in local space, a little beyond in the margin), shape is the <see cref="Engine.SpriteShape"/>
/// number and parameter the roundness or ring thickness in 64ths; the shaders' shared prelude decodes them. A ring drawn
/// in part takes shape number 5 + its thickness in 64ths and its fill in 128ths as parameter, which keeps both
/// coordinates under 512, where a float still resolves a pixel's step of them as finely as the other shapes do.
/// </summary>
internal static class ShapeDrawer
{
    /// <summary>Margin around each box, in window pixels, so that the smooth edge is not clipped by the quad.</summary>
    public const float MarginPixels = 1.5f;

    private const int RlTriangles = 0x0004;
    private const int ParameterSteps = 64;
    private const int FillSteps = 128;
    private const int PartRingShape = 5;

    /// <summary>
    /// Draws a shape. Roundness is the corner radius of a rounded rectangle as a fraction of the shorter half side, and
    /// the thickness of a ring as a fraction of its radius. pixelsPerUnit is how many pixels one local unit spans on
    /// each axis, which sizes the margin. Fill is how much of a ring is drawn (other shapes ignore it).
    /// </summary>
    public static void Draw(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, Vector2 pixelsPerUnit, Raylib_cs.Color color, float fill = 1f)
    {
        if (half.X <= 0f || half.Y <= 0f)
        {
            return;
        }

        var kind = (int)shape;
        var fillSteps = FillSteps;
        if (shape == Engine.SpriteShape.Ring)
        {
            fillSteps = (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * FillSteps);
            if (fillSteps == 0)
            {
                return;
            }
        }

        // The margin in box fractions, at most a whole box on each side so the packed coordinates stay in their slot.
        var mx = MathF.Min(MarginPixels / MathF.Max(MathF.Abs(pixelsPerUnit.X), 1e-4f), 2f * half.X);
        var my = MathF.Min(MarginPixels / MathF.Max(MathF.Abs(pixelsPerUnit.Y), 1e-4f), 2f * half.Y);
        var fx = mx / (2f * half.X);
        var fy = my / (2f * half.Y);
        var parameter = shape is Engine.SpriteShape.RoundedRectangle or Engine.SpriteShape.Ring
            ? MathF.Round(Math.Clamp(roundness, 0f, 1f) * ParameterSteps)
            : 0f;
        if (fillSteps < FillSteps)
        {
            kind = PartRingShape + (int)parameter;
            parameter = fillSteps;
        }

        var u0 = 4f * kind + 1f - fx;
        var u1 = 4f * kind + 2f + fx;
        var v0 = 4f * parameter + 1f - fy;
        var v1 = 4f * parameter + 2f + fy;
        var x0 = center.X - half.X - mx;
        var x1 = center.X + half.X + mx;
        var y0 = center.Y - half.Y - my;
        var y1 = center.Y + half.Y + my;
        Quad(x0, y0, x1, y1, u0, v0, u1, v1, color);
    }

    /// <summary>Window pixels a rectangle's flat core must cover before it is worth drawing apart from its rim.</summary>
    public const float MinimumCorePixels = 1500f;

    /// <summary>
    /// Whether a shape is a plain rectangle (rounded or not) large enough to be drawn in two parts: its core, where
    /// the shape covers every pixel whole, as flat colour (<see cref="DrawCore"/>), and only the rim around it, the
    /// corners and the smoothed edges, cut out by distance (<see cref="DrawRim"/>). Together they give the same pixels
    /// as <see cref="Draw"/>; on a software renderer the flat core costs a fraction of the distance's price.
    /// windowScale is how many window pixels one local unit spans.
    /// </summary>
    public static bool Splits(Engine.SpriteShape shape, Vector2 half, float roundness, float windowScale)
    {
        if (shape is not (Engine.SpriteShape.Rectangle or Engine.SpriteShape.RoundedRectangle) || windowScale <= 0f)
        {
            return false;
        }

        var c = CornerSize(shape, half, roundness, windowScale);
        var coreWidth = (2f * half.X) - (2f * c);
        var coreHeight = (2f * half.Y) - (2f * c);
        return coreWidth > 0f && coreHeight > 0f && coreWidth * coreHeight * windowScale * windowScale >= MinimumCorePixels;
    }

    /// <summary>
    /// The flat core of a rectangle that <see cref="Splits"/>: a cross of three quads inside its corners and a pixel
    /// in from its edges, for a program that writes the vertex colour as it is.
    /// </summary>
    public static void DrawCore(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, float windowScale, Raylib_cs.Color color) =>
        DrawCore(shape, center, half, roundness, windowScale, color, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// <see cref="DrawCore"/> with a hole in its middle quad, from holeMin to holeMax in the same space, that something
    /// else fills: the middle quad goes out as the strips around it.
    /// </summary>
    public static void DrawCore(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, float windowScale, Raylib_cs.Color color, Vector2 holeMin, Vector2 holeMax)
    {
        Span<float> x = stackalloc float[6];
        Span<float> y = stackalloc float[6];
        Grid(shape, center, half, roundness, Vector2.One, windowScale, x, y);
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (holeMax.X > holeMin.X && holeMax.Y > holeMin.Y)
        {
            var hx0 = Math.Clamp(holeMin.X, x[2], x[3]);
            var hx1 = Math.Clamp(holeMax.X, x[2], x[3]);
            var hy0 = Math.Clamp(holeMin.Y, y[1], y[4]);
            var hy1 = Math.Clamp(holeMax.Y, y[1], y[4]);
            Strip(x[2], y[1], hx0, y[4]);
            Strip(hx1, y[1], x[3], y[4]);
            Strip(hx0, y[1], hx1, hy0);
            Strip(hx0, hy1, hx1, y[4]);
        }
        else
        {
            Quad(x[2], y[1], x[3], y[4], 0f, 0f, 0f, 0f);
        }

        Quad(x[1], y[2], x[2], y[3], 0f, 0f, 0f, 0f);
        Quad(x[3], y[2], x[4], y[3], 0f, 0f, 0f, 0f);
        Rlgl.End();

        static void Strip(float xa, float ya, float xb, float yb)
        {
            if (xb > xa && yb > ya)
            {
                Quad(xa, ya, xb, yb, 0f, 0f, 0f, 0f);
            }
        }
    }

    /// <summary>
    /// Where the middle quad of <see cref="DrawCore"/>'s cross lies for a shape centred on a point in a space whose y
    /// runs either way (the cross is symmetric): inside the corners across, a window pixel in from the edges up and down.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) CoreMiddle(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, float windowScale)
    {
        var c = CornerSize(shape, half, roundness, windowScale);
        var edge = 1f / windowScale;
        return (new Vector2(center.X - half.X + c, center.Y - half.Y + edge), new Vector2(center.X + half.X - c, center.Y + half.Y - edge));
    }

    /// <summary>
    /// The rim of a rectangle that <see cref="Splits"/>, around <see cref="DrawCore"/>'s cross: its four corners and
    /// four edge strips, with the texture coordinates <see cref="Draw"/> gives those points, for the shape programs.
    /// </summary>
    public static void DrawRim(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, Vector2 pixelsPerUnit, float windowScale, Raylib_cs.Color color)
    {
        Span<float> x = stackalloc float[6];
        Span<float> y = stackalloc float[6];
        Grid(shape, center, half, roundness, pixelsPerUnit, windowScale, x, y);
        var parameter = shape == Engine.SpriteShape.RoundedRectangle ? MathF.Round(Math.Clamp(roundness, 0f, 1f) * ParameterSteps) : 0f;
        var kind = (float)(int)shape;
        var left = center.X - half.X;
        var bottom = center.Y - half.Y;
        Span<float> u = stackalloc float[6];
        Span<float> v = stackalloc float[6];
        for (var i = 0; i < 6; i++)
        {
            u[i] = (4f * kind) + 1f + ((x[i] - left) / (2f * half.X));
            v[i] = (4f * parameter) + 1f + ((y[i] - bottom) / (2f * half.Y));
        }

        Rlgl.CheckRenderBatchLimit(48);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);

        // Corners, then the strips between them: bottom, top, left, right.
        Quad(x[0], y[0], x[2], y[2], u[0], v[0], u[2], v[2]);
        Quad(x[3], y[0], x[5], y[2], u[3], v[0], u[5], v[2]);
        Quad(x[0], y[3], x[2], y[5], u[0], v[3], u[2], v[5]);
        Quad(x[3], y[3], x[5], y[5], u[3], v[3], u[5], v[5]);
        Quad(x[2], y[0], x[3], y[1], u[2], v[0], u[3], v[1]);
        Quad(x[2], y[4], x[3], y[5], u[2], v[4], u[3], v[5]);
        Quad(x[0], y[2], x[1], y[3], u[0], v[2], u[1], v[3]);
        Quad(x[4], y[2], x[5], y[3], u[4], v[2], u[5], v[3]);
        Rlgl.End();
    }

    // The corner squares' side: the corner radius as the shape programs work it out, and a window pixel more.
    private static float CornerSize(Engine.SpriteShape shape, Vector2 half, float roundness, float windowScale)
    {
        var radius = shape == Engine.SpriteShape.RoundedRectangle
            ? MathF.Round(Math.Clamp(roundness, 0f, 1f) * ParameterSteps) / ParameterSteps * MathF.Min(half.X, half.Y)
            : 0f;
        return radius + (1f / windowScale);
    }

    // Six lines each way: the quad's outer edge (with the margin), a window pixel in, the corner's inner side, and the
    // same from the far side. The same numbers for the core and the rim, so their quads meet without a gap or overlap.
    private static void Grid(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, Vector2 pixelsPerUnit, float windowScale, Span<float> gridX, Span<float> gridY)
    {
        var mx = MathF.Min(MarginPixels / MathF.Max(MathF.Abs(pixelsPerUnit.X), 1e-4f), 2f * half.X);
        var my = MathF.Min(MarginPixels / MathF.Max(MathF.Abs(pixelsPerUnit.Y), 1e-4f), 2f * half.Y);
        var edge = 1f / windowScale;
        var c = CornerSize(shape, half, roundness, windowScale);
        var x0 = center.X - half.X;
        var x1 = center.X + half.X;
        var y0 = center.Y - half.Y;
        var y1 = center.Y + half.Y;
        gridX[0] = x0 - mx;
        gridX[1] = x0 + edge;
        gridX[2] = x0 + c;
        gridX[3] = x1 - c;
        gridX[4] = x1 - edge;
        gridX[5] = x1 + mx;
        gridY[0] = y0 - my;
        gridY[1] = y0 + edge;
        gridY[2] = y0 + c;
        gridY[3] = y1 - c;
        gridY[4] = y1 - edge;
        gridY[5] = y1 + my;
    }

    private static void Quad(float xa, float ya, float xb, float yb, float ua, float va, float ub, float vb)
    {
        V(xa, ya, ua, va);
        V(xb, ya, ub, va);
        V(xb, yb, ub, vb);
        V(xa, ya, ua, va);
        V(xb, yb, ub, vb);
        V(xa, yb, ua, vb);
    }

    /// <summary>
    /// Draws part of a plain rectangle as <see cref="Draw"/> packs it, so its shader sees the same coordinates there: the
    /// part runs from <paramref name="from"/> to <paramref name="to"/> in fractions of the box (0 to 1, from its
    /// bottom-left in local space), each limited to the box's margin, so an infinity reaches it.
    /// </summary>
    public static void DrawRectanglePart(Vector2 center, Vector2 half, Vector2 pixelsPerUnit, Raylib_cs.Color color, Vector2 from, Vector2 to)
    {
        if (half.X <= 0f || half.Y <= 0f)
        {
            return;
        }

        var fx = MathF.Min(MarginPixels / MathF.Max(MathF.Abs(pixelsPerUnit.X), 1e-4f), 2f * half.X) / (2f * half.X);
        var fy = MathF.Min(MarginPixels / MathF.Max(MathF.Abs(pixelsPerUnit.Y), 1e-4f), 2f * half.Y) / (2f * half.Y);
        var ax = Math.Clamp(from.X, -fx, 1f + fx);
        var bx = Math.Clamp(to.X, -fx, 1f + fx);
        var ay = Math.Clamp(from.Y, -fy, 1f + fy);
        var by = Math.Clamp(to.Y, -fy, 1f + fy);
        if (bx <= ax || by <= ay)
        {
            return;
        }

        // The same sum as TrackBand's, so that parts drawn apart meet on the same coordinates.
        var x0 = center.X - half.X + (2f * half.X * ax);
        var x1 = center.X - half.X + (2f * half.X * bx);
        var y0 = center.Y - half.Y + (2f * half.Y * ay);
        var y1 = center.Y - half.Y + (2f * half.Y * by);
        Quad(x0, y0, x1, y1, 1f + ax, 1f + ay, 1f + bx, 1f + by, color);
    }

    /// <summary>A quad from (x0, y0) to (x1, y1) with texture coordinates from (u0, v0) to (u1, v1), in the current matrix.</summary>
    public static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        V(x0, y0, u0, v0);
        V(x1, y0, u1, v0);
        V(x1, y1, u1, v1);
        V(x0, y0, u0, v0);
        V(x1, y1, u1, v1);
        V(x0, y1, u0, v1);
        Rlgl.End();
    }

    /// <summary>
    /// Draws an opaque backdrop over a world rectangle as a grid of cells for a vertex-coloured shader: each vertex
    /// carries its place across the rectangle (−1 to 1) and its world height in the texture coordinates, and its side
    /// of the track line y = 0 in the colour's alpha (255 above, 0 below). Rows are split at the track line, so the two
    /// sides meet in a hard line as they do in the picture.
    /// </summary>
    public static void Backdrop(Vector2 min, Vector2 max, int columns, int rowsPerSide, Raylib_cs.Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        if (min.Y < 0f && max.Y > 0f)
        {
            Cells(min, new Vector2(max.X, 0f), columns, rowsPerSide, color, up: false);
            Cells(new Vector2(min.X, 0f), max, columns, rowsPerSide, color, up: true);
        }
        else
        {
            Cells(min, max, columns, rowsPerSide, color, up: min.Y >= 0f);
        }

        void Cells(Vector2 lo, Vector2 hi, int cols, int rows, Raylib_cs.Color c, bool up)
        {
            var centerX = (min.X + max.X) * 0.5f;
            var halfWidth = (max.X - min.X) * 0.5f;
            Rlgl.CheckRenderBatchLimit(cols * rows * 6);
            Rlgl.Begin(RlTriangles);
            Rlgl.Color4ub(c.R, c.G, c.B, up ? (byte)255 : (byte)0);
            for (var row = 0; row < rows; row++)
            {
                var ya = lo.Y + (hi.Y - lo.Y) * row / rows;
                var yb = lo.Y + (hi.Y - lo.Y) * (row + 1) / rows;
                for (var col = 0; col < cols; col++)
                {
                    var xa = lo.X + (hi.X - lo.X) * col / cols;
                    var xb = lo.X + (hi.X - lo.X) * (col + 1) / cols;
                    var ua = (xa - centerX) / halfWidth;
                    var ub = (xb - centerX) / halfWidth;
                    V(xa, ya, ua, ya);
                    V(xb, ya, ub, ya);
                    V(xb, yb, ub, yb);
                    V(xa, ya, ua, ya);
                    V(xb, yb, ub, yb);
                    V(xa, yb, ua, yb);
                }
            }

            Rlgl.End();
        }
    }

    /// <summary>
    /// Draws a triangle from world points for a vertex-coloured opaque shader, with the same texture coordinates as
    /// <see cref="Backdrop"/> (across 0, world height) and the colour's alpha telling the side (255 above the track line).
    /// </summary>
    public static void SolidTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, a.Y + b.Y + c.Y > 0f ? (byte)255 : (byte)0);
        V(a.X, a.Y, 0f, a.Y);
        V(b.X, b.Y, 0f, b.Y);
        V(c.X, c.Y, 0f, c.Y);
        Rlgl.End();
    }

    private static void V(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}
