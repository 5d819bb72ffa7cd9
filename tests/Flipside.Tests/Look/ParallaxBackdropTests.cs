/*
 * Moves the camera of a full test game a short way and measures how far each background silhouette
 * shifts on screen, to confirm the parallax speeds and that the layers share the backdrop's
 * colours.
 */
using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Tests.Run;

namespace Flipside.Tests.Look;

public sealed class ParallaxBackdropTests
{
    [Fact]
    public void FartherLayersSlideSlowerThanTheTrackAndTakeTheBackdropsColours()
    {
        using var game = new TestGame();
        var layers = game.Scene.FindObjectOfType<ParallaxBackdrop>()!;
        var camera = game.Scene.Rendering.WorldCamera!;
        Assert.True(layers.SilhouetteCount > 20);
        camera.OrthographicSize = GameScene.RunZoom;
        game.Frames(2);

        // Each layer's screen position (relative to the camera) before and after the camera travels a short way.
        var silhouettes = game.Scene.Rendering.Sprites.Where(s => s.Material == layers.Material || s.Material == layers.PeaksMaterial).ToList();
        var before = silhouettes.Select(s => s.Transform.Position.X - camera.Transform.Position.X).ToArray();
        // The camera's parent is what moves, and the camera is carried along with it.
        var rig = camera.GameObject.Parent!;
        rig.Transform.Position += new Vector3(0.5f, 0f, 0f);
        game.Frames(1);
        var moved = silhouettes.Select((s, i) => before[i] - (s.Transform.Position.X - camera.Transform.Position.X)).ToArray();

        // Track pieces move 0.5 on screen; the layers a fraction of it, one speed per layer, farthest slowest.
        var speeds = moved.Select(m => MathF.Round(m / 0.5f, 2)).Where(v => v > 0f && v < 1f).Distinct().Order().ToArray();
        Assert.Equal(ParallaxBackdrop.LayerSpeeds.Select(v => MathF.Round(v, 2)), speeds);

        // The mixer is looked up even when inactive, since its background material is the
        // reference for both layer materials.
        var background = game.Scene.FindObjectOfType<ColorMixer>(includeInactive: true)!.backgroundMaterial!;
        Assert.Equal(background.GetColor("_ColorUp"), layers.Material.GetColor("_ColorUp"));
        Assert.Equal(background.GetColor("_ColorCenterDown"), layers.Material.GetColor("_ColorCenterDown"));
        Assert.Equal(background.GetColor("_ColorDown"), layers.PeaksMaterial.GetColor("_ColorDown"));
    }
}
