/*
 * Tests how coin trails place and refill their souls, and how a touched soul is collected.
 * NewScene builds the static pool and runner that coins work with, and Trail lays souls under a
 * trail object. The collection tests start a coin's animation as a task on a separate Collector
 * and step the scene at 120 steps a second until the soul changes parent: to the pool after a
 * fade, or to the runner after a flight.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;
using Flipside.Souls;
using Flipside.Tests.Track;
using Flipside.Track;

namespace Flipside.Tests.Souls;

public class SoulTests
{
    private const float Dt = 1f / 120f;

    /// <summary>
    /// Has no behaviour of its own; it only gives the animation tasks an owner other than the soul,
    /// which is deactivated when it is parked.
    /// </summary>
    private sealed class Collector : Component
    {
    }

    private static (Scene Scene, Collector Collector) NewScene(bool attract = false, float rollSpeed = 10f)
    {
        var scene = TrackFixture.NewScene();
        // Filled with no templates: the pool must exist for souls to be parked in it, but these
        // tests need no blocks.
        BlockPool.Fill(Array.Empty<ITemplate>(), scene);
        var rig = new GameObject(scene, "Scroller");
        rig.AddComponent<GameScroller>().rollSpeed = rollSpeed;
        var runnerObject = new GameObject(scene, "Runner", rig);
        runnerObject.AddComponent<CircleCollider2D>();
        // The attract flag decides which way CollectAnimation goes: a fade into the pool, or a
        // flight to the runner.
        runnerObject.AddComponent<RunnerController2D>().ApplyModifier(new CharacterModifier { shouldAttractCoins = attract });
        var collector = new GameObject(scene, "Run Controller").AddComponent<Collector>();
        return (scene, collector);
    }

    private static CoinTrail Trail(Scene scene, int count, bool filled = true)
    {
        var trail = new GameObject(scene, "Soul Trail").AddComponent<CoinTrail>();
        trail.coinPrefab = SoulTemplates.Light;
        trail.coinCount = count;
        if (filled)
        {
            trail.Refill();
        }

        return trail;
    }

    [Fact]
    public void ATrailLaysItsSoulsAtEvenCurveSteps()
    {
        var (scene, _) = NewScene();
        var trail = Trail(scene, 5);

        // Five souls divide the curve into four equal steps, so the third sits at 2/4, the middle,
        // and the first and last sit on the end points.
        var points = trail.GameObject.Children.Select(c => c.Transform.LocalPosition).ToArray();

        Assert.Equal(5, points.Length);
        Assert.Equal(new Vector3(-1f, 0f, 0f), points[0]);
        Assert.Equal(new Vector3(0f, 0.75f, 0f), points[2]);
        Assert.Equal(new Vector3(1f, 0f, 0f), points[4]);
        Assert.All(trail.GameObject.Children, c => Assert.Equal("Light Soul", c.Name));
    }

    [Fact]
    public void ALoneSoulSitsOnTheStartPoint()
    {
        var (scene, _) = NewScene();
        var trail = Trail(scene, 1);

        Assert.Equal(new Vector3(-1f, 0f, 0f), Assert.Single(trail.GameObject.Children).Transform.LocalPosition);
    }

    /// <summary>
    /// Two of five souls stay in the trail, so a refill needs three. With five parked it reuses
    /// three and leaves two; with one parked it reuses that one and makes two; with none it makes
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 0, 3)]
    public void RefillTakesParkedSoulsBeforeMakingNewOnes(int parked, int reused, int made)
    {
        var (scene, _) = NewScene();
        var trail = Trail(scene, 5);
        var spare = Enumerable.Range(0, parked).Select(_ => scene.Instantiate(SoulTemplates.Light).GetComponent<Coin>()!).ToArray();
        foreach (var coin in spare)
        {
            BlockPool.DumpCoin(coin);
        }

        var kept = trail.GameObject.Children.Take(2).ToArray();
        // Copied to an array first, because detaching a soul changes the list being walked. The
        // souls are detached but not parked, so the pool holds only the spares.
        foreach (var collected in trail.GameObject.Children.Skip(2).ToArray())
        {
            collected.SetParent(null);
            collected.SetActive(false);
        }

        var objectsBefore = scene.CountObjects();
        trail.Refill();

        var souls = trail.GameObject.Children;
        Assert.Equal(5, souls.Count);
        Assert.Equal(kept, souls.Take(2));
        Assert.Equal(reused, souls.Count(s => spare.Any(c => c.GameObject == s)));
        Assert.Equal(parked - reused, BlockPool.ParkedCoinCount("Light Soul"));
        // A newly made soul adds two objects to the scene, itself and its glow child; a reused one
        // adds none.
        Assert.Equal(objectsBefore + made * 2, scene.CountObjects());
        Assert.Equal(new Vector3(1f, 0f, 0f), souls[4].Transform.LocalPosition);
        Assert.All(souls, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void ATouchedSoulIsCountedOnceFadesAndIsParkedWithItsLookRestored()
    {
        var (scene, collector) = NewScene();
        var trail = Trail(scene, 3);
        scene.Step(Dt);
        var soul = trail.GameObject.Children[1].GetComponent<Coin>()!;
        var renderer = soul.GetComponent<SpriteRenderer>()!;
        var glow = soul.GameObject.Children[0].GetComponent<ParticleEmitter>()!;
        // The look is noted before the animation alters it, since a parked soul is handed out
        // again and must come back unchanged.
        var (color, scale, force, position) = (renderer.Color, soul.Transform.LocalScale, glow.ForceOverLifetime, soul.Transform.Position);

        collector.StartTask(soul.CollectAnimation());

        // The collider is off before any further step, so a second touch cannot count the soul
        // again.
        Assert.False(soul.Collider!.Enabled);
        var steps = 0;
        var biggest = 0f;
        // Parking shows as a change of parent to the pool. The cap of 200 steps, about 1.7 s, ends
        // the loop if that never happens.
        while (soul.GameObject.Parent != BlockPool.Instance!.GameObject && steps < 200)
        {
            Assert.False(soul.Collider.Enabled);
            Assert.Equal(position, soul.Transform.Position);
            biggest = MathF.Max(biggest, soul.Transform.LocalScale.X);
            scene.Step(Dt);
            steps++;
        }

        // The fade's first step runs as it starts, so the park can land one step early.
        Assert.InRange(steps * Dt, 0.7f - 2 * Dt, 0.7f + 3 * Dt);
        Assert.Equal(2f * scale.X, biggest, 4);
        Assert.False(soul.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, soul.Transform.Position);
        Assert.True(soul.Collider.Enabled);
        Assert.True(renderer.Enabled);
        Assert.Equal(color, renderer.Color);
        Assert.Equal(scale, soul.Transform.LocalScale);
        Assert.Equal(force, glow.ForceOverLifetime);
        Assert.True(glow.LimitVelocityEnabled);
        Assert.Equal(1, BlockPool.ParkedCoinCount("Light Soul"));
        Assert.Equal(2, trail.GameObject.Children.Count);
    }

    [Fact]
    public void AnAttractedSoulWaitsThenFliesToTheRunnerAndRidesWithIt()
    {
        var (scene, collector) = NewScene(attract: true, rollSpeed: 10f);
        var soulObject = scene.Instantiate(SoulTemplates.Dark, position: new Vector3(3f, 1f, 0f));
        scene.Step(Dt);
        var soul = soulObject.GetComponent<Coin>()!;
        var runner = RunnerController2D.Instance!;

        collector.StartTask(soul.CollectAnimation());
        // The soul must rest for 0.1 s before it flies; the loop stops a step short of that, so
        // the last check cannot fall into the flight.
        for (var t = 0f; t < 0.1f - Dt; t += Dt)
        {
            scene.Step(Dt);
            Assert.Equal(new Vector3(3f, 1f, 0f), soul.Transform.Position);
        }

        var start = Vector3.Distance(soul.Transform.Position, runner.Transform.Position);
        var steps = 0;
        while (soul.GameObject.Parent != runner.GameObject && steps < 400)
        {
            scene.Step(Dt);
            steps++;
        }

        Assert.Same(runner.GameObject, soul.GameObject.Parent);
        Assert.True(steps > 1);
        Assert.True(start > 0f);
        // The soul ends up one step of rolling behind the runner: 10 units a second times 1/120 s,
        // about 0.083 units.
        Assert.Equal(runner.Transform.Position, soul.Transform.Position + new Vector3(10f * Dt, 0f, 0f));
    }

    [Fact]
    public void AFlightThatReachesTheRunnerInItsFirstStepEndsThere()
    {
        var (scene, collector) = NewScene(attract: true, rollSpeed: 0f);
        var runner = RunnerController2D.Instance!;
        var soulObject = scene.Instantiate(SoulTemplates.Light, position: runner.Transform.Position);
        scene.Step(Dt);
        var soul = soulObject.GetComponent<Coin>()!;
        var flight = collector.StartTask(soul.Follow(runner.Transform));

        var steps = 0;
        while (flight.IsRunning && steps < 100)
        {
            scene.Step(Dt);
            steps++;
        }

        // The 0.1 s wait takes 12 steps at 120 a second. With no distance to cover, the flight
        // adds none.
        Assert.Equal(12, steps);
    }
}
