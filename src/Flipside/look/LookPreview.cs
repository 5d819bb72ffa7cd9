/*
 * Builds a self-running scene in one call: it loads the look, wires the colour mixer, then hangs
 * the camera and the runner under one rig object and lays 40 columns of scenery in world space.
 * The scenery has no parent, so moving the rig carries camera and runner past it. The private
 * driver component on the rig does that each frame and also sets the runner's height from the
 * elapsed time, with no input or collision involved.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.Look;

/// <summary>
/// A small scene that shows the look without the rest of the game: a rolling rig with the camera and a runner that hops
/// and changes side, track pieces with gaps, obstacles and souls on both sides. For looking at shaders and palettes.
/// </summary>
public static class LookPreview
{
    /// <summary>Builds the preview from a content folder.</summary>
    public static Scene Build(string contentDirectory, int? seed)
    {
        var look = LookAssembly.Load(contentDirectory);
        var scene = new Scene(seed);
        var m = look.Materials;
        using (scene.BeginBatch())
        {
            look.BuildMixer(scene);
            var rig = new GameObject(scene, "Scroller");
            var scroller = rig.AddComponent<GameScroller>();
            var camObj = new GameObject(scene, "Main Camera", rig);
            camObj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            camObj.AddComponent<Camera>().OrthographicSize = 5f;
            look.DressCamera(camObj);

            var runner = new GameObject(scene, "Runner", rig);
            runner.Transform.LocalPosition = new Vector3(-4f, 0.5f, 0f);
            var visuals = look.DressRunner(runner);
            var driver = rig.AddComponent<PreviewDriver>();
            // An unset or non-numeric variable picks index 0, and a number is clamped to the
            // array: with three characters, 7 gives the last and -1 the first.
            driver.Character = look.Characters[int.TryParse(Environment.GetEnvironmentVariable("FLIPSIDE_LOOK_CHARACTER"), out var c) ? Math.Clamp(c, 0, look.Characters.Length - 1) : 0];
            driver.runner = runner.Transform;
            driver.visuals = visuals;
            driver.scroller = scroller;

            for (var i = 0; i < 40; i++)
            {
                var x = i * 6f;
                // Columns 3, 8, 13 and so on get no piece. Neighbouring pieces, 5.6 wide on a
                // pitch of 6, leave a slit of 0.4; a skipped column widens it to 6.4.
                if (i % 5 != 3)
                {
                    Piece(scene, m.Platform, new Vector2(x, 0f), new Vector2(5.6f, 0.3f), SpriteShape.Rectangle, new Color(0.92f, 0.95f, 1f, 1f), 0);
                }

                if (i % 3 == 1)
                {
                    Piece(scene, m.Obstacle, new Vector2(x + 1f, 0.65f), new Vector2(0.8f, 1f), SpriteShape.Triangle, Color.White, 10);
                }

                if (i % 4 == 2)
                {
                    var spike = Piece(scene, m.Obstacle, new Vector2(x + 2f, -0.65f), new Vector2(0.8f, 1f), SpriteShape.Triangle, Color.White, 10);
                    // The negative Y scale turns the triangle over, so it points away from the
                    // underside of the track.
                    spike.Transform.LocalScale = new Vector3(1f, -1f, 1f);
                }

                for (var k = 0; k < 3; k++)
                {
                    var up = i % 2 == 0;
                    Piece(scene, m.Coin, new Vector2(x + 3f + k * 0.8f, up ? 1.6f + MathF.Sin(k) * 0.3f : -1.6f), new Vector2(0.45f, 0.45f), SpriteShape.Circle, Color.White, 15);
                }
            }
        }

        return scene;
    }

    private static GameObject Piece(Scene scene, Material material, Vector2 at, Vector2 size, SpriteShape shape, Color color, int order)
    {
        var obj = new GameObject(scene, "Piece");
        obj.Transform.Position = new Vector3(at, 0f);
        var s = obj.AddComponent<SpriteRenderer>();
        s.Material = material;
        s.Size = size;
        s.Shape = shape;
        s.Color = color;
        s.SortingOrder = order;
        return obj;
    }

    private sealed class PreviewDriver : Component
    {
        public Transform? runner;
        public PlayerVisualController? visuals;
        public GameScroller? scroller;
        public CharacterModifier Character = new();
        private float phase;
        private bool started;

        protected override void Update()
        {
            if (runner is null || visuals is null || scroller is null)
            {
                return;
            }

            // Runs once, on the first update that finds all three references set, so a later
            // change of Character does not swap the trail. The speeds are assigned before
            // UpdateSpeed is called.
            if (!started)
            {
                started = true;
                visuals.SwapTrail(Character.trailPrefab);
                visuals.gameController = null;
                visuals.initialSpeed = 8f;
                visuals.maxSpeed = 18f;
                visuals.currentSpeed = 14f;
                visuals.UpdateSpeed();
                visuals.StartGame();
                visuals.Grounded(1f);
            }

            var dt = Time.DeltaTime;
            scroller.Transform.Position += new Vector3(12f * dt, 0f, 0f);
            phase += dt;
            // The side flips every 3 seconds: phase 2 gives floor 0 and side 1, phase 4 gives
            // floor 1 and side -1.
            var side = MathF.Floor(phase / 3f) % 2 == 0 ? 1f : -1f;
            // The absolute sine makes repeated hops of 0 to 1.4, so the runner stays 0.55 to 1.95
            // from the track's centre line on either side.
            var hop = MathF.Abs(MathF.Sin(phase * 2.2f)) * 1.4f;
            runner.LocalPosition = new Vector3(-4f, side * (0.55f + hop), 0f);
        }
    }
}
