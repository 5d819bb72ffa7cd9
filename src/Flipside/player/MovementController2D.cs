using System.Numerics;
using Flipside.Engine;

namespace Flipside.Player;

/// <summary>
/// Moves a box-shaped body by casting fans of rays from its edges along each move, stopping at the first solid surface,
/// and reports the triggers that the rays or the pick-up circle touch as enter, stay and exit notifications.
/// </summary>
public sealed class MovementController2D : Component
{
    /// <summary>Inset of the ray origins inside the box, world units.</summary>
    public const float SkinWidth = 0.015f;

    /// <summary>Most colliders one edge ray considers, nearest first.</summary>
    public const int MaxHitsPerRay = 8;

    private readonly Collider2D?[] circleCollisions = new Collider2D?[10];
    private readonly RaycastHit2D[] rayHits = new RaycastHit2D[MaxHitsPerRay];
    private List<Collider2D> triggers = new();
    private List<Collider2D> prevTriggers = new();
    private BoxCollider2D? boxCollider;
    private CircleCollider2D? circleCollider;
    private float horizontalRaySpacing;
    private float verticalRaySpacing;
    private RaycastOrigins raycastOrigins;
    private bool spaced;

    /// <summary>A trigger was touched by this move and not by the previous one.</summary>
    public event Action<Collider2D>? TriggerEnter;

    /// <summary>A trigger is touched by this move.</summary>
    public event Action<Collider2D>? TriggerStay;

    /// <summary>A trigger touched by the previous move is no longer touched.</summary>
    public event Action<Collider2D>? TriggerExit;

    /// <summary>Rays per horizontal cast (at least 2).</summary>
    public int horizontalRayCount { get; set; } = 4;

    /// <summary>Rays per vertical cast (at least 2).</summary>
    public int verticalRayCount { get; set; } = 4;

    /// <summary>Layers that the edge rays test.</summary>
    public int collisionMask { get; set; } = Physics2D.AllLayers;

    /// <summary>Layers that the pick-up circle tests.</summary>
    public int circleColisionMask { get; set; } = Physics2D.AllLayers;

    /// <summary>Result of the last move.</summary>
    public CollisionInfo collisions;

    /// <summary>Forgets the last move's collisions and the triggers it touched, without notifications.</summary>
    public void ForgetContacts()
    {
        collisions.Reset();
        triggers.Clear();
        prevTriggers.Clear();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        circleCollider = GetComponent<CircleCollider2D>();
    }

    /// <inheritdoc />
    protected override void Start() => CalculateRaySpacing();

    /// <summary>Moves the body along its own y, stopped by solid surfaces.</summary>
    public void MoveVertical(float velocity)
    {
        var v = new Vector2(0f, velocity);
        RunMove(ref v);
        Transform.LocalPosition += new Vector3(0f, v.Y, 0f);
    }

    /// <summary>Moves the body by a 2D step, stopped by solid surfaces.</summary>
    public void Move(Vector2 velocity)
    {
        var v = velocity;
        RunMove(ref v);
        Transform.LocalPosition += new Vector3(v.X, v.Y, 0f);
    }

    private void CalculateRaySpacing()
    {
        spaced = true;
        var b = ShrunkBounds();
        horizontalRayCount = Math.Max(horizontalRayCount, 2);
        verticalRayCount = Math.Max(verticalRayCount, 2);
        horizontalRaySpacing = b.Size.Y / (horizontalRayCount - 1);
        verticalRaySpacing = b.Size.X / (verticalRayCount - 1);
    }

    private Bounds2D ShrunkBounds()
    {
        var box = boxCollider ?? throw new InvalidOperationException($"'{Name}' needs a box collider to move.");
        return box.Bounds.Expand(-SkinWidth);
    }

    private void RunMove(ref Vector2 v)
    {
        if (!spaced)
        {
            CalculateRaySpacing();
        }

        var b = ShrunkBounds();
        raycastOrigins.bottomLeft = b.Min;
        raycastOrigins.bottomRight = new Vector2(b.Max.X, b.Min.Y);
        raycastOrigins.topLeft = new Vector2(b.Min.X, b.Max.Y);
        raycastOrigins.topRight = b.Max;
        collisions.Reset();
        (prevTriggers, triggers) = (triggers, prevTriggers);
        triggers.Clear();
        VerticalCollisions(ref v);
        HorizontalCollisions(ref v);
        CircleCollisions();
        Notify();
    }

    private void VerticalCollisions(ref Vector2 v)
    {
        var dirY = v.Y >= 0f ? 1f : -1f;
        var rayLength = MathF.Abs(v.Y) + SkinWidth;
        for (var i = 0; i < verticalRayCount; i++)
        {
            var origin = (dirY < 0f ? raycastOrigins.bottomLeft : raycastOrigins.topLeft) + new Vector2(i * verticalRaySpacing + v.X, 0f);
            var hit = CastEdgeRay(origin, new Vector2(0f, dirY), rayLength);
            if (!hit)
            {
                continue;
            }

            v.Y = (hit.Distance - SkinWidth) * dirY;
            rayLength = hit.Distance;
            collisions.verticalCollider = hit.Collider;
            collisions.below = dirY < 0f;
            collisions.above = dirY > 0f;
        }
    }

    private void HorizontalCollisions(ref Vector2 v)
    {
        var dirX = v.X >= 0f ? 1f : -1f;
        var rayLength = MathF.Abs(v.X) + SkinWidth;
        for (var i = 0; i < horizontalRayCount; i++)
        {
            var origin = (dirX < 0f ? raycastOrigins.bottomLeft : raycastOrigins.bottomRight) + new Vector2(0f, i * horizontalRaySpacing + v.Y);
            var hit = CastEdgeRay(origin, new Vector2(dirX, 0f), rayLength);
            if (!hit)
            {
                continue;
            }

            v.X = (hit.Distance - SkinWidth) * dirX;
            rayLength = hit.Distance;
            collisions.horizontalCollider = hit.Collider;
            collisions.left = dirX < 0f;
            collisions.right = dirX > 0f;
        }
    }

    // Walks one ray's hits nearest first, collecting the triggers in front of the first solid surface and returning that
    // surface. A closest-hit cast would let a trigger lying in front of the ground hide it, and a fast fall would then
    // carry the body into the track.
    private RaycastHit2D CastEdgeRay(Vector2 origin, Vector2 direction, float length)
    {
        var count = Scene.Physics.RaycastAll(origin, direction, length, rayHits, collisionMask);
        var solid = default(RaycastHit2D);
        for (var k = 0; k < count; k++)
        {
            var hit = rayHits[k];
            if (!solid && hit.Collider!.IsTrigger)
            {
                AddTrigger(hit.Collider);
            }
            else if (!solid)
            {
                solid = hit;
            }

            rayHits[k] = default;
        }

        return solid;
    }

    private void CircleCollisions()
    {
        if (circleCollider is null)
        {
            return;
        }

        var p = Transform.Position;
        var count = Scene.Physics.OverlapCircle(new Vector2(p.X, p.Y), circleCollider.Radius, circleCollisions!, circleColisionMask);
        for (var i = 0; i < count; i++)
        {
            if (circleCollisions[i] is { IsTrigger: true } c)
            {
                AddTrigger(c);
            }

            circleCollisions[i] = null;
        }
    }

    private void AddTrigger(Collider2D c)
    {
        if (!triggers.Contains(c))
        {
            triggers.Add(c);
        }
    }

    private void Notify()
    {
        foreach (var t in triggers)
        {
            if (!prevTriggers.Contains(t))
            {
                TriggerEnter?.Invoke(t);
            }

            TriggerStay?.Invoke(t);
        }

        foreach (var t in prevTriggers)
        {
            if (!triggers.Contains(t))
            {
                TriggerExit?.Invoke(t);
            }
        }
    }
}
