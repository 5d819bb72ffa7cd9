using System.Numerics;
using Flipside.Engine;

namespace Flipside.Player;

/// <summary>
/// What lies ahead of the runner, found by ray casts across the stretch of track the forecast will cover: the solid
/// pieces the runner stands on and the obstacles that kill, kept as their boxes. The forecast then casts its many rays
/// against these few boxes instead of against the whole scene; the track stands still, so the boxes stay true while the
/// forecast runs.
/// </summary>
internal sealed class TrackProbe
{
    /// <summary>Height between two scanning rays: below the thinnest obstacle a block may hold (0.2).</summary>
    public const float RowSpacing = 0.15f;

    /// <summary>How far above and below the track the scan reaches: past a jump's apex and a side change's dive.</summary>
    public const float Reach = 6f;

    private readonly RaycastHit2D[] hits = new RaycastHit2D[64];
    private readonly HashSet<Collider2D> seen = new(64, ReferenceEqualityComparer.Instance);
    private Bounds2D[] solids = new Bounds2D[32];
    private Bounds2D[] obstacles = new Bounds2D[32];
    private int solidCount;
    private int obstacleCount;

    /// <summary>The step at which the boxes were last found.</summary>
    public long ScannedFrame { get; private set; } = -1;

    /// <summary>Finds the solid pieces and obstacles between two x positions, with rows of rays along +x.</summary>
    public void Scan(Physics2D physics, long frame, float fromX, float toX, int edgeMask, int obstacleMask)
    {
        seen.Clear();
        solidCount = 0;
        obstacleCount = 0;
        var origin = new Vector2(fromX, 0f);
        var length = MathF.Max(0f, toX - fromX);
        var rows = (int)MathF.Ceiling(2f * Reach / RowSpacing);
        for (var row = 0; row <= rows; row++)
        {
            origin.Y = -Reach + row * RowSpacing;
            var n = physics.RaycastAll(origin, Vector2.UnitX, length, hits, edgeMask | obstacleMask);
            for (var i = 0; i < n; i++)
            {
                var c = hits[i].Collider!;
                if (!seen.Add(c))
                {
                    continue;
                }

                if ((obstacleMask & (1 << c.Layer)) != 0)
                {
                    Add(ref obstacles, ref obstacleCount, c.Bounds);
                }
                else if (!c.IsTrigger)
                {
                    Add(ref solids, ref solidCount, c.Bounds);
                }
            }
        }

        ScannedFrame = frame;
    }

    /// <summary>The distance to the nearest solid surface along a vertical ray within a length, or -1 when none.</summary>
    public float CastVertical(Vector2 origin, float dirY, float length)
    {
        var direction = new Vector2(0f, dirY);
        var best = -1f;
        for (var i = 0; i < solidCount; i++)
        {
            if (solids[i].Raycast(origin, direction, length, out var d, out _) && (best < 0f || d < best))
            {
                best = d;
            }
        }

        return best;
    }

    /// <summary>Whether a box overlaps an obstacle.</summary>
    public bool TouchesObstacle(in Bounds2D box)
    {
        for (var i = 0; i < obstacleCount; i++)
        {
            if (box.Overlaps(obstacles[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a point lies in a solid piece.</summary>
    public bool InSolid(Vector2 point)
    {
        for (var i = 0; i < solidCount; i++)
        {
            if (solids[i].Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    private static void Add(ref Bounds2D[] list, ref int count, Bounds2D box)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, count * 2);
        }

        list[count++] = box;
    }
}
