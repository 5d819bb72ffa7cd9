using System.Numerics;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// The opaque backdrop drawn only where nothing opaque in front hides it. The opaque triangles that stand on the track
/// line (the parallax peaks) are gathered each frame; the backdrop's grid (see background.vs) is drawn cell by cell,
/// and a cell they reach is cut into upright strips that stop at their outline, so no pixel under them is filled twice.
/// The strips meet on vertical lines and on the cell's own edges, where their corners land on the same coordinates, so
/// no seam opens; along the outline they reach a pixel and a half under the triangles, which are drawn after and cover
/// that. A strip's corners keep the colour the grid gives there, so the picture is the grid's.
/// </summary>
internal sealed class BackdropCut
{
    // How far under the triangles' outline the backdrop still reaches, in window pixels.
    private const float OverlapPixels = 1.5f;

    // A triangle's base this close to the track line (world units) counts as standing on it.
    private const float OnTheLine = 1e-3f;

    private const int RlTriangles = 0x0004;

    private Peak[] peaks = new Peak[64];
    private int peakCount;
    private float[] cuts = new float[256];
    private float overlap;

    /// <summary>The triangles gathered for this frame.</summary>
    public int PeakCount => peakCount;

    /// <summary>Forgets the last frame's triangles.</summary>
    public void Clear() => peakCount = 0;

    /// <summary>
    /// Gathers an opaque triangle drawn at a sorting order, its base from <paramref name="a"/> to <paramref name="b"/> and
    /// its apex; only one whose base lies on the track line with its apex away from it can hide the backdrop.
    /// </summary>
    public void Add(Vector2 a, Vector2 b, Vector2 apex, int order)
    {
        if (MathF.Abs(a.Y) > OnTheLine || MathF.Abs(b.Y) > OnTheLine || apex.Y == 0f || !(apex.X > MathF.Min(a.X, b.X) && apex.X < MathF.Max(a.X, b.X)))
        {
            return;
        }

        if (peakCount == peaks.Length)
        {
            Array.Resize(ref peaks, peaks.Length * 2);
        }

        peaks[peakCount++] = new Peak(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), apex.X, MathF.Abs(apex.Y), apex.Y > 0f, order);
    }

    /// <summary>The uniform of background.vs that tells the world heights the grid's rows span.</summary>
    public const string RowsUniform = "_BackdropRows";

    /// <summary>
    /// The world heights the rows of a backdrop over a world rectangle span: below the track line (from, to), then
    /// above it. The rows split at the track line, so the two sides meet in a hard line.
    /// </summary>
    public static Vector4 Rows(Vector2 min, Vector2 max)
    {
        if (min.Y < 0f && max.Y > 0f)
        {
            return new Vector4(min.Y, 0f, 0f, max.Y);
        }

        return min.Y >= 0f ? new Vector4(0f, 0f, min.Y, max.Y) : new Vector4(min.Y, max.Y, 0f, 0f);
    }

    /// <summary>
    /// Draws the backdrop over a world rectangle as a grid of cells for background.vs (with <see cref="Rows"/> in its
    /// uniform), less what the gathered triangles drawn after it (a higher order) hide. Each vertex carries its place
    /// across the rectangle (-1 to 1) and its world height in the texture coordinates, and its side of the track line in
    /// the colour's alpha (255 above).
    /// </summary>
    public void Draw(Vector2 min, Vector2 max, int columns, int rowsPerSide, Color color, int order, float pixelsPerUnit)
    {
        overlap = OverlapPixels / MathF.Max(pixelsPerUnit, 1e-4f);
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        var grid = new Grid(min, max, columns, rowsPerSide, color, order);
        if (min.Y < 0f && max.Y > 0f)
        {
            Side(grid, min, new Vector2(max.X, 0f), up: false);
            Side(grid, new Vector2(min.X, 0f), max, up: true);
            return;
        }

        Side(grid, min, max, up: min.Y >= 0f);
    }

    private void Side(in Grid grid, Vector2 lo, Vector2 hi, bool up)
    {
        var rows = grid.RowsPerSide;
        var cols = grid.Columns;
        for (var row = 0; row < rows; row++)
        {
            // The same sums as the plain grid's, so the rows meet where they always did.
            var ya = lo.Y + (hi.Y - lo.Y) * row / rows;
            var yb = lo.Y + (hi.Y - lo.Y) * (row + 1) / rows;
            for (var col = 0; col < cols; col++)
            {
                var xa = lo.X + (hi.X - lo.X) * col / cols;
                var xb = lo.X + (hi.X - lo.X) * (col + 1) / cols;
                var cell = new Cell(xa, ya, xb, yb, up);
                if (Reaches(grid, cell))
                {
                    Cut(grid, cell);
                }
                else
                {
                    Whole(grid, cell);
                }
            }
        }
    }

    // Whether a triangle in front reaches into the cell by more than the overlap.
    private bool Reaches(in Grid grid, in Cell cell)
    {
        for (var i = 0; i < peakCount; i++)
        {
            ref readonly var p = ref peaks[i];
            if (p.Order > grid.Order && p.Up == cell.Up && p.Right > cell.X0 && p.Left < cell.X1 && p.Height - overlap > cell.Near)
            {
                return true;
            }
        }

        return false;
    }

    private void Cut(in Grid grid, in Cell cell)
    {
        // Every place where the outline turns or one triangle's edge crosses another's, inside the cell.
        var n = 0;
        Put(ref n, cell.X0);
        Put(ref n, cell.X1);
        for (var i = 0; i < peakCount; i++)
        {
            ref readonly var p = ref peaks[i];
            if (!InFront(grid, cell, p))
            {
                continue;
            }

            PutInside(ref n, cell, p.Left);
            PutInside(ref n, cell, p.Apex);
            PutInside(ref n, cell, p.Right);

            // Where its edges rise past the overlap, the outline leaves the track line.
            if (p.Height > overlap)
            {
                PutInside(ref n, cell, p.Left + ((p.Apex - p.Left) * (overlap / p.Height)));
                PutInside(ref n, cell, p.Right - ((p.Right - p.Apex) * (overlap / p.Height)));
            }
            for (var j = i + 1; j < peakCount; j++)
            {
                ref readonly var q = ref peaks[j];
                if (InFront(grid, cell, q) && q.Left < p.Right && p.Left < q.Right)
                {
                    for (var e = 0; e < 4; e++)
                    {
                        if (p.Edge(e & 1).Crossing(q.Edge(e >> 1), out var x))
                        {
                            PutInside(ref n, cell, x);
                        }
                    }
                }
            }
        }

        Array.Sort(cuts, 0, n);

        // Between two of those the outline is straight; where it crosses the cell's lines the strip is cut again.
        var runStart = float.NaN;
        Span<float> at = stackalloc float[5];
        for (var k = 0; k + 1 < n; k++)
        {
            var p = cuts[k];
            var q = cuts[k + 1];
            if (q <= p)
            {
                continue;
            }

            var m = 0;
            at[m++] = p;
            var cp = Outline(grid, cell, p);
            var cq = Outline(grid, cell, q);
            AddCrossing(at, ref m, p, q, cp - cell.Y0, cq - cell.Y0);
            AddCrossing(at, ref m, p, q, cp - cell.Diagonal(p), cq - cell.Diagonal(q));
            AddCrossing(at, ref m, p, q, cp - cell.Y1, cq - cell.Y1);
            at[m++] = q;
            at[1..(m - 1)].Sort();
            for (var s = 0; s + 1 < m; s++)
            {
                var x0 = at[s];
                var x1 = at[s + 1];
                if (x1 <= x0)
                {
                    continue;
                }

                var c0 = Outline(grid, cell, x0);
                var c1 = Outline(grid, cell, x1);
                if (cell.Clear(c0) && cell.Clear(c1))
                {
                    // Nothing hidden: one strip for the whole run, cut only where something is.
                    runStart = float.IsNaN(runStart) ? x0 : runStart;
                    continue;
                }

                if (!float.IsNaN(runStart))
                {
                    Strip(grid, cell, runStart, x0, cell.Near, cell.Near);
                    runStart = float.NaN;
                }

                Strip(grid, cell, x0, x1, c0, c1);
            }
        }

        if (!float.IsNaN(runStart))
        {
            Strip(grid, cell, runStart, cell.X1, cell.Near, cell.Near);
        }
    }

    private static bool InFront(in Grid grid, in Cell cell, in Peak p) =>
        p.Order > grid.Order && p.Up == cell.Up && p.Right > cell.X0 && p.Left < cell.X1;

    private static void AddCrossing(Span<float> at, ref int m, float p, float q, float dp, float dq)
    {
        if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
        {
            at[m++] = p + ((q - p) * (dp / (dp - dq)));
        }
    }

    // The world height where the hidden part of the side ends at x (the track line side of it is hidden), or the
    // track line itself where nothing stands.
    private float Outline(in Grid grid, in Cell cell, float x)
    {
        var height = 0f;
        for (var i = 0; i < peakCount; i++)
        {
            ref readonly var p = ref peaks[i];
            if (InFront(grid, cell, p) && x >= p.Left && x <= p.Right)
            {
                height = MathF.Max(height, p.HeightAt(x) - overlap);
            }
        }

        return cell.Up ? height : -height;
    }

    private void Put(ref int n, float x)
    {
        if (n == cuts.Length)
        {
            Array.Resize(ref cuts, cuts.Length * 2);
        }

        cuts[n++] = x;
    }

    private void PutInside(ref int n, in Cell cell, float x)
    {
        if (x > cell.X0 && x < cell.X1)
        {
            Put(ref n, x);
        }
    }

    // The cell's two triangles between x0 and x1, less what lies on the track line's side of the outline (c0 at x0,
    // c1 at x1): each as one quad, its corners on the cell's lines or on the outline.
    private static void Strip(in Grid grid, in Cell cell, float x0, float x1, float c0, float c1)
    {
        var d0 = cell.Diagonal(x0);
        var d1 = cell.Diagonal(x1);
        Band(grid, cell, x0, x1, cell.Y0, cell.Y0, d0, d1, c0, c1);
        Band(grid, cell, x0, x1, d0, d1, cell.Y1, cell.Y1, c0, c1);
    }

    // A cell nothing reaches: its two triangles, exactly as the plain grid draws them.
    private static void Whole(in Grid grid, in Cell cell)
    {
        var ua = grid.Across(cell.X0);
        var ub = grid.Across(cell.X1);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(grid.Color.R, grid.Color.G, grid.Color.B, cell.Up ? (byte)255 : (byte)0);
        V(cell.X0, cell.Y0, ua);
        V(cell.X1, cell.Y0, ub);
        V(cell.X1, cell.Y1, ub);
        V(cell.X0, cell.Y0, ua);
        V(cell.X1, cell.Y1, ub);
        V(cell.X0, cell.Y1, ua);
        Rlgl.End();
    }

    private static void Band(in Grid grid, in Cell cell, float x0, float x1, float low0, float low1, float high0, float high1, float c0, float c1)
    {
        if (cell.Up)
        {
            low0 = MathF.Min(MathF.Max(low0, c0), high0);
            low1 = MathF.Min(MathF.Max(low1, c1), high1);
        }
        else
        {
            high0 = MathF.Max(MathF.Min(high0, c0), low0);
            high1 = MathF.Max(MathF.Min(high1, c1), low1);
        }

        if (high0 <= low0 && high1 <= low1)
        {
            return;
        }

        var u0 = grid.Across(x0);
        var u1 = grid.Across(x1);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(grid.Color.R, grid.Color.G, grid.Color.B, cell.Up ? (byte)255 : (byte)0);
        V(x0, low0, u0);
        V(x1, low1, u1);
        V(x1, high1, u1);
        V(x0, low0, u0);
        V(x1, high1, u1);
        V(x0, high0, u0);
        Rlgl.End();
    }

    private static void V(float x, float y, float across)
    {
        Rlgl.TexCoord2f(across, y);
        Rlgl.Vertex2f(x, y);
    }

    private readonly record struct Grid(Vector2 Min, Vector2 Max, int Columns, int RowsPerSide, Color Color, int Order)
    {
        // The same sum as the plain grid's: a vertex's place across the backdrop, -1 to 1.
        public float Across(float x) => (x - ((Min.X + Max.X) * 0.5f)) / ((Max.X - Min.X) * 0.5f);
    }

    private readonly record struct Cell(float X0, float Y0, float X1, float Y1, bool Up)
    {
        /// <summary>The cell's edge nearest the track line.</summary>
        public float Near => Up ? Y0 : Y1;

        /// <summary>The line between its triangles, from its bottom-left corner to its top-right.</summary>
        public float Diagonal(float x) => x <= X0 ? Y0 : x >= X1 ? Y1 : Y0 + ((Y1 - Y0) * ((x - X0) / (X1 - X0)));

        /// <summary>Whether an outline at this height hides none of the cell.</summary>
        public bool Clear(float outline) => Up ? outline <= Y0 : outline >= Y1;
    }

    private readonly record struct Line(float X0, float Y0, float X1, float Y1)
    {
        public bool Crossing(in Line o, out float x)
        {
            // y = Y0 + k (x - X0) on each; equal where the difference vanishes.
            var k = (Y1 - Y0) / (X1 - X0);
            var ko = (o.Y1 - o.Y0) / (o.X1 - o.X0);
            x = 0f;
            if (k == ko)
            {
                return false;
            }

            x = ((o.Y0 - (ko * o.X0)) - (Y0 - (k * X0))) / (k - ko);
            return x > MathF.Max(X0, o.X0) && x < MathF.Min(X1, o.X1);
        }
    }

    private readonly record struct Peak(float Left, float Right, float Apex, float Height, bool Up, int Order)
    {
        /// <summary>Its height above the track line at x, within its base.</summary>
        public float HeightAt(float x) => x <= Apex ? Height * ((x - Left) / (Apex - Left)) : Height * ((Right - x) / (Right - Apex));

        /// <summary>Its rising (0) or falling (1) edge, as heights.</summary>
        public Line Edge(int which) => which == 0 ? new Line(Left, 0f, Apex, Height) : new Line(Apex, Height, Right, 0f);
    }
}
