using System.Globalization;
using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;
using Flipside.Track;
using Xunit.Abstractions;

namespace Flipside.Tests.Track;

/// <summary>
/// The tutorial's jump cues against the runner's own physics at the tutorial's speed: for every cued obstacle, the
/// presses (one a run, a step apart) that clear it, where "Jump!" falls in them, and how much of a newcomer's reaction
/// the window leaves.
/// </summary>
public sealed class JumpCueTimingTests(ITestOutputHelper output)
{
    private const float Speed = 8f;
    private const float Dt = 1f / 120f;
    private const int ReactionSteps = 24;

    [Fact]
    public void JumpShowsInsideEveryCuedWindowAndAPressAFifthOfASecondLaterStillClearsIt()
    {
        var tutorial = BlockTemplateLoader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "content", "blocks")).Single(t => t.Type == BlockType.Tutorial);
        var cued = tutorial.Definition.Obstacles.Where(o => o.Cue).OrderBy(o => o.X).ToArray();
        Assert.Equal(3, cued.Length);
        output.WriteLine("obstacle  side    window (s before impact)  width  Jump! at  press +200 ms  reaction margin");
        foreach (var o in cued)
        {
            var bottom = o.Side == "Bottom";
            var centre = o.X + (o.Width * 0.5f);
            var mark = centre - (JumpCue.DefaultJumpDistance * 0.5f);
            var impact = o.X - JumpCue.DefaultRunnerHalfSize;

            // From two metres' worth of run-up before the earliest take-off; the cue's step is where the runner reaches the mark.
            var start = mark - 4f;
            var cueStep = (int)MathF.Ceiling((mark - start) / (Speed * Dt));
            var safe = new List<int>();
            for (var k = -50; k <= 40; k++)
            {
                if (Clears(tutorial, start, bottom, cueStep + k, o.X + o.Width + 7f))
                {
                    safe.Add(k);
                }
            }

            Assert.NotEmpty(safe);
            var (first, last) = (safe.Min(), safe.Max());
            Assert.Equal(last - first + 1, safe.Count);
            Assert.InRange(0, first, last);
            Assert.InRange(ReactionSteps, first, last);

            // Seconds before the runner's front meets the obstacle, for a press at a step from the cue.
            double Before(int k) => ((impact - start) / Speed) - ((cueStep + k) * Dt);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"x {o.X,5}  {o.Side,-6}  {Before(first):0.000} to {Before(last):0.000}            {(last - first + 1) * Dt:0.000}  {Before(0):0.000}     {Before(ReactionSteps):0.000}          {(last - ReactionSteps) * Dt * 1000:0} ms"));
        }
    }

    // One press at a step of a run that starts at x on a side; true when the runner passes the given x untouched.
    private static bool Clears(BlockTemplate template, float startX, bool bottom, int pressStep, float passX)
    {
        var scene = new Scene(1);
        TrackLayers.Ensure(scene.Physics);
        GameScroller scroller;
        RunnerController2D runner;
        using (scene.BeginBatch())
        {
            scene.Instantiate(template, position: Vector3.Zero);
            var rig = new GameObject(scene, "Scroller");
            rig.Transform.Position = new Vector3(startX, 0f, 0f);
            scroller = rig.AddComponent<GameScroller>();
            scroller.rollSpeed = Speed;
            runner = BlockValidator.BuildRunner(scene, rig);
            var drive = new GameObject(scene, "Drive").AddComponent<Drive>();
            drive.Scroller = scroller;
            drive.Runner = runner;
        }

        runner.TimeToJumpApex = JumpCue.DefaultJumpDistance * 0.5f / Speed;
        var hit = false;
        runner.HitObstacle += _ => hit = true;
        runner.Revive();
        if (bottom)
        {
            runner.Transform.LocalPosition = runner.Transform.LocalPosition with { Y = -RunnerController2D.StartHeight };
        }

        for (var step = 0; step < 2000 && !hit && runner.Transform.Position.X < passX; step++)
        {
            if (step == pressStep)
            {
                scene.Input.PushKeyDown(Key.Space);
                scene.Input.PushKeyUp(Key.Space);
            }

            scene.Step(Dt);
        }

        return !hit && runner.Transform.Position.X >= passX;
    }

    // Ticks the world and the runner once a step, in the run controller's order.
    private sealed class Drive : Component
    {
        public GameScroller? Scroller { get; set; }

        public RunnerController2D? Runner { get; set; }

        protected override void Update()
        {
            Scroller?.Tick(Time.DeltaTime);
            Runner?.Tick(Time.DeltaTime);
        }
    }
}
