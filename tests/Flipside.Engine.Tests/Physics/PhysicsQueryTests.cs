/*
 * Checks the scene's physics queries (rays, circle overlaps and points) against boxes and circles
 * whose hits can be worked out by hand. The Box and Circle helpers each put one collider on a new
 * object, and the tests then query scene.Physics and compare colliders, distances and bounds. The
 * constructor defines two layers for the mask tests; it runs again for every test case, so no
 * collider outlives its case. Edges count as touching throughout, which is why many cases come in
 * pairs a hundredth apart.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class PhysicsQueryTests
{
    private const float Tolerance = 1e-4f;
    private readonly Scene scene = new(seed: 1);
    private readonly int obstacle;
    private readonly int collectible;

    public PhysicsQueryTests()
    {
        scene.Physics.DefineLayer(8, "Obstacle");
        scene.Physics.DefineLayer(9, "Collectible");
        obstacle = scene.Physics.NameToLayer("Obstacle");
        collectible = scene.Physics.NameToLayer("Collectible");
    }

    /// <summary>
    /// The position is the centre, so the default box at (3, 0) spans x 2.5 to 3.5. The object has
    /// no parent, which makes its local position its world position too.
    /// </summary>
    private BoxCollider2D Box(float x, float y, float width = 1f, float height = 1f, int layer = 0, bool trigger = false)
    {
        var obj = new GameObject(scene, $"Box {x},{y}") { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.IsTrigger = trigger;
        return box;
    }

    private CircleCollider2D Circle(float x, float y, float radius, int layer = 0)
    {
        var obj = new GameObject(scene, $"Circle {x},{y}") { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }

    [Fact]
    public void LayersAreFoundByNameAndCombinedIntoMasks()
    {
        // An unknown name gives -1, while 0 is the Default layer, there without being defined.
        Assert.Equal((8, 9, -1, 0), (obstacle, collectible, scene.Physics.NameToLayer("Nope"), scene.Physics.NameToLayer("Default")));
        // The unknown name adds no bit: 256 + 512 = 768. Shifting by its -1 would have set a wrong
        // one.
        Assert.Equal((1 << 8) | (1 << 9), scene.Physics.GetMask("Obstacle", "Collectible", "Nope"));
        Assert.Equal("Collectible", scene.Physics.LayerToName(9));
        // A layer is one bit of an int mask, so 31 is the last that fits.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.DefineLayer(32, "Too far"));

        var obj = new GameObject(scene, "Lost") { Layer = obstacle };
        // The -1 of a failed lookup is refused here, and a refused value leaves the layer as it
        // was.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = scene.Physics.NameToLayer("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
        Assert.Equal(obstacle, obj.Layer);
        Assert.Equal(obstacle, new GameObject(scene, "Child", obj).Layer);
    }

    [Fact]
    public void ARayReturnsTheClosestHitWithItsDistancePointAndNormalWhateverTheEnableOrder()
    {
        // The farther box is made first, so a query that returned the first collider found would
        // fail.
        var far = Box(5f, 0f);
        var near = Box(3f, 0f);
        Circle(1f, 3f, 0.5f);

        // The direction has length 2, yet the distance comes out in world units: the near face is
        // at 3 - 0.5 = 2.5, not 1.25 lengths of the direction.
        var hit = scene.Physics.Raycast(Vector2.Zero, new Vector2(2f, 0f), 10f);

        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, Tolerance);
        Assert.Equal(new Vector2(2.5f, 0f), hit.Point);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);

        near.Enabled = false;
        Assert.Same(far, scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider);
    }

    [Fact]
    public void ARayForEveryHitListsThemNearestFirstAndKeepsTheNearestWhenTheBufferIsShort()
    {
        var far = Box(6f, 0f);
        var trigger = Box(2f, 0f, trigger: true);
        var near = Box(4f, 0f);
        // This box spans x -0.25 to 0.25 and holds the ray's origin, so it is hit at distance 0.
        // The next one lies 5 above the ray and must not be listed.
        var holding = Box(0f, 0f, width: 0.5f);
        Box(4f, 5f);
        var hits = new RaycastHit2D[8];

        var count = scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, hits);

        Assert.Equal(4, count);
        Assert.Equal([holding, trigger, near, far], hits[..count].Select(h => (Collider2D)h.Collider!));
        Assert.Equal([0f, 1.5f, 3.5f, 5.5f], hits[..count].Select(h => h.Distance));

        // The nearest two were made last and second, so filling the buffer in creation order and
        // stopping when full would give the wrong pair.
        var short2 = new RaycastHit2D[2];
        Assert.Equal(2, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, short2));
        Assert.Equal([holding, trigger], short2.Select(h => (Collider2D)h.Collider!));
        Assert.Equal(0, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, hits, layerMask: 1 << obstacle));
    }

    /// <summary>
    /// In the second case the ray passes 0.6 above the centre, where half the chord is sqrt(1 -
    /// 0.36) = 0.8, so it enters at 4 - 0.8 = 3.2. The third stops 0.1 short of the near side, and
    /// the last starts inside, which counts as a hit at 0.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, float> CircleCases => new()
    {
        // origin, direction, max distance, expected distance (-1: no hit); the circle sits at (4, 0) with radius 1
        { Vector2.Zero, Vector2.UnitX, 10f, 3f },
        { new Vector2(0f, 0.6f), Vector2.UnitX, 10f, 4f - 0.8f },
        { Vector2.Zero, Vector2.UnitX, 2.9f, -1f },
        { Vector2.Zero, -Vector2.UnitX, 10f, -1f },
        { new Vector2(0f, 1.01f), Vector2.UnitX, 10f, -1f },
        { new Vector2(4.5f, 0f), Vector2.UnitY, 10f, 0f },
    };

    [Theory]
    [MemberData(nameof(CircleCases))]
    public void ARayAgainstACircleHitsItsNearSideWithinTheDistance(Vector2 origin, Vector2 direction, float maxDistance, float expected)
    {
        var circle = Circle(4f, 0f, 1f);
        var hit = scene.Physics.Raycast(origin, direction, maxDistance);
        if (expected < 0f)
        {
            Assert.False(hit);
            return;
        }

        Assert.Same(circle, hit.Collider);
        Assert.Equal(expected, hit.Distance, Tolerance);
    }

    /// <summary>
    /// The diagonal ray from (0, -2) meets the left face at (2, 0), after 2 * sqrt(2), about 2.83.
    /// Ranges of 1.99 and 2 show that a face exactly at the end of the range is still hit. A zero
    /// direction hits nothing.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, float> BoxCases => new()
    {
        // the box spans x 2..4, y -1..1
        { new Vector2(0f, 0.99f), Vector2.UnitX, 10f, 2f },
        { new Vector2(3f, 5f), -Vector2.UnitY, 10f, 4f },
        { new Vector2(0f, -2f), new Vector2(1f, 1f), 10f, MathF.Sqrt(2f) * 2f },
        { new Vector2(0f, 1.01f), Vector2.UnitX, 10f, -1f },
        { new Vector2(5f, 0f), Vector2.UnitX, 10f, -1f },
        { new Vector2(0f, 0f), Vector2.UnitX, 1.99f, -1f },
        { new Vector2(0f, 0f), Vector2.UnitX, 2f, 2f },
        { new Vector2(3f, 0f), -Vector2.UnitX, 10f, 0f },
        { new Vector2(0f, 0f), Vector2.Zero, 10f, -1f },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void ARayAgainstABoxHitsItsFirstFaceAndAnOriginInsideHitsAtZero(Vector2 origin, Vector2 direction, float maxDistance, float expected)
    {
        var box = Box(3f, 0f, 2f, 2f);
        var hit = scene.Physics.Raycast(origin, direction, maxDistance);

        // The box's own bounds answer the same, for a caller that has kept them.
        if (direction != Vector2.Zero)
        {
            // The bounds are given a unit direction, so a zero one is left out above: normalizing
            // it would give NaN. On a miss the distance comes back as 0, not as the table's -1.
            var direct = box.Bounds.Raycast(origin, Vector2.Normalize(direction), maxDistance, out var d, out _);
            Assert.Equal(expected >= 0f, direct);
            Assert.Equal(direct ? expected : 0f, d, Tolerance);
        }

        if (expected < 0f)
        {
            Assert.False(hit);
            return;
        }

        Assert.Same(box, hit.Collider);
        Assert.Equal(expected, hit.Distance, Tolerance);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(2.01f, 0f, false)]
    [InlineData(0f, -2.01f, false)]
    public void BoxesOverlapWhenTheyShareAPointEdgesIncluded(float x, float y, bool expected)
    {
        // Both boxes have sides of 2, so at (2, 2) they share only the corner (1, 1), and at 2.01
        // a gap of 0.01 parts them. Asking both ways round shows that the order does not matter.
        var a = Bounds2D.FromCenterSize(Vector2.Zero, new Vector2(2f, 2f));
        var b = Bounds2D.FromCenterSize(new Vector2(x, y), new Vector2(2f, 2f));
        Assert.Equal((expected, expected), (a.Overlaps(b), b.Overlaps(a)));
    }

    [Fact]
    public void TriggersAreHitAndLayerMasksFilter()
    {
        var soul = Box(2f, 0f, layer: collectible, trigger: true);
        var spike = Box(4f, 0f, layer: obstacle);

        // Without a mask the trigger at x 2 hides the obstacle behind it; the mask lets the ray
        // through to the obstacle.
        Assert.Same(soul, scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider);
        Assert.Same(spike, scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << obstacle).Collider);
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 3));
    }

    [Fact]
    public void CollidersOnInactiveObjectsAreNotSeenUntilActiveAgain()
    {
        var parent = new GameObject(scene, "Block");
        var box = Box(2f, 0f);
        box.GameObject.SetParent(parent);

        // Only the parent is switched off, so the box must drop out through its ancestor's state.
        parent.SetActive(false);
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f));
        Assert.Equal(0, scene.Physics.ColliderCount);

        parent.SetActive(true);
        Assert.Same(box, scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider);

        scene.Destroy(parent);
        // The count is read after a step, so the test asks only that the collider is gone by then,
        // not at the moment of Destroy.
        scene.Step(0.01f);
        Assert.Equal(0, scene.Physics.ColliderCount);
    }

    [Fact]
    public void WorldBoundsFollowTheOffsetPositionAndScaleThroughTheParents()
    {
        var parent = new GameObject(scene, "Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, -3f, 1f);
        var child = new GameObject(scene, "Child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 2f);
        box.Offset = new Vector2(0.5f, 0f);
        var circle = child.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;

        // The child stands at (10 + 2 * 1, 0 - 3 * 1) = (12, -3). The offset, scaled by 2, moves
        // the box's centre to (13, -3), and its size becomes 2 by 6. The negative scale mirrors
        // the position but must not swap the minimum and maximum.
        Assert.Equal(new Bounds2D(new Vector2(12f, -6f), new Vector2(14f, 0f)), box.Bounds);
        // A circle stays round under uneven scale and takes the larger factor without its sign:
        // 0.5 * 3 = 1.5 around (12, -3).
        Assert.Equal(new Bounds2D(new Vector2(10.5f, -4.5f), new Vector2(13.5f, -1.5f)), circle.Bounds);
        // At y -1 the ray passes above the circle, whose top is at -1.5, and meets the box alone.
        Assert.Same(box, scene.Physics.Raycast(new Vector2(0f, -1f), Vector2.UnitX, 20f).Collider);
    }

    // Queries keep what they worked out of a collider's world frame until its object or an ancestor changes; every kind
    // of change must show in the very next query.
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent scaled")]
    [InlineData("parent turned")]
    [InlineData("own position set in the world")]
    [InlineData("moved to another parent")]
    [InlineData("parent left without moving it")]
    [InlineData("offset changed")]
    public void ACachedWorldFrameFollowsEveryChange(string change)
    {
        var grandparent = new GameObject(scene, "Grandparent");
        grandparent.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        var parent = new GameObject(scene, "Parent", grandparent);
        var other = new GameObject(scene, "Other");
        other.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        var child = new GameObject(scene, "Child", parent);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var box = child.AddComponent<BoxCollider2D>();
        var circle = child.AddComponent<CircleCollider2D>();
        // This query and the bounds read below come before the change, so that there is a kept
        // frame that could be out of date afterwards.
        Assert.Same(box, scene.Physics.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 20f).Collider);
        var before = (Box: box.Bounds, Circle: circle.Bounds);

        switch (change)
        {
            case "grandparent moved":
                grandparent.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
                break;
            case "parent scaled":
                parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "parent turned":
                parent.Transform.LocalRotation = 90f;
                break;
            case "own position set in the world":
                child.Transform.Position = new Vector3(-1f, 1f, 0f);
                break;
            case "moved to another parent":
                // The local position (2, 0) is kept, so the child jumps to (2, 7) in the world;
                // keeping the world position would leave the bounds unchanged and the case would
                // test nothing.
                child.SetParent(other, worldPositionStays: false);
                break;
            case "parent left without moving it":
                child.SetParent(null, worldPositionStays: false);
                break;
            case "offset changed":
                // Both colliders get the same offset, as the last check compares their centres.
                box.Offset = new Vector2(0f, 1f);
                circle.Offset = new Vector2(0f, 1f);
                break;
        }

        // The expected bounds come from a parentless copy in a new scene, given the child's world
        // position and scale, so nothing kept from before can reach them. The copy gets no
        // rotation.
        var fresh = new Scene(seed: 1);
        var copy = new GameObject(fresh, "Copy");
        copy.Transform.LocalPosition = child.Transform.Position;
        copy.Transform.LocalScale = child.Transform.LossyScale;
        var expectedBox = copy.AddComponent<BoxCollider2D>();
        expectedBox.Offset = box.Offset;
        // Guards the test itself: a change that moved nothing would let a stale frame pass.
        Assert.NotEqual(before.Box, box.Bounds);
        Assert.Equal(expectedBox.Bounds, box.Bounds);
        Assert.NotEqual(before.Circle, circle.Bounds);
        Assert.Equal(box.Bounds.Center, circle.Bounds.Center);
    }

    [Fact]
    public void ACircleOverlapFillsTheCallersBufferAndStopsWhenItIsFull()
    {
        var boxes = Enumerable.Range(0, 5).Select(i => Box(i * 0.5f, 0f, layer: i % 2 == 0 ? obstacle : collectible)).ToArray();
        // The circle's lowest point is 2.6 from (1, 0), so it is outside the radius of 2 used
        // first and inside the 2.7 used later.
        Circle(1f, 3f, 0.4f);
        var buffer = new Collider2D[3];

        // The result is the number written, 3, not the 5 colliders in reach, so a full buffer does
        // not tell whether more were there.
        Assert.Equal(3, scene.Physics.OverlapCircle(new Vector2(1f, 0f), 2f, buffer));
        Assert.Equal(boxes.Take(3), buffer);

        var everything = new Collider2D[10];
        Assert.Equal(5, scene.Physics.OverlapCircle(new Vector2(1f, 0f), 2f, everything));
        Assert.Equal(6, scene.Physics.OverlapCircle(new Vector2(1f, 0f), 2.7f, everything));
        Assert.Equal(3, scene.Physics.OverlapCircle(new Vector2(1f, 0f), 2f, everything, 1 << obstacle));
        // Only the first 3 entries belong to this query; the buffer is reused, so those past the
        // count are not its results.
        Assert.Equal(new[] { boxes[0], boxes[2], boxes[4] }, everything.Take(3));
        Assert.Equal(0, scene.Physics.OverlapCircle(new Vector2(1f, 10f), 1f, everything));
        Assert.Equal(0, scene.Physics.OverlapCircle(new Vector2(1f, 0f), 2f, Array.Empty<Collider2D>()));
    }

    [Fact]
    public void ACircleTouchingABoxEdgeOverlapsIt()
    {
        var box = Box(0f, 0f, 2f, 2f);
        var buffer = new Collider2D[1];
        // The box's edge is at x 1, exactly one radius from the centre; at 2.01 a gap of 0.01
        // remains.
        Assert.Equal(1, scene.Physics.OverlapCircle(new Vector2(2f, 0f), 1f, buffer));
        Assert.Same(box, buffer[0]);
        Assert.Equal(0, scene.Physics.OverlapCircle(new Vector2(2.01f, 0f), 1f, buffer));
        // The point lies on the bottom edge, which counts as inside.
        Assert.Same(box, scene.Physics.OverlapPoint(new Vector2(0.5f, -1f)));
    }
}
