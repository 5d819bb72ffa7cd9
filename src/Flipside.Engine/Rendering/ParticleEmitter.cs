using System.Buffers;
using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// A particle emitter simulated on the CPU: emission over time from a rate range, bursts, start colour, speed, size and
/// lifetime ranges, velocity over lifetime on x and y, force over lifetime, and a speed limit. Simulation allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private Random? random;
    private float cycleTime;
    private float emitAccumulator;
    private int nextBurst;
    private Vector2 lastPosition;
    private bool hasLastPosition;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Whether the cycle repeats.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts playing when first enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second (a random value of the range each step).</summary>
    public FloatRange EmissionRate { get; set; } = new(10f, 10f);

    /// <summary>Extra particles per world unit the emitter moves.</summary>
    public float EmissionPerDistance { get; set; }

    /// <summary>Bursts in the cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Lifetime of a new particle in seconds.</summary>
    public FloatRange StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Speed of a new particle along its emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>Size of a new particle in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Centre direction of emission (local to the emitter's rotation), and the spread around it in degrees (360: all around).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>Spread in degrees around the direction.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles are born within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Where particles live.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Whether the constant velocity over lifetime applies.</summary>
    public bool VelocityOverLifetimeEnabled { get; set; }

    /// <summary>Velocity over lifetime on x: a constant or a random value between two constants, drawn per particle.</summary>
    public FloatRange VelocityOverLifetimeX { get; set; }

    /// <summary>Velocity over lifetime on y.</summary>
    public FloatRange VelocityOverLifetimeY { get; set; }

    /// <summary>Whether the force over lifetime applies.</summary>
    public bool ForceOverLifetimeEnabled { get; set; }

    /// <summary>Acceleration in units per second squared.</summary>
    public Vector2 ForceOverLifetime { get; set; }

    /// <summary>Whether speeds above LimitSpeed are damped.</summary>
    public bool LimitVelocityEnabled { get; set; }

    /// <summary>The speed limit.</summary>
    public float LimitSpeed { get; set; } = 1f;

    /// <summary>Fraction of the excess speed removed each second-normalised step (0 to 1).</summary>
    public float LimitDampen { get; set; } = 1f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Alpha at the end of life as a fraction of the start alpha.</summary>
    public float EndAlphaFactor { get; set; } = 1f;

    /// <summary>The drawn shape of each particle.</summary>
    public SpriteShape ParticleShape { get; set; } = SpriteShape.Circle;

    /// <summary>The shared material of the particles (additive for glows).</summary>
    public Material? Material { get; set; }

    /// <summary>Lower orders are drawn first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the cycle runs (emitting or finishing).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether new particles are being emitted.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsEmitting || ParticleCount > 0;

    /// <summary>The live particles (the first ParticleCount entries).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    /// <inheritdoc />
    protected internal override void Awake()
    {
        random = new Random(Scene.Random.Range(int.MaxValue));

        // Sized when the object is made, so a run does not pay for it; Reserve follows a limit raised later. Rented, because
        // one-shot bursts are made and destroyed all through a run and would otherwise leave a buffer behind each time.
        particles = Rent(MaxParticles);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        ParticleCount = 0;
        Return(particles);
        particles = Array.Empty<Particle>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Scene.Rendering.Add(this);
        hasLastPosition = false;
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Scene.Rendering.Remove(this);
        IsPlaying = false;
        IsEmitting = false;
        ParticleCount = 0;
    }

    /// <summary>Starts (or restarts) the cycle; live particles stay.</summary>
    public void Play()
    {
        TrimToLimit();
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0f;
        emitAccumulator = 0f;
        nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        IsEmitting = false;
    }

    /// <summary>Stops emitting and removes every live particle.</summary>
    public void StopAndClear()
    {
        Stop();
        Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => ParticleCount = 0;

    /// <summary>
    /// Draws every live particle's velocity over lifetime again from the current ranges, as a curve change does to
    /// particles already in flight (a burst that scatters what is on screen).
    /// </summary>
    public void RedrawLifetimeVelocities()
    {
        for (var i = 0; i < ParticleCount; i++)
        {
            particles[i].LifetimeVelocity = VelocityOverLifetimeEnabled
                ? new Vector2(VelocityOverLifetimeX.At(Next()), VelocityOverLifetimeY.At(Next()))
                : Vector2.Zero;
        }
    }

    /// <summary>Emits a number of particles now.</summary>
    public void Emit(int count)
    {
        TrimToLimit();
        var origin = Origin();
        for (var i = 0; i < count; i++)
        {
            Spawn(origin);
        }
    }

    /// <summary>Advances the simulation; called by the scene each step for active emitters.</summary>
    internal void Simulate(float dt)
    {
        if (!Scene.Rendering.SimulatesParticles)
        {
            KeepClock(dt);
            return;
        }

        TrimToLimit();
        var origin = Origin();
        var force = ForceOverLifetimeEnabled ? ForceOverLifetime : Vector2.Zero;
        var n = ParticleCount;
        var i = 0;
        while (i < n)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[n - 1];
                n--;
                continue;
            }

            p.Velocity += force * dt;
            if (LimitVelocityEnabled)
            {
                var total = p.Velocity + p.LifetimeVelocity;
                var speed = total.Length();
                if (speed > LimitSpeed && speed > 0f)
                {
                    var target = speed - (speed - LimitSpeed) * Math.Clamp(LimitDampen, 0f, 1f);
                    p.Velocity = total * (target / speed) - p.LifetimeVelocity;
                }
            }

            p.Position += (p.Velocity + p.LifetimeVelocity) * dt;
            i++;
        }

        ParticleCount = n;
        if (IsEmitting)
        {
            cycleTime += dt;
            var rate = random is null ? EmissionRate.Min : EmissionRate.At((float)random.NextDouble());
            emitAccumulator += MathF.Max(0f, rate) * dt;
            if (EmissionPerDistance > 0f && hasLastPosition)
            {
                emitAccumulator += Vector2.Distance(lastPosition, origin) * EmissionPerDistance;
            }

            while (emitAccumulator >= 1f)
            {
                emitAccumulator -= 1f;
                Spawn(origin);
            }

            EmitDueBursts();
            if (cycleTime >= Duration)
            {
                if (Loop)
                {
                    cycleTime -= Duration;
                    nextBurst = 0;
                    EmitDueBursts();
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }

        if (!IsEmitting && ParticleCount == 0)
        {
            IsPlaying = false;
        }

        lastPosition = origin;
        hasLastPosition = true;
    }

    // An emitter that makes no particles still emits for its duration, loops and ends as it would.
    private void KeepClock(float dt)
    {
        ParticleCount = 0;
        if (IsEmitting)
        {
            cycleTime += dt;
            if (cycleTime >= Duration)
            {
                if (Loop)
                {
                    cycleTime -= Duration;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }

        if (!IsEmitting)
        {
            IsPlaying = false;
        }
    }

    private void EmitDueBursts()
    {
        // Bursts fire by walking the list in time order, so an authored list out of order is put in order at a cycle's start.
        if (nextBurst == 0)
        {
            SortBursts();
        }

        var origin = Origin();
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime)
        {
            for (var k = 0; k < Bursts[nextBurst].Count; k++)
            {
                Spawn(origin);
            }

            nextBurst++;
        }
    }

    private void SortBursts()
    {
        for (var i = 1; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time < Bursts[i - 1].Time)
            {
                Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
                return;
            }
        }
    }

    private Vector2 Origin()
    {
        if (SimulationSpace == SimulationSpace.Local)
        {
            return Vector2.Zero;
        }

        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // Drops the particles above a limit that was lowered while they lived.
    private void TrimToLimit()
    {
        var limit = Math.Max(0, MaxParticles);
        if (ParticleCount > limit)
        {
            ParticleCount = limit;
        }
    }

    // A limit changed after the emitter woke still holds: a raised one grows the buffer when it is reached.
    private bool Reserve()
    {
        var limit = Math.Max(0, MaxParticles);
        if (ParticleCount >= limit)
        {
            return false;
        }

        if (ParticleCount == particles.Length)
        {
            var grown = Rent(limit);
            particles.AsSpan(0, ParticleCount).CopyTo(grown);
            Return(particles);
            particles = grown;
        }

        return true;
    }

    private static Particle[] Rent(int count) => count > 0 ? ArrayPool<Particle>.Shared.Rent(count) : Array.Empty<Particle>();

    private static void Return(Particle[] buffer)
    {
        if (buffer.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(buffer);
        }
    }

    private float Next() => random is null ? 0.5f : (float)random.NextDouble();

    private void Spawn(Vector2 origin)
    {
        if (!Scene.Rendering.SimulatesParticles || !Reserve())
        {
            return;
        }

        var baseAngle = MathF.Atan2(Direction.Y, Direction.X) + Transform.Rotation * (MathF.PI / 180f);
        var angle = baseAngle + (Next() - 0.5f) * Spread * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector2(cos, sin);
        var offset = Vector2.Zero;
        if (ShapeRadius > 0f)
        {
            var (s2, c2) = MathF.SinCos(Next() * MathF.Tau);
            offset = new Vector2(c2, s2) * (ShapeRadius * MathF.Sqrt(Next()));
        }

        ref var p = ref particles[ParticleCount++];
        p.Position = origin + offset;
        p.Velocity = dir * StartSpeed.At(Next());
        p.LifetimeVelocity = VelocityOverLifetimeEnabled
            ? new Vector2(VelocityOverLifetimeX.At(Next()), VelocityOverLifetimeY.At(Next()))
            : Vector2.Zero;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, StartLifetime.At(Next()));
        p.StartSize = StartSize.At(Next());
        p.Color = StartColor;
    }
}
