/*
 * Checks what a scene gives a host to draw with: the sprites and world camera on offer, the
 * parameters of a shared material, and the mapping from world to viewport. The lists are read
 * straight after a change, without a step, except where an object is destroyed.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class RenderWorldTests
{
    private readonly Scene scene = new(seed: 1);

    [Fact]
    public void TheHostSeesExactlyTheRenderersAndCamerasThatAreEnabledOnActiveObjects()
    {
        var block = new GameObject(scene, "Block");
        var sprite = new GameObject(scene, "Sprite", block).AddComponent<SpriteRenderer>();
        var ui = new GameObject(scene, "UI Camera").AddComponent<Camera>();
        // The interface camera is created first, so the world camera has to be found by passing
        // over it and not by taking the first one.
        ui.IsInterfaceCamera = true;
        var world = new GameObject(scene, "Main Camera").AddComponent<Camera>();

        Assert.Equal(new[] { sprite }, scene.Rendering.Sprites);
        Assert.Same(world, scene.Rendering.WorldCamera);

        block.SetActive(false);
        world.Enabled = false;
        Assert.Empty(scene.Rendering.Sprites);
        Assert.Null(scene.Rendering.WorldCamera);

        // Switched on again first, so that the empty list below is due to the destruction and not
        // to the object being inactive.
        block.SetActive(true);
        scene.Destroy(block);
        scene.Step(0.01f);
        Assert.Empty(scene.Rendering.Sprites);
    }

    [Fact]
    public void ASharedMaterialHoldsNamedParametersAndCountsItsChanges()
    {
        var material = new Material("glow");
        var sprites = Enumerable.Range(0, 2).Select(i =>
        {
            var s = new GameObject(scene, $"S{i}").AddComponent<SpriteRenderer>();
            s.Material = material;
            return s;
        }).ToArray();

        var before = material.Version;
        material.SetColor("_ColorUp", new Color(1f, 0f, 0f));
        material.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        material.SetFloat("_VanishValue", 0.5f);

        // One count for each of the three setters. The second sprite sees the new colour because
        // both hold the same material object.
        Assert.Equal(before + 3, material.Version);
        Assert.Equal(new Color(1f, 0f, 0f), sprites[1].Material!.GetColor("_ColorUp"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector("_Offset"));
        Assert.Equal(0.5f, material.GetFloat("_VanishValue"));
        Assert.True(material.HasProperty("_VanishValue"));
        // Names are case-sensitive, and reading an unknown one gives black or 0 instead of
        // throwing.
        Assert.False(material.HasProperty("_colorup"));
        Assert.Equal((Color.Black, 0f), (material.GetColor("_Missing"), material.GetFloat("_Missing")));
        Assert.Equal("glow", material.ShaderName);
    }

    /// <summary>
    /// Size 5 shows 10 units of height, so y = 2.5 gives 0.5 + 2.5 / 10 = 0.75. The width is 10 ×
    /// 16 / 9 ≈ 17.78, which puts the left edge at 5 - 8.889 = -3.889, where u is 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0.5f, 0.5f)]
    [InlineData(-3.888889f, -5f, 0f, 0f)]
    [InlineData(13.888889f, 5f, 1f, 1f)]
    [InlineData(5f, 2.5f, 0.5f, 0.75f)]
    public void AnOrthographicCameraShowsItsSizeAboveAndBelowItsPosition(float x, float y, float u, float v)
    {
        var camera = new GameObject(scene, "Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(5f, 0f, -10f);

        var p = camera.WorldToViewport(new Vector3(x, y, 0f), 16f / 9f);
        Assert.Equal(u, p.X, 1e-4f);
        Assert.Equal(v, p.Y, 1e-4f);
    }
}
