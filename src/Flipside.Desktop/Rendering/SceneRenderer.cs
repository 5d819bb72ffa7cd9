using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>Draws one frame of a scene: the world through its world camera, then the interface on top.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly ShaderLibrary shaders;
    private readonly FontLibrary fonts;
    private readonly WorldRenderer world;
    private readonly InterfaceRenderer ui;

    /// <summary>Loads what drawing needs from the content folder.</summary>
    public SceneRenderer(string contentDirectory)
    {
        shaders = new ShaderLibrary(Path.Combine(contentDirectory, "shaders"));
        fonts = new FontLibrary(Path.Combine(contentDirectory, "fonts"));
        world = new WorldRenderer(shaders);
        ui = new InterfaceRenderer(new MaterialState(shaders), fonts);
    }

    /// <summary>The metrics of the fonts that are drawn, for the interface's layout.</summary>
    public ITextMeasurer TextMeasurer => fonts;

    /// <summary>The colour the picture is cleared to: the world camera's background.</summary>
    public static Color Background(Scene scene) => scene.Rendering.WorldCamera?.BackgroundColor ?? Color.Black;

    /// <summary>Gathers what the world camera sees; true when an opaque backdrop covers the picture, so it needs no clearing.</summary>
    public bool Prepare(Scene scene) =>
        world.Prepare(scene.Rendering, scene.Rendering.WorldCamera, HostOptions.DesignWidth, HostOptions.DesignHeight);

    /// <summary>Draws the scene into the current frame (design pixels), after <see cref="Prepare"/>.</summary>
    public void Draw(Scene scene)
    {
        world.Draw(scene.Rendering, scene.Rendering.WorldCamera, HostOptions.DesignWidth, HostOptions.DesignHeight, scene.Time.SinceLoad);
        ui.Draw(scene.Ui);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        fonts.Dispose();
        shaders.Dispose();
    }
}
