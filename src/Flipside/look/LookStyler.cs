using Flipside.Engine;
using Flipside.Souls;

namespace Flipside.Look;

/// <summary>
/// Gives the track's drawables their shared material by the tag that names their role, as blocks and souls are made:
/// track pieces, obstacles, souls and the souls' glow particles. A soul's sprite colour tells its kind to the soul
/// shaders (white a light soul, black a dark one; its alpha still fades it).
/// </summary>
public sealed class LookStyler : Component
{
    /// <summary>Tag of track pieces.</summary>
    public const string PlatformTag = "Platform";

    /// <summary>Tag of obstacles.</summary>
    public const string ObstacleTag = "Obstacle";

    /// <summary>Tag of light souls and their glow.</summary>
    public const string LightSoulTag = "LightSoul";

    /// <summary>Tag of dark souls and their glow.</summary>
    public const string DarkSoulTag = "DarkSoul";

    /// <summary>Tag of the tutorial's timing marks on the track, drawn as glows in the runner's colour of their side.</summary>
    public const string CueTag = "Cue";

    /// <summary>The colour track pieces are drawn in.</summary>
    public Color platformColor = new(0.88f, 0.94f, 1f, 1f);

    /// <summary>The shared materials to hand out.</summary>
    public LookMaterials? materials;

    /// <inheritdoc />
    protected override void LateUpdate() => StyleNew();

    /// <summary>Styles every drawable that has no material yet; allocation-free, and cheap once all are styled.</summary>
    public void StyleNew()
    {
        if (materials is null)
        {
            return;
        }

        var sprites = Scene.Rendering.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Material is not null)
            {
                continue;
            }

            switch (s.GameObject.Tag)
            {
                case PlatformTag:
                    s.Material = materials.Platform;
                    s.Color = platformColor;
                    break;
                case ObstacleTag:
                    s.Material = materials.Obstacle;
                    s.Color = Color.White;
                    break;
                case LightSoulTag:
                    s.Material = materials.Coin;
                    s.Color = Color.White.WithAlpha(s.Color.A);
                    break;
                case DarkSoulTag:
                    s.Material = materials.Coin;
                    s.Color = Color.Black.WithAlpha(s.Color.A);
                    break;
                case CueTag:
                    s.Material = materials.ByName("accent");
                    var tint = s.GameObject.AddComponent<PaletteSprite>();
                    tint.source = materials.Character;
                    tint.parameter = s.Transform.Position.Y < 0f ? "_ColorDown" : "_ColorUp";
                    tint.alpha = s.Color.A;
                    break;
            }
        }

        var emitters = Scene.Rendering.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.Material is not null)
            {
                continue;
            }

            switch (e.GameObject.Tag)
            {
                case LightSoulTag:
                    e.Material = materials.CoinParticle;
                    e.StartColor = Color.White.WithAlpha(e.StartColor.A);
                    break;
                case DarkSoulTag:
                    e.Material = materials.CoinParticle;
                    e.StartColor = Color.Black.WithAlpha(e.StartColor.A);
                    break;
            }
        }
    }
}
