/*
 * Tests a particle emitter through its public surface: emission, bursts, limits, motion and
 * clean-up. Tests build an emitter on a shared seeded scene, advance game time in fixed steps of
 * 0.01 s with Run, then read the particle count, the playing state or the particles themselves.
 * Most emitters come from the helper, which applies the settings before the emitter wakes, so a
 * burst at time 0 has already fired when the test gets it. Checks on times stand a step away from
 * the boundary, since elapsed time is a sum of inexact floats.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class ParticleEmitterTests
{
    private const float Step = 0.01f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no particles or settings
    /// carry over, and the fixed seed makes the random draws repeat from run to run.
    /// </summary>
    private readonly Scene scene = new(seed: 5);

    // Built inside a batch, as a scene author would, so its settings are in place before it wakes and starts playing.
    private ParticleEmitter Emitter(Action<ParticleEmitter> configure)
    {
        using (scene.BeginBatch())
        {
            var emitter = new GameObject(scene, "Emitter").AddComponent<ParticleEmitter>();
            // A quiet baseline: nothing is emitted, nothing moves, and particles live 10 s, longer
            // than the tests run. The count then changes only through what a test sets up, because
            // configure runs last and overrides these values.
            emitter.EmissionRate = 0f;
            emitter.StartLifetime = 10f;
            emitter.StartSpeed = 0f;
            configure(emitter);
            return emitter;
        }
    }

    private void Run(float seconds)
    {
        // Rounds because a quotient such as 0.49f / 0.01f can fall just under 49, and truncating
        // it would drop a step and move the checks to the wrong time.
        var steps = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < steps; i++)
        {
            scene.Step(Step);
        }
    }

    /// <summary>
    /// The expected count is the mean rate times half a second: 100 × 0.5 = 50, 20 × 0.5 = 10, and
    /// for the range 0 to 200, 100 × 0.5 = 50.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 50)]
    [InlineData(20f, 20f, 10)]
    [InlineData(0f, 200f, 50)]
    public void EmissionOverTimeFollowsTheRate(float min, float max, int expected)
    {
        var emitter = Emitter(e => e.EmissionRate = new FloatRange(min, max));
        Run(0.5f);
        Assert.InRange(emitter.ParticleCount, expected - 8, expected + 1);
        // A fixed rate has no randomness, so at most one particle may be missing through rounding
        // of time; the wider band above is for rates drawn from a range.
        if (min == max)
        {
            Assert.InRange(emitter.ParticleCount, expected - 1, expected);
        }
    }

    [Fact]
    public void BurstsFireAtTheirTimesInEachCycleOfALoopingEmitter()
    {
        var emitter = Emitter(e =>
        {
            e.Duration = 1f;
            e.Bursts.Add(new ParticleBurst(0.5f, 5));
            // Added after the later burst, so the test also shows that bursts need not be listed
            // in order of time.
            e.Bursts.Add(new ParticleBurst(0f, 10));
        });

        Assert.Equal(10, emitter.ParticleCount);
        Run(0.49f);
        Assert.Equal(10, emitter.ParticleCount);
        // The clock goes from 0.49 to 0.51 s and passes the second burst: 10 + 5 = 15. The next
        // half second reaches 1.01 s, where the new cycle repeats the first burst (25), and 1.51 s
        // repeats the second (30).
        Run(0.02f);
        Assert.Equal(15, emitter.ParticleCount);
        Run(0.5f);
        Assert.Equal(25, emitter.ParticleCount);
        Run(0.5f);
        Assert.Equal(30, emitter.ParticleCount);
    }

    [Fact]
    public void ACycleThatDoesNotLoopStopsEmittingAndItsParticlesFinishTheirLives()
    {
        var emitter = Emitter(e =>
        {
            e.Loop = false;
            e.Duration = 0.5f;
            e.StartLifetime = 1f;
            e.EmissionRate = 100f;
        });

        Run(0.6f);
        Assert.False(emitter.IsEmitting);
        var count = emitter.ParticleCount;
        Assert.InRange(count, 45, 51);
        // At 0.9 s even the oldest particle is under its 1 s life, so the count must hold. The
        // last ones, born near 0.5 s, are gone by 1.5 s, well before the final check at 1.9 s.
        Run(0.3f);
        Assert.Equal(count, emitter.ParticleCount);
        Run(1f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void WithoutSimulationAnEmitterMakesNoParticlesButKeepsItsClock()
    {
        scene.Rendering.SimulatesParticles = false;
        var looping = Emitter(e =>
        {
            e.Duration = 0.5f;
            e.EmissionRate = 100f;
            e.Bursts.Add(new ParticleBurst(0f, 10));
        });
        var once = Emitter(e =>
        {
            e.Loop = false;
            e.Duration = 0.5f;
            e.EmissionRate = 100f;
            e.Bursts.Add(new ParticleBurst(0f, 10));
        });

        Run(0.4f);
        // A direct Emit must make nothing either when simulation is off, not just the rate and the
        // bursts.
        once.Emit(5);
        Assert.True(once.IsEmitting);
        // At 0.6 s both have passed their 0.5 s duration: the looping one is in its second cycle,
        // the other has ended although it never had a particle to wait for.
        Run(0.2f);
        Assert.Equal(0, looping.ParticleCount + once.ParticleCount);
        Assert.True(looping.IsEmitting);
        Assert.False(once.IsEmitting);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void StopLetsLiveParticlesDieWhileClearRemovesThemAtOnce()
    {
        var emitter = Emitter(e =>
        {
            e.EmissionRate = 100f;
            e.StartLifetime = new FloatRange(0.5f, 1f);
        });
        Run(0.3f);
        var count = emitter.ParticleCount;

        emitter.Stop();
        // The oldest particles are now about 0.5 s old, the shortest life that can be drawn, so
        // some may have died but the young ones remain. One more second exceeds the longest life.
        Run(0.2f);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsAlive);
        Assert.InRange(emitter.ParticleCount, 1, count);
        Run(1f);
        Assert.False(emitter.IsAlive);

        emitter.Play();
        Run(0.1f);
        Assert.True(emitter.ParticleCount > 0);
        // Clear empties the emitter but leaves it emitting, whereas after StopAndClear a further
        // 0.1 s at rate 100 must bring nothing back.
        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsEmitting);
        emitter.StopAndClear();
        Run(0.1f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void NoMoreThanTheLimitLiveAtOnce()
    {
        var emitter = Emitter(e =>
        {
            e.MaxParticles = 30;
            e.Bursts.Add(new ParticleBurst(0f, 100));
        });
        Assert.Equal(30, emitter.ParticleCount);
        emitter.Emit(5);
        Assert.Equal(30, emitter.ParticleCount);
    }

    [Fact]
    public void ALimitSetAfterTheEmitterWokeStillHoldsAndALoweredOneTrimsTheLiveParticles()
    {
        // Made outside a batch, so it is awake before its settings arrive and must take up a
        // changed limit while running.
        var emitter = new GameObject(scene, "Awake already").AddComponent<ParticleEmitter>();
        emitter.StartLifetime = 10f;
        emitter.EmissionRate = 1000f;
        emitter.MaxParticles = 16;
        Run(0.1f);
        Assert.Equal(16, emitter.ParticleCount);

        emitter.MaxParticles = 1000;
        // Emit adds its particles at once, without a step: 16 + 600 = 616, which also proves that
        // the raised limit gives real room.
        emitter.Emit(600);
        Assert.Equal(616, emitter.ParticleCount);

        emitter.MaxParticles = 5;
        // The lowered limit is checked after a step, during which the emitter still emits at its
        // high rate; the count must end at 5 all the same.
        scene.Step(Step);
        Assert.Equal(5, emitter.ParticleCount);
    }

    [Fact]
    public void ForceOverLifetimeAcceleratesParticles()
    {
        var emitter = Emitter(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 3));
            e.ForceOverLifetimeEnabled = true;
            e.ForceOverLifetime = new Vector2(0f, -10f);
        });
        Run(1f);
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(-10f, p.Velocity.Y, 0.01f);
            // Exact motion gives -½ × 10 × 1² = -5. Stepping 100 times gives -5.05 or -4.95,
            // depending on whether velocity or position is updated first, and the range admits
            // both.
            Assert.InRange(p.Position.Y, -5.1f, -4.9f);
        }
    }

    [Fact]
    public void VelocityOverLifetimeMovesParticlesAtAConstantRateDrawnFromItsRanges()
    {
        var emitter = Emitter(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 20));
            e.VelocityOverLifetimeEnabled = true;
            e.VelocityOverLifetimeX = 3f;
            e.VelocityOverLifetimeY = new FloatRange(-1f, 1f);
        });
        Run(1f);
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(3f, p.Position.X, 0.01f);
            Assert.InRange(p.Position.Y, -1.01f, 1.01f);
        }

        Assert.True(emitter.Particles.ToArray().Select(p => p.Position.Y).Distinct().Count() > 1);
    }

    [Fact]
    public void RedrawingLifetimeVelocitiesScattersParticlesAlreadyInFlight()
    {
        var emitter = Emitter(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 20));
            e.VelocityOverLifetimeEnabled = true;
        });
        Run(0.5f);
        // The ranges are still at their defaults, which draw zero, so any velocity seen later
        // comes from the redraw.
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(Vector2.Zero, p.LifetimeVelocity));

        emitter.VelocityOverLifetimeX = new FloatRange(-12f, 12f);
        emitter.VelocityOverLifetimeY = new FloatRange(-12f, 12f);
        emitter.RedrawLifetimeVelocities();
        var velocities = emitter.Particles.ToArray().Select(p => p.LifetimeVelocity).ToArray();
        Assert.All(velocities, v => Assert.InRange(MathF.Abs(v.X), 0f, 12f));
        Assert.True(velocities.Distinct().Count() > 10, "Each particle draws its own velocity.");
    }

    [Fact]
    public void TheSpeedLimitBringsFastParticlesDownToIt()
    {
        var emitter = Emitter(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 5));
            e.StartSpeed = 10f;
            e.LimitVelocityEnabled = true;
            e.LimitSpeed = 2f;
            // Full damping, so the excess over the limit is gone within the ten steps run here.
            e.LimitDampen = 1f;
        });
        Run(0.1f);
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 0.001f);
        }
    }

    [Fact]
    public void ParticlesTakeTheStartColourAndAnInactiveEmitterHoldsNone()
    {
        var emitter = Emitter(e =>
        {
            e.StartColor = new Color(1f, 0f, 0f, 0.5f);
            e.Bursts.Add(new ParticleBurst(0f, 4));
        });
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(new Color(1f, 0f, 0f, 0.5f), p.Color));
        Assert.Contains(emitter, scene.Rendering.Emitters);

        emitter.GameObject.SetActive(false);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.DoesNotContain(emitter, scene.Rendering.Emitters);
    }

    [Fact]
    public void AParticleLivesForItsLifetime()
    {
        var emitter = Emitter(e =>
        {
            e.StartLifetime = 0.5f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            // Without looping, the burst at 0 cannot fire again and hide the death of the single
            // particle.
            e.Loop = false;
            e.Duration = 10f;
        });
        Run(0.49f);
        Assert.Equal(1, emitter.ParticleCount);
        Run(0.02f);
        Assert.Equal(0, emitter.ParticleCount);
    }
}
