using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;

namespace Flipside.Look;

/// <summary>
/// Depth behind the track: three layers on each side (faint stars farthest, a range of peaks, towers with lit windows
/// nearest), the peaks and towers standing on the track line above it and hanging from it below, in that side's backdrop colours (copied from
/// the backdrop's material, so a palette blend carries through them). Each layer slides by a fraction of the camera's
/// travel, the farther the slower, and wraps round. The layers ride on the camera and are laid out in view units, so
/// they keep their size on screen through the zooms, as distant things do. One shared material: one batch.
/// </summary>
public sealed class ParallaxBackdrop : Component
{
    /// <summary>Sorting order of the farthest layer; nearer layers draw just above it, all under the track.</summary>
    public const int FarOrder = -900;

    /// <summary>Screen speed of each layer as a fraction of the track's, farthest first.</summary>
    public static readonly IReadOnlyList<float> LayerSpeeds = [0.05f, 0.14f, 0.3f];

    // What the shader reads as each layer's depth (0 far, 1 near).
    private static readonly IReadOnlyList<float> LayerDepths = [0f, 0.35f, 0.8f];

    private const float Aspect = 16f / 9f;

    // Each layer's silhouettes are spread over this many view widths, then repeat.
    private const float SpanWidths = 1.6f;

    /// <summary>The camera's half height at which a layer moves at its fraction of the track's speed.</summary>
    public float referenceZoom = GameScene.RunZoom;

    /// <summary>The backdrop's material, whose four colours the silhouettes take.</summary>
    public Material? backgroundMaterial;

    private readonly List<Silhouette> shapes = new();
    private Camera? camera;
    private int colorsVersion = -1;

    /// <summary>The stars' and towers' shared material.</summary>
    public Material Material { get; } = new("parallax");

    /// <summary>The peaks' material: opaque and coloured per vertex, the cheapest fill there is.</summary>
    public Material PeaksMaterial { get; } = new("parallax_peaks") { Opaque = true };

    /// <summary>How many silhouettes there are on both sides.</summary>
    public int SilhouetteCount => shapes.Count;

    /// <inheritdoc />
    protected override void Awake()
    {
        camera = GetComponentInParent<Camera>();

        // A fixed layout, drawn from a generator of its own: the scene's shared one decides the track.
        var random = new Random(7091);
        for (var side = 0; side < 2; side++)
        {
            for (var layer = 0; layer < LayerSpeeds.Count; layer++)
            {
                Lay(random, layer, up: side == 0);
            }
        }

        Place();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        CopyColors();
        Place();
    }

    private void Lay(Random random, int layer, bool up)
    {
        var span = SpanWidths * 2f * Aspect;
        var x = 0f;
        while (x < span)
        {
            var (shape, width, height) = layer switch
            {
                0 => (SpriteShape.Circle, Between(random, 0.008f, 0.016f), 0f),
                1 => (SpriteShape.Triangle, Between(random, 0.3f, 0.6f), Between(random, 0.1f, 0.3f)),
                _ => (SpriteShape.Rectangle, Between(random, 0.09f, 0.2f), Between(random, 0.1f, 0.28f)),
            };

            // Stars hang in the sky at a height of their own; the rest stand on the track line.
            var lift = 0f;
            if (layer == 0)
            {
                height = width;
                lift = Between(random, 0.35f, 0.95f);
            }

            var o = new GameObject(Scene, "Silhouette", GameObject);
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Shape = shape;
            sprite.Roundness = 0.35f;
            sprite.Material = layer == 1 ? PeaksMaterial : Material;
            sprite.SortingOrder = FarOrder + layer;

            // Red tells the shader the layer's depth (0 far, 1 near); green a seed for its lit detail.
            sprite.Color = new Color(LayerDepths[layer], (float)random.NextDouble(), 0f, 1f);
            shapes.Add(new Silhouette(sprite, layer, up, x + width * 0.5f, lift, width, height, span));

            // Peaks overlap into ranges; towers stand apart; stars are scattered.
            x += layer switch
            {
                0 => Between(random, 0.08f, 0.3f),
                1 => width * Between(random, 0.75f, 1.1f),
                _ => width + Between(random, 0.25f, 0.9f),
            };
        }
    }

    private static float Between(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();

    private void CopyColors()
    {
        if (backgroundMaterial is null || backgroundMaterial.Version == colorsVersion)
        {
            return;
        }

        colorsVersion = backgroundMaterial.Version;
        for (var i = 0; i < ColorNames.Count; i++)
        {
            var name = ColorNames[i];
            Material.SetColor(name, backgroundMaterial.GetColor(name));
            PeaksMaterial.SetColor(name, backgroundMaterial.GetColor(name));
        }
    }

    private static readonly IReadOnlyList<string> ColorNames = [ShaderParameters.ColorUp, ShaderParameters.ColorDown, ShaderParameters.ColorCenterUp, ShaderParameters.ColorCenterDown];

    private void Place()
    {
        if (camera is null)
        {
            return;
        }

        var view = camera.OrthographicSize;
        var eye = camera.Transform.Position;
        foreach (var s in shapes)
        {
            // View units: the view is 2 high. The layer slides by its share of the camera's travel at the reference zoom.
            var offset = eye.X * LayerSpeeds[s.Layer] / referenceZoom;
            var x = s.X - offset;
            x -= MathF.Floor(x / s.Span) * s.Span;
            x -= s.Span * 0.5f;
            var baseY = (s.Up ? 1f : -1f) * (s.Lift + s.Height * 0.5f);

            // Standing on the track line in the world (y = 0), whatever the camera's own height.
            s.Sprite.Transform.LocalPosition = new Vector3(x * view, baseY * view - eye.Y, 0f);
            s.Sprite.Size = new Vector2(s.Width * view, s.Height * view);
            s.Sprite.Transform.LocalScale = s.Up ? Vector3.One : new Vector3(1f, -1f, 1f);
        }
    }

    private sealed record Silhouette(SpriteRenderer Sprite, int Layer, bool Up, float X, float Lift, float Width, float Height, float Span);
}
