using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Track;

namespace Flipside.Tests.Player;

/// <summary>
/// A small headless scene for the runner: the track's layers, slabs of track laid by the test, and a runner riding a rig
/// that a driver slides along +x at <see cref="Speed"/> and ticks every step, as the run controller does while running.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public const float Step = 1f / 120f;
    public const float HalfSize = 0.25f;

    public PlayerScene(float speed = 8f, bool build = true)
    {
        GameStatics.Reset();
        Scene = new Scene(seed: 3);
        TrackLayers.Ensure(Scene.Physics);
        Speed = speed;
        if (!build)
        {
            return;
        }

        Rig = new GameObject(Scene, "Rig");
        var o = new GameObject(Scene, "Runner", Rig) { Layer = Scene.Physics.NameToLayer(TrackLayers.Player) };
        o.Transform.LocalPosition = new Vector3(0f, RunnerController2D.StartHeight, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2f * HalfSize, 2f * HalfSize);
        Circle = o.AddComponent<CircleCollider2D>();
        Circle.Radius = RunnerController2D.PickUpRadius;
        Circle.IsTrigger = true;
        Movement = o.AddComponent<MovementController2D>();
        Movement.collisionMask = TrackLayers.EdgeRayMask(Scene.Physics);
        Movement.circleColisionMask = TrackLayers.PickUpMask(Scene.Physics);
        Runner = o.AddComponent<RunnerController2D>();
        Driver = new GameObject(Scene, "Driver").AddComponent<RunDriver>();
        Driver.Fixture = this;
        Runner.TimeToJumpApex = 6f * 0.5f / speed;
    }

    public Scene Scene { get; }

    public GameObject Rig { get; } = null!;

    public RunnerController2D Runner { get; } = null!;

    public MovementController2D Movement { get; } = null!;

    public CircleCollider2D Circle { get; } = null!;

    public RunDriver Driver { get; } = null!;

    /// <summary>World units per second that the rig slides along +x.</summary>
    public float Speed { get; set; }

    /// <summary>Whether the driver ticks the runner (a run under way).</summary>
    public bool Running { get; set; } = true;

    public float RunnerY => Runner.Transform.Position.Y;

    /// <summary>Solid track from one x to another, its top surface at the track's surface height (mirrored below).</summary>
    public BoxCollider2D Slab(float from, float to)
    {
        var o = new GameObject(Scene, $"Slab {from}..{to}");
        o.Transform.Position = new Vector3((from + to) * 0.5f, 0f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(to - from, 2f * BlockTemplate.SurfaceHeight);
        return box;
    }

    /// <summary>A trigger box on a named layer, centred at a point.</summary>
    public BoxCollider2D Trigger(string layer, Vector2 center, Vector2 size, string name = "Trigger")
    {
        var o = new GameObject(Scene, name) { Layer = TrackLayers.Layer(Scene.Physics, layer) };
        o.Transform.Position = new Vector3(center, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Stands the runner still on a long slab, then puts a message trigger around it.</summary>
    public MessageTrigger StandInMessageTrigger()
    {
        Slab(-20f, 200f);
        Speed = 0f;
        Frames(30);
        var p = Runner.Transform.Position;
        return Trigger(TrackLayers.Trigger, new Vector2(p.X, p.Y), new Vector2(3f, 0.3f), "Message").GameObject.AddComponent<MessageTrigger>();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(Step);
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Steps until the condition holds; fails after the given game seconds.</summary>
    public int Until(Func<bool> condition, double timeout = 5)
    {
        var frames = (int)(timeout / Step);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return i;
            }

            Scene.Step(Step);
        }

        Assert.True(condition(), $"Condition not reached within {timeout} s of game time.");
        return frames;
    }

    /// <summary>Presses Space for the next step and runs it.</summary>
    public void PressSpace()
    {
        Scene.Input.PushKeyDown(Key.Space);
        Scene.Input.PushKeyUp(Key.Space);
        Scene.Step(Step);
    }

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
        {
            Scene.Destroy(root);
        }

        Scene.Step(Step);
        GameStatics.Reset();
    }

    /// <summary>Slides the rig and ticks the runner, in the run controller's order.</summary>
    internal sealed class RunDriver : Component
    {
        public PlayerScene? Fixture { get; set; }

        /// <summary>Steps the runner has been ticked.</summary>
        public int Ticks { get; private set; }

        protected override void Update()
        {
            var f = Fixture;
            if (f is null || !f.Running)
            {
                return;
            }

            var dt = Time.DeltaTime;
            f.Rig.Transform.Position += new Vector3(f.Speed * dt, 0f, 0f);
            f.Runner.Tick(dt);
            Ticks++;
        }
    }
}
