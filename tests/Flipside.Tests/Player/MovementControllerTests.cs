using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Track;

namespace Flipside.Tests.Player;

public sealed class MovementControllerTests : IDisposable
{
    // The body is a 0.5 × 0.5 box centred at (0, 1): bottom edge at 0.75, top edge at 1.25.
    private const float Bottom = 0.75f, Top = 1.25f;
    private readonly PlayerScene fixture = new(build: false);
    private readonly MovementController2D body;
    private readonly List<string> events = new();

    public MovementControllerTests()
    {
        var scene = fixture.Scene;
        var o = new GameObject(scene, "Body") { Layer = TrackLayers.Layer(scene.Physics, TrackLayers.Player) };
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.75f;
        circle.IsTrigger = true;
        body = o.AddComponent<MovementController2D>();
        body.collisionMask = TrackLayers.EdgeRayMask(scene.Physics);
        body.circleColisionMask = TrackLayers.PickUpMask(scene.Physics);
        body.TriggerEnter += c => events.Add("enter " + c.Name);
        body.TriggerStay += c => events.Add("stay " + c.Name);
        body.TriggerExit += c => events.Add("exit " + c.Name);
    }

    private float Y => body.Transform.Position.Y;

    public void Dispose() => fixture.Dispose();

    private BoxCollider2D Solid(float minX, float maxX, float minY, float maxY, string name = "Solid")
    {
        var o = new GameObject(fixture.Scene, name);
        o.Transform.Position = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(maxX - minX, maxY - minY);
        return box;
    }

    public static TheoryData<float?, float?, float, float, bool, bool> SurfaceCases => new()
    {
        // gap from the bottom edge down to a ground, gap from the top edge up to a ceiling, step, expected step, below, above
        { 0.2f, null, -0.5f, -0.2f, true, false },      // lands on ground 0.215 below the ray origins
        { 0.2f, null, -0.1f, -0.1f, false, false },     // the whole step is free
        { -0.005f, null, -0.1f, 0.005f, true, false },  // ground already inside the skin pushes the body back out
        { null, 0.1f, 0f, 0f, false, false },           // a still body casts up only the skin's length
        { null, -0.005f, 0f, -0.005f, false, true },    // ...and finds a ceiling inside the skin
        { null, 0.3f, 0.5f, 0.3f, false, true },        // rises into a ceiling
    };

    [Theory]
    [MemberData(nameof(SurfaceCases))]
    public void AMoveStopsAtTheFirstSolidSurfaceAndRecordsTheSideItTouched(float? groundGap, float? ceilingGap, float step, float expected, bool below, bool above)
    {
        var ground = groundGap is { } g ? Solid(-2f, 2f, -1f, Bottom - g, "Ground") : null;
        var ceiling = ceilingGap is { } c ? Solid(-2f, 2f, Top + c, 3f, "Ceiling") : null;
        fixture.Frames(1);

        body.MoveVertical(step);

        Assert.Equal(1f + expected, Y, 1e-4f);
        Assert.Equal((below, above), (body.collisions.below, body.collisions.above));
        Assert.Same(below ? ground : above ? ceiling : null, body.collisions.verticalCollider);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void RayCountsBelowTwoWorkAsTwo(int count)
    {
        body.verticalRayCount = count;
        body.horizontalRayCount = count;
        // Only the rightmost downward ray can find this post; a single ray would be cast from nowhere.
        var post = Solid(0.2f, 0.3f, -1f, Bottom - 0.1f, "Post");
        fixture.Frames(1);

        body.MoveVertical(-0.5f);

        Assert.Equal((2, 2), (body.verticalRayCount, body.horizontalRayCount));
        Assert.True(body.collisions.below);
        Assert.Same(post, body.collisions.verticalCollider);
        Assert.Equal(1f - 0.1f, Y, 1e-4f);
    }

    [Fact]
    public void ATriggerInFrontOfTheGroundIsCollectedAndDoesNotHideTheGround()
    {
        var ground = Solid(-2f, 2f, -1f, Bottom - 0.3f, "Ground");
        fixture.Trigger(TrackLayers.Trigger, new Vector2(0f, Bottom - 0.15f), new Vector2(1f, 0.2f), "Message");
        fixture.Frames(1);

        body.MoveVertical(-0.6f);

        Assert.Equal(1f - 0.3f, Y, 1e-4f);
        Assert.True(body.collisions.below);
        Assert.Same(ground, body.collisions.verticalCollider);
        Assert.Equal(["enter Message", "stay Message"], events);
    }

    [Fact]
    public void ATriggerFoundBySeveralRaysAndTheCircleEntersOnceAndExitsOnceInTheOrderFound()
    {
        // Only the circle reaches this one. Made first, so the circle's overlap lists it first; the rays still report first.
        fixture.Trigger(TrackLayers.Collectible, new Vector2(-0.6f, 1f), new Vector2(0.1f, 0.1f), "Near");
        // Under the whole bottom edge, so every downward ray finds it, and on a layer the circle sees too.
        fixture.Trigger(TrackLayers.Collectible, new Vector2(0f, Bottom - 0.05f), new Vector2(2f, 0.2f), "Soul");
        var edgeAndCircle = TrackLayers.EdgeRayMask(fixture.Scene.Physics) | TrackLayers.PickUpMask(fixture.Scene.Physics);
        body.collisionMask = edgeAndCircle;
        fixture.Frames(1);

        body.MoveVertical(-0.01f);
        body.MoveVertical(0f);
        body.Transform.Position = new Vector3(0f, 10f, 0f);
        body.MoveVertical(0f);
        body.MoveVertical(0f);

        Assert.Equal(["enter Soul", "stay Soul", "enter Near", "stay Near", "stay Soul", "stay Near", "exit Soul", "exit Near"], events);
    }

    [Fact]
    public void OnlyTenTriggersInsideTheCircleAreConsidered()
    {
        for (var i = 0; i < 12; i++)
        {
            // Left of the body, where no edge ray of a still body looks, all inside the pick-up circle.
            fixture.Trigger(TrackLayers.Collectible, new Vector2(-0.5f, 0.7f + i * 0.05f), new Vector2(0.02f, 0.02f), $"Soul {i}");
        }

        fixture.Frames(1);
        body.MoveVertical(0f);

        Assert.Equal(10, events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
    }
}
