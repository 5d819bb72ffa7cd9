using System.Numerics;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>
/// The yardstick that the game's frame cost is measured against: a picture of this kind of game at its simplest, drawn
/// by the same host and renderer as the game. One opaque gradient fill over the whole view, and 200 round sprites of
/// 32 px, cut out by signed distance, moving across it, all in one batch. Its `--report` figures beside the game's
/// give ratios that mean the same on any machine.
/// </summary>
internal static class ReferenceScene
{
    /// <summary>How many sprites move over the fill.</summary>
    public const int SpriteCount = 200;

    /// <summary>The sprites' size in design pixels (at 1280×720; a 1080p window draws them at 48).</summary>
    public const float SpritePixels = 32f;

    private const float HalfHeight = 5f;

    /// <summary>Builds the picture's scene.</summary>
    public static Scene Build(int? seed)
    {
        var scene = new Scene(seed ?? 1);
        using (scene.BeginBatch())
        {
            var cameraObject = new GameObject(scene, "Main Camera");
            cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = HalfHeight;
            camera.BackgroundColor = Color.Black;

            var fill = new Material("background") { Opaque = true };
            fill.SetColor("_ColorUp", new Color(0.10f, 0.06f, 0.20f, 1f));
            fill.SetColor("_ColorCenterUp", new Color(0.45f, 0.22f, 0.10f, 1f));
            fill.SetColor("_ColorDown", new Color(0.08f, 0.02f, 0.10f, 1f));
            fill.SetColor("_ColorCenterDown", new Color(0.40f, 0.05f, 0.28f, 1f));
            fill.SetFloat("_ViewHalfHeight", HalfHeight);
            var backdrop = new GameObject(scene, "Gradient").AddComponent<SpriteRenderer>();
            backdrop.Material = fill;
            backdrop.Size = new Vector2(4f * HalfHeight * 16f / 9f, 4f * HalfHeight);
            backdrop.SortingOrder = -100;

            var plain = new Material("default");
            var unitsPerPixel = 2f * HalfHeight / HostOptions.DesignHeight;
            var random = new Random(7);
            for (var i = 0; i < SpriteCount; i++)
            {
                var o = new GameObject(scene, "Sprite " + i);
                o.Transform.LocalPosition = new Vector3((float)((random.NextDouble() * 2) - 1) * 8.5f, (float)((random.NextDouble() * 2) - 1) * 4.6f, 0f);
                var sprite = o.AddComponent<SpriteRenderer>();
                sprite.Shape = SpriteShape.Circle;
                sprite.Size = new Vector2(SpritePixels * unitsPerPixel);
                sprite.Material = plain;
                sprite.Color = new Color(1f, 0.55f + (0.4f * (float)random.NextDouble()), 0.3f, 1f);
                var mover = o.AddComponent<Drift>();
                mover.velocity = new Vector2((float)((random.NextDouble() * 2) - 1) * 3f, (float)((random.NextDouble() * 2) - 1) * 2f);
            }
        }

        return scene;
    }

    /// <summary>Moves a sprite at a steady speed, wrapping at the edges of the view.</summary>
    private sealed class Drift : Component
    {
        public Vector2 velocity;

        protected override void Update()
        {
            var p = Transform.LocalPosition + (new Vector3(velocity, 0f) * Time.DeltaTime);
            p.X = p.X > 9f ? p.X - 18f : p.X < -9f ? p.X + 18f : p.X;
            p.Y = p.Y > 5f ? p.Y - 10f : p.Y < -5f ? p.Y + 10f : p.Y;
            Transform.LocalPosition = p;
        }
    }
}
