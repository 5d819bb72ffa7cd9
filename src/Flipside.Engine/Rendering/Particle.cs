using System.Numerics;

namespace Flipside.Engine;

/// <summary>One live particle of an emitter.</summary>
public struct Particle
{
    /// <summary>Position (world or emitter-relative, by the emitter's simulation space).</summary>
    public Vector2 Position;

    /// <summary>Velocity from the start speed and forces, in units per second.</summary>
    public Vector2 Velocity;

    /// <summary>Constant extra velocity over its lifetime, drawn at birth.</summary>
    public Vector2 LifetimeVelocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size at birth in world units.</summary>
    public float StartSize;

    /// <summary>Colour at birth.</summary>
    public Color Color;

    /// <summary>Age ÷ lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
