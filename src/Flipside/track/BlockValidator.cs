using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.Track;

/// <summary>
/// Checks every block template: the content rules, that every exit can be followed by enough blocks of each drawn kind,
/// and that the autoplayer, put on each side the block can be entered on at its left edge, crosses it alive at the
/// slowest and the fastest speed and leaves it on a side its exit allows. Prints a table; non-zero means a failure.
/// </summary>
public static class BlockValidator
{
    /// <summary>The slowest running speed of a run (the start speed).</summary>
    public const float SlowSpeed = 8f;

    /// <summary>The fastest running speed of a run (the fastest character at full speed).</summary>
    public const float FastSpeed = 27f;

    /// <summary>Horizontal distance a jump covers, which sets the time to the apex at each speed.</summary>
    public const float PlayerJumpDistance = 6f;

    /// <summary>Blocks kept laid by the spawner.</summary>
    public const int BlocksToSpawn = 3;

    /// <summary>How many templates of each drawn kind must fit every exit.</summary>
    public const int FollowersPerExit = 2;

    private const float LeadIn = 6f;
    private const float LeadOut = 6f;
    private const float RunOut = 3f;

    /// <summary>Validates the blocks under contentDirectory/blocks and writes the report; returns the exit code.</summary>
    public static int Run(string contentDirectory, TextWriter output)
    {
        BlockTemplate[] templates;
        try
        {
            templates = BlockTemplateLoader.LoadDirectory(Path.Combine(contentDirectory, "blocks"));
            BlockTemplateLoader.CheckSet(templates, BlocksToSpawn);
        }
        catch (BlockContentException e)
        {
            output.WriteLine($"error: {e.Message}");
            return 1;
        }

        var failures = 0;
        foreach (var problem in CheckFollowers(templates))
        {
            output.WriteLine($"error: {problem}");
            failures++;
        }

        // Each crossing runs in a scene of its own, so the blocks are crossed side by side.
        var results = new string[templates.Length, 2];
        Parallel.For(0, templates.Length * 2, i =>
        {
            var t = templates[i / 2];
            results[i / 2, i % 2] = CrossAllSides(t, i % 2 == 0 ? SlowSpeed : FastSpeed);
        });

        var rows = new List<string[]> { new[] { "block", "type", "entrance", "exit", "slow", "fast" } };
        for (var i = 0; i < templates.Length; i++)
        {
            var t = templates[i];
            var slow = results[i, 0];
            var fast = results[i, 1];
            failures += slow == "ok" ? 0 : 1;
            failures += fast == "ok" ? 0 : 1;
            rows.Add(new[] { t.Name, t.Type.ToString(), t.Entrance.ToString(), t.Exit.ToString(), slow, fast });
        }

        WriteTable(output, rows);
        output.WriteLine(failures == 0
            ? $"{templates.Length} blocks, all crossed at {SlowSpeed} and {FastSpeed} units/s."
            : $"{templates.Length} blocks, {failures} failure(s).");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Every exit that too few templates of a drawn kind can follow.</summary>
    public static List<string> CheckFollowers(IReadOnlyList<BlockTemplate> templates)
    {
        var problems = new List<string>();
        var exits = new HashSet<BlockAccess>();
        foreach (var t in templates)
        {
            exits.Add(t.Exit);
        }

        foreach (var exit in new[] { BlockAccess.Top, BlockAccess.Bottom, BlockAccess.Both })
        {
            if (!exits.Contains(exit))
            {
                continue;
            }

            foreach (var kind in new[] { BlockType.Rest, BlockType.Action, BlockType.ColorMix })
            {
                var fits = 0;
                foreach (var t in templates)
                {
                    if (t.Type == kind && (t.Entrance == BlockAccess.Both || t.Entrance == exit))
                    {
                        fits++;
                    }
                }

                if (fits < FollowersPerExit)
                {
                    problems.Add($"only {fits} {kind} block(s) can follow an exit of {exit}; at least {FollowersPerExit} are needed");
                }
            }
        }

        return problems;
    }

    /// <summary>Crosses a block from every side its entrance allows; "ok" or what went wrong.</summary>
    public static string CrossAllSides(BlockTemplate template, float speed)
    {
        var problems = new List<string>();
        foreach (var side in new[] { BlockAccess.Top, BlockAccess.Bottom })
        {
            if ((template.Entrance & side) == 0)
            {
                continue;
            }

            var result = Cross(template, side, speed);
            if (!result.Passed)
            {
                problems.Add($"{side}: {result.Problem}");
            }
        }

        return problems.Count == 0 ? "ok" : string.Join("; ", problems);
    }

    /// <summary>Puts the autoplayer on a side at the block's left edge and runs it across at a speed.</summary>
    public static CrossingResult Cross(BlockTemplate template, BlockAccess side, float speed, int seed = 1)
    {
        var scene = new Scene(seed);
        TrackLayers.Ensure(scene.Physics);
        var length = template.Definition.Length;
        RunnerController2D runner;
        AutoPlayer autoPlayer;
        CrossingDriver driver;
        using (scene.BeginBatch())
        {
            Slab(scene, -LeadIn - 4f, 0f);
            Slab(scene, length, length + LeadOut);
            scene.Instantiate(template, position: Vector3.Zero);
            var rig = new GameObject(scene, "Scroller");
            rig.Transform.Position = new Vector3(-LeadIn * 0.5f, 0f, 0f);
            var scroller = rig.AddComponent<GameScroller>();
            scroller.rollSpeed = speed;
            runner = BuildRunner(scene, rig);
            runner.TimeToJumpApex = PlayerJumpDistance * 0.5f / speed;
            autoPlayer = runner.GameObject.AddComponent<AutoPlayer>();
            autoPlayer.Runner = runner;
            autoPlayer.SpeedOverride = speed;
            driver = new GameObject(scene, "Crossing").AddComponent<CrossingDriver>();
            driver.Setup(scroller, runner, side, length);
        }

        runner.HitObstacle += c => driver.Fail($"hit {c.Name} at x {c.Transform.Position.X:0.##} (runner at x {runner.Transform.Position.X:0.##}, y {runner.Transform.Position.Y:0.##})");
        var dt = SceneTime.DefaultStep;
        var maxSteps = (int)((length + LeadIn + RunOut + 2f) / speed / dt) + 10;
        for (var i = 0; i < maxSteps && driver.Problem is null && !driver.Finished; i++)
        {
            scene.Step(dt);
        }

        if (driver.Problem is null && !driver.Finished)
        {
            driver.Fail("did not reach the end");
        }

        if (driver.Problem is null)
        {
            var leftOn = driver.ExitInverted ? BlockAccess.Bottom : BlockAccess.Top;
            if ((template.Exit & leftOn) == 0)
            {
                driver.Fail($"left on the {leftOn} side, which the exit {template.Exit} does not allow");
            }
        }

        return new CrossingResult(driver.Problem is null, driver.Problem ?? "", autoPlayer.Jumps);
    }

    /// <summary>The game's runner, on a rig of its own.</summary>
    public static RunnerController2D BuildRunner(Scene scene, GameObject parent) =>
        GameScene.AddRunner(GameScene.BuildRunnerBody(scene, parent, 0f));

    private static void Slab(Scene scene, float from, float to)
    {
        var o = new GameObject(scene, "Lead Track") { Tag = BlockTemplate.PlatformTag };
        o.Transform.Position = new Vector3((from + to) * 0.5f, 0f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(to - from, 2f * BlockTemplate.SurfaceHeight);
    }

    private static void WriteTable(TextWriter output, List<string[]> rows)
    {
        var widths = new int[rows[0].Length];
        foreach (var row in rows)
        {
            for (var i = 0; i < row.Length; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }

        foreach (var row in rows)
        {
            var cells = new string[row.Length];
            for (var i = 0; i < row.Length; i++)
            {
                cells[i] = i == row.Length - 1 ? row[i] : row[i].PadRight(widths[i]);
            }

            output.WriteLine(string.Join("  ", cells));
        }
    }

    private sealed class CrossingDriver : Component
    {
        private GameScroller? scroller;
        private RunnerController2D? runner;
        private BlockAccess side;
        private float length;
        private bool started;
        private bool passedEnd;

        public string? Problem { get; private set; }

        public bool Finished { get; private set; }

        public bool ExitInverted { get; private set; }

        public void Setup(GameScroller s, RunnerController2D r, BlockAccess entranceSide, float blockLength)
        {
            scroller = s;
            runner = r;
            side = entranceSide;
            length = blockLength;
        }

        public void Fail(string problem) => Problem ??= problem;

        // A body whose core overlaps a slab has run into its side instead of landing on it.
        private Collider2D? Embedded(Bounds2D core)
        {
            var physics = Scene.Physics;
            ReadOnlySpan<Vector2> points = stackalloc Vector2[]
            {
                core.Center, core.Min, core.Max, new(core.Min.X, core.Max.Y), new(core.Max.X, core.Min.Y),
            };
            foreach (var p in points)
            {
                if (physics.OverlapPoint(p, TrackLayers.GroundMask) is { IsTrigger: false } c)
                {
                    return c;
                }
            }

            return null;
        }

        protected override void Update()
        {
            if (Problem is not null || Finished || scroller is null || runner is null)
            {
                return;
            }

            if (!started)
            {
                started = true;
                runner.Revive();
                if (side == BlockAccess.Bottom)
                {
                    var p = runner.Transform.LocalPosition;
                    runner.Transform.LocalPosition = p with { Y = -RunnerController2D.StartHeight };
                }
            }

            scroller.Tick(Time.DeltaTime);
            runner.Tick(Time.DeltaTime);
            var pos = runner.Transform.Position;
            var body = runner.GetComponent<BoxCollider2D>()!.Bounds.Expand(-0.1f);
            if (Embedded(body) is { } ground)
            {
                Fail($"stuck in {ground.Name} at x {pos.X:0.##}");
                return;
            }

            if (!passedEnd && pos.X >= length)
            {
                passedEnd = true;
                ExitInverted = runner.isInverted;
            }

            if (pos.X >= length + RunOut)
            {
                Finished = true;
            }
        }
    }
}
