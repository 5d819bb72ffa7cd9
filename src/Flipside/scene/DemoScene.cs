/*
 * Fills a given scene with a fixed demo layout in world coordinates and keeps no reference to what
 * it makes. Populate creates two materials, then passes one or the other to the Sprite helper,
 * which makes an object with a configured SpriteRenderer and returns it for extra touches such as
 * roundness, rotation or a behaviour. The camera and the particle emitter are built by hand. Later
 * motion comes from DemoBob, DemoSpin and the emitter.
 */
using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>
/// A small scene that exercises what the host draws until the game's own objects exist: a camera, the two-sided track,
/// a runner bobbing on a tween, souls, obstacles, a spinning ring and a particle emitter.
/// </summary>
public static class DemoScene
{
    private static readonly Color Sky = Color.FromBytes(18, 22, 40);
    private static readonly Color Track = Color.FromBytes(235, 235, 245);
    private static readonly Color Light = Color.FromBytes(255, 214, 92);
    private static readonly Color Dark = Color.FromBytes(150, 96, 255);
    private static readonly Color Obstacle = Color.FromBytes(255, 84, 104);

    /// <summary>Adds the demo objects to a scene (call inside a build batch).</summary>
    public static void Populate(Scene scene)
    {
        var plain = new Material("default", "Demo Plain");
        var glow = new Material("default", "Demo Glow") { Additive = true };

        var camera = new GameObject(scene, "Main Camera");
        // x = 4 is the middle of the track, whose six segments span -5.3 to 13.3; moving or adding
        // segments shifts that middle.
        camera.Transform.Position = new Vector3(4f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Sky;

        // Centres are 3.2 apart and segments 2.6 wide, which leaves gaps of 0.6: the first ends at
        // -2.7 and the second starts at -2.1.
        for (var i = 0; i < 6; i++)
        {
            // Gaps between the segments are where the runner changes side.
            Sprite(scene, $"Track {i}", SpriteShape.Rectangle, new Vector2(-4f + i * 3.2f, 0f), new Vector2(2.6f, 0.12f), Track, plain, 0);
        }

        var runner = Sprite(scene, "Runner", SpriteShape.RoundedRectangle, new Vector2(0f, 0.55f), new Vector2(0.8f, 0.8f), Color.White, plain, 10);
        runner.GetComponent<SpriteRenderer>()!.Roundness = 0.45f;
        // DemoBob takes the position it finds at Start as its rest height, so the runner bobs
        // between y = 0.55 and 0.9.
        runner.AddComponent<DemoBob>();

        for (var i = 0; i < 5; i++)
        {
            // Even indices sit above the track in Light, odd ones below in Dark; for i = 1 the
            // soul is at x = 3.7, y ≈ -1.65.
            var side = i % 2 == 0 ? 1f : -1f;
            Sprite(scene, $"Soul {i}", SpriteShape.Circle, new Vector2(2.5f + i * 1.2f, side * (1.4f + 0.3f * MathF.Sin(i))), new Vector2(0.42f, 0.42f), side > 0 ? Light : Dark, plain, 5);
        }

        Sprite(scene, "Obstacle Up", SpriteShape.Triangle, new Vector2(6.5f, 0.4f), new Vector2(0.7f, 0.7f), Obstacle, plain, 5);
        var under = Sprite(scene, "Obstacle Down", SpriteShape.Triangle, new Vector2(9.7f, -0.4f), new Vector2(0.7f, 0.7f), Obstacle, plain, 5);
        // Half a turn points the triangle downwards, so its base faces the track from below.
        under.Transform.LocalRotation = 180f;

        var ring = Sprite(scene, "Portal", SpriteShape.Ring, new Vector2(11.5f, 2.6f), new Vector2(1.6f, 1.6f), Light.WithAlpha(0.85f), glow, 4);
        ring.GetComponent<SpriteRenderer>()!.Roundness = 0.18f;

        var gem = Sprite(scene, "Gem", SpriteShape.RoundedRectangle, new Vector2(11.5f, 2.6f), new Vector2(0.7f, 0.7f), Light, plain, 6);
        // The spin belongs to the gem; the ring around it, which shares its centre, gets no
        // behaviour.
        gem.AddComponent<DemoSpin>();

        var sparks = new GameObject(scene, "Sparks");
        // The runner's left edge at rest (0 - 0.8 / 2). The emitter has no parent, so it stays put
        // while the runner bobs.
        sparks.Transform.Position = new Vector3(-0.4f, 0.55f, 0f);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        // At most about 120 × 1.1 = 132 particles live at once, so this cap is not reached at
        // these rates.
        emitter.MaxParticles = 300;
        emitter.EmissionRate = new FloatRange(90f, 120f);
        emitter.StartLifetime = new FloatRange(0.5f, 1.1f);
        emitter.StartSpeed = new FloatRange(0.6f, 1.6f);
        emitter.StartSize = new FloatRange(0.08f, 0.22f);
        emitter.StartColor = Light.WithAlpha(0.9f);
        emitter.Direction = -Vector2.UnitX;
        emitter.Spread = 70f;
        emitter.VelocityOverLifetimeEnabled = true;
        emitter.VelocityOverLifetimeX = new FloatRange(-2.5f, -1.5f);
        emitter.VelocityOverLifetimeY = new FloatRange(-0.2f, 0.4f);
        emitter.EndSizeFactor = 0.2f;
        emitter.EndAlphaFactor = 0f;
        emitter.Material = glow;
        emitter.SortingOrder = 8;
    }

    private static GameObject Sprite(Scene scene, string name, SpriteShape shape, Vector2 position, Vector2 size, Color color, Material material, int order)
    {
        var o = new GameObject(scene, name);
        o.Transform.Position = new Vector3(position, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.Material = material;
        r.SortingOrder = order;
        return o;
    }
}
