/*
 * Builds the game's two kinds of soul from one recipe, so light and dark differ only in name, tag,
 * colours and coin type. Each template holds a lambda that passes its kind to the shared builder,
 * which makes the objects in the given scene and returns the root. The lookup by kind treats every
 * value other than light as dark.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Souls;

/// <summary>The soul templates: a glowing trigger circle of either kind, its glow emitter on the first child.</summary>
public static class SoulTemplates
{
    /// <summary>Radius of a soul's trigger circle.</summary>
    public const float Radius = 0.3f;

    /// <summary>The light soul.</summary>
    public static readonly ITemplate Light = new Template("Light Soul", scene => Build(scene, Coin.CoinType.Light));

    /// <summary>The dark soul.</summary>
    public static readonly ITemplate Dark = new Template("Dark Soul", scene => Build(scene, Coin.CoinType.Dark));

    /// <summary>The template of a kind.</summary>
    public static ITemplate Of(Coin.CoinType type) => type == Coin.CoinType.Light ? Light : Dark;

    private static GameObject Build(Scene scene, Coin.CoinType type)
    {
        var light = type == Coin.CoinType.Light;
        // BlockPool parks a soul under its object's name, so these names must equal the template
        // names for a lookup by template name to find it.
        var root = new GameObject(scene, light ? "Light Soul" : "Dark Soul")
        {
            Layer = TrackLayers.Layer(scene.Physics, TrackLayers.Collectible),
            Tag = light ? "LightSoul" : "DarkSoul",
        };
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = Radius;
        circle.IsTrigger = true;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        // Twice the radius, 0.6 across, so the drawn disc covers exactly the trigger circle.
        sprite.Size = new Vector2(2f * Radius);
        sprite.Color = light ? new Color(1f, 1f, 1f) : new Color(0.12f, 0.1f, 0.18f);
        sprite.SortingOrder = 20;
        root.AddComponent<Coin>().type = type;

        var glow = new GameObject(scene, "Glow", root) { Tag = root.Tag };
        var emitter = glow.AddComponent<ParticleEmitter>();
        emitter.EmissionRate = new FloatRange(6f, 10f);
        emitter.StartLifetime = new FloatRange(0.4f, 0.8f);
        emitter.StartSpeed = new FloatRange(0.2f, 0.6f);
        emitter.StartSize = new FloatRange(0.08f, 0.16f);
        // Read from the sprite, so its colour must be set first.
        emitter.StartColor = sprite.Color.WithAlpha(0.8f);
        emitter.ShapeRadius = Radius;
        emitter.LimitVelocityEnabled = true;
        emitter.LimitSpeed = 0.6f;
        emitter.LimitDampen = 0.5f;
        emitter.ForceOverLifetimeEnabled = true;
        emitter.EndAlphaFactor = 0f;
        // At 10 particles a second living 0.8 seconds, about 8 exist at once, well under this cap.
        emitter.MaxParticles = 16;
        emitter.SortingOrder = 19;
        return root;
    }
}
