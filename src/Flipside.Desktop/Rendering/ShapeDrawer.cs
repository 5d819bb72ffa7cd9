using System.Numerics;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Procedural shapes as triangles in the current rlgl matrix space, centred on a point with half extents, so that a
/// pushed transform scales and rotates them. Triangles are emitted in one winding; culling is off while drawing.
/// Every vertex carries texture coordinates running from 0 to 1 across the shape's box (from its bottom-left in local
/// space), so a material's shader can draw glows and outlines inside the shape; u is offset by 2 × the shape's number
/// (rectangle 0, rounded rectangle 1, circle 2, triangle 3, ring 4), which a shader decodes as floor(u / 2).
/// </summary>
internal static class ShapeDrawer
{
    private static Vector2 boxMin;
    private static Vector2 boxInverse;
    private static float shapeOffset;
    private const int RlTriangles = 0x0004;
    private const int MinSegments = 8;
    private const int MaxSegments = 64;
    private const int CornerSegments = 6;

    /// <summary>Segments for a round outline that spans about this many pixels in radius.</summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.75f), MinSegments, MaxSegments);

    /// <summary>
    /// Draws a shape. Roundness is the corner radius of a rounded rectangle as a fraction of the shorter half side, and
    /// the thickness of a ring as a fraction of its radius.
    /// </summary>
    public static void Draw(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, int segments, Raylib_cs.Color color)
    {
        shapeOffset = 2f * (int)shape;
        try
        {
            Dispatch(shape, center, half, roundness, segments, color);
        }
        finally
        {
            shapeOffset = 0f;
        }
    }

    private static void Dispatch(Engine.SpriteShape shape, Vector2 center, Vector2 half, float roundness, int segments, Raylib_cs.Color color)
    {
        switch (shape)
        {
            case Engine.SpriteShape.Rectangle:
                Rectangle(center, half, color);
                break;
            case Engine.SpriteShape.RoundedRectangle:
                RoundedRectangle(center, half, roundness, color);
                break;
            case Engine.SpriteShape.Circle:
                Ellipse(center, half, segments, color);
                break;
            case Engine.SpriteShape.Triangle:
                Triangle(center, half, color);
                break;
            case Engine.SpriteShape.Ring:
                Ring(center, half, Math.Clamp(roundness, 0.01f, 1f), segments, color);
                break;
        }
    }

    /// <summary>An axis-aligned rectangle.</summary>
    public static void Rectangle(Vector2 c, Vector2 h, Raylib_cs.Color color)
    {
        SetBox(c, h);
        Begin(6, color);
        Quad(new(c.X - h.X, c.Y - h.Y), new(c.X + h.X, c.Y - h.Y), new(c.X + h.X, c.Y + h.Y), new(c.X - h.X, c.Y + h.Y));
        Rlgl.End();
    }

    /// <summary>A triangle with its base along the bottom edge and its apex at the top centre.</summary>
    public static void Triangle(Vector2 c, Vector2 h, Raylib_cs.Color color)
    {
        SetBox(c, h);
        Begin(3, color);
        V(c.X - h.X, c.Y - h.Y);
        V(c.X + h.X, c.Y - h.Y);
        V(c.X, c.Y + h.Y);
        Rlgl.End();
    }

    /// <summary>An ellipse filling the half extents.</summary>
    public static void Ellipse(Vector2 c, Vector2 h, int segments, Raylib_cs.Color color)
    {
        SetBox(c, h);
        Begin(segments * 3, color);
        var step = MathF.Tau / segments;
        var previous = new Vector2(c.X + h.X, c.Y);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * step);
            var next = new Vector2(c.X + cos * h.X, c.Y + sin * h.Y);
            V(c.X, c.Y);
            V(previous.X, previous.Y);
            V(next.X, next.Y);
            previous = next;
        }

        Rlgl.End();
    }

    /// <summary>A ring: the band between the half extents and that size less a thickness fraction.</summary>
    public static void Ring(Vector2 c, Vector2 h, float thickness, int segments, Raylib_cs.Color color)
    {
        SetBox(c, h);
        var inner = h * (1f - thickness);
        Begin(segments * 6, color);
        var step = MathF.Tau / segments;
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * step);
            var (s1, c1) = MathF.SinCos((i + 1) * step);
            Quad(
                new(c.X + c0 * inner.X, c.Y + s0 * inner.Y),
                new(c.X + c0 * h.X, c.Y + s0 * h.Y),
                new(c.X + c1 * h.X, c.Y + s1 * h.Y),
                new(c.X + c1 * inner.X, c.Y + s1 * inner.Y));
        }

        Rlgl.End();
    }

    /// <summary>A rectangle with round corners, as a fan around its centre (it is convex).</summary>
    public static void RoundedRectangle(Vector2 c, Vector2 h, float roundness, Raylib_cs.Color color)
    {
        SetBox(c, h);
        var radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(h.X, h.Y);
        if (radius <= 0f)
        {
            Rectangle(c, h, color);
            return;
        }

        var inner = new Vector2(h.X - radius, h.Y - radius);
        Begin(4 * (CornerSegments + 1) * 3, color);
        var first = Corner(c, inner, radius, 0, 0);
        var previous = first;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var k = 0; k <= CornerSegments; k++)
            {
                if (corner == 0 && k == 0)
                {
                    continue;
                }

                var next = Corner(c, inner, radius, corner, k);
                Fan(c, previous, next);
                previous = next;
            }
        }

        Fan(c, previous, first);
        Rlgl.End();
    }

    private static Vector2 Corner(Vector2 c, Vector2 inner, float radius, int corner, int k)
    {
        // Corners counter-clockwise from the top right (y up in local space); each sweeps a quarter turn.
        var sx = corner is 0 or 3 ? 1f : -1f;
        var sy = corner is 0 or 1 ? 1f : -1f;
        var angle = (corner + (float)k / CornerSegments) * (MathF.PI / 2f);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(c.X + sx * inner.X + cos * radius, c.Y + sy * inner.Y + sin * radius);
    }

    private static void Fan(Vector2 c, Vector2 a, Vector2 b)
    {
        V(c.X, c.Y);
        V(a.X, a.Y);
        V(b.X, b.Y);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        V(a.X, a.Y);
        V(b.X, b.Y);
        V(c.X, c.Y);
        V(a.X, a.Y);
        V(c.X, c.Y);
        V(d.X, d.Y);
    }

    private static void Begin(int vertices, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void SetBox(Vector2 c, Vector2 h)
    {
        boxMin = c - h;
        boxInverse = new Vector2(h.X != 0f ? 0.5f / h.X : 0f, h.Y != 0f ? 0.5f / h.Y : 0f);
    }

    private static void V(float x, float y)
    {
        Rlgl.TexCoord2f(shapeOffset + (x - boxMin.X) * boxInverse.X, (y - boxMin.Y) * boxInverse.Y);
        Rlgl.Vertex2f(x, y);
    }
}
