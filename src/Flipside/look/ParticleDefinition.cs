using System.Numerics;
using Flipside.Engine;

namespace Flipside.Look;

/// <summary>One particle emitter as authored data: its object's name, tag and place, and the emitter's settings.</summary>
public sealed class ParticleDefinition
{
    /// <summary>The emitter object's name.</summary>
    public string Name { get; set; } = "Emitter";

    /// <summary>The object's tag ("BadParticle" keeps its own look whatever the speed and side).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Local position of the emitter (x, y).</summary>
    public float[] Offset { get; set; } = [0f, 0f];

    /// <summary>Particles per second, as [min, max].</summary>
    public float[] EmissionRate { get; set; } = [20f, 20f];

    /// <summary>Lifetime in seconds, as [min, max].</summary>
    public float[] Lifetime { get; set; } = [0.5f, 0.5f];

    /// <summary>Start speed, as [min, max].</summary>
    public float[] StartSpeed { get; set; } = [0f, 0f];

    /// <summary>Start size in world units, as [min, max].</summary>
    public float[] StartSize { get; set; } = [0.2f, 0.2f];

    /// <summary>Velocity over lifetime on x, as [min, max] (the visuals override it on non-BadParticle emitters).</summary>
    public float[] VelocityX { get; set; } = [0f, 0f];

    /// <summary>Velocity over lifetime on y, as [min, max].</summary>
    public float[] VelocityY { get; set; } = [0f, 0f];

    /// <summary>Force over lifetime (x, y).</summary>
    public float[] Force { get; set; } = [0f, 0f];

    /// <summary>Emission direction (x, y) and spread in degrees.</summary>
    public float[] Direction { get; set; } = [0f, 1f];

    /// <summary>Spread around the direction in degrees.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Birth radius around the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Alpha at the end of life as a fraction of the start alpha.</summary>
    public float EndAlpha { get; set; } = 1f;

    /// <summary>Start colour as RRGGBBAA.</summary>
    public string Color { get; set; } = "FFFFFFFF";

    /// <summary>The material by name: "glow", "ring", "soul_particle", or the name of a particle shader of our own.</summary>
    public string Material { get; set; } = "glow";

    /// <summary>The particle shape.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;

    /// <summary>"local" (particles ride with the runner) or "world".</summary>
    public string Space { get; set; } = "local";

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 96;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int Burst { get; set; }

    /// <summary>Whether the cycle repeats.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Lower orders are drawn first.</summary>
    public int SortingOrder { get; set; } = 20;

    /// <summary>Checks the values; returns the first field that is wrong, or null.</summary>
    public string? Validate()
    {
        foreach (var (field, v) in new[] { ("offset", Offset), ("emissionRate", EmissionRate), ("lifetime", Lifetime), ("startSpeed", StartSpeed), ("startSize", StartSize), ("velocityX", VelocityX), ("velocityY", VelocityY), ("force", Force), ("direction", Direction) })
        {
            if (v is null || v.Length != 2)
            {
                return $"{field} must hold two numbers";
            }
        }

        if (!ColorPalette.TryParseHtmlColor(Color, out _))
        {
            return $"color '{Color}' is not RRGGBBAA";
        }

        if (Space is not ("local" or "world"))
        {
            return $"space '{Space}' must be \"local\" or \"world\"";
        }

        if (Lifetime[0] <= 0f || Lifetime[1] <= 0f)
        {
            return "lifetime must be above 0";
        }

        if (MaxParticles is < 1 or > 4096)
        {
            return "maxParticles must be between 1 and 4096";
        }

        return null;
    }

    /// <summary>Builds the emitter object under a parent.</summary>
    public ParticleEmitter Build(Scene scene, GameObject? parent, LookMaterials materials)
    {
        var obj = new GameObject(scene, Name, parent) { Tag = Tag };
        obj.Transform.LocalPosition = new Vector3(Offset[0], Offset[1], 0f);
        var e = obj.AddComponent<ParticleEmitter>();
        e.MaxParticles = MaxParticles;
        e.Loop = Loop;
        e.Duration = Duration;
        e.EmissionRate = new FloatRange(EmissionRate[0], EmissionRate[1]);
        e.StartLifetime = new FloatRange(Lifetime[0], Lifetime[1]);
        e.StartSpeed = new FloatRange(StartSpeed[0], StartSpeed[1]);
        e.StartSize = new FloatRange(StartSize[0], StartSize[1]);
        e.VelocityOverLifetimeEnabled = true;
        e.VelocityOverLifetimeX = new FloatRange(VelocityX[0], VelocityX[1]);
        e.VelocityOverLifetimeY = new FloatRange(VelocityY[0], VelocityY[1]);
        e.ForceOverLifetimeEnabled = Force[0] != 0f || Force[1] != 0f;
        e.ForceOverLifetime = new Vector2(Force[0], Force[1]);
        e.Direction = new Vector2(Direction[0], Direction[1]);
        e.Spread = Spread;
        e.ShapeRadius = ShapeRadius;
        e.EndSizeFactor = EndSize;
        e.EndAlphaFactor = EndAlpha;
        ColorPalette.TryParseHtmlColor(Color, out var c);
        e.StartColor = c;
        e.Material = materials.ByName(Material) ?? materials.GlowParticle;
        e.ParticleShape = Shape;
        e.SimulationSpace = Space == "world" ? SimulationSpace.World : SimulationSpace.Local;
        e.SortingOrder = SortingOrder;
        if (Burst > 0)
        {
            e.Bursts.Add(new ParticleBurst(0f, Burst));
        }

        return e;
    }
}
