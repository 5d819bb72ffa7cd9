using Flipside.Engine;
using Raylib_cs;
using Color = Flipside.Engine.Color;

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

        // Every text falls back to the body font, so a body font that does not load is a broken install.
        if (!fonts.Loads(FontLibrary.BodyName))
        {
            fonts.Dispose();
            throw new InvalidDataException($"The content file '{Path.Combine(contentDirectory, "fonts", FontLibrary.BodyName + ".ttf")}' cannot be read as a font.");
        }

        world = new WorldRenderer(shaders);
        ui = new InterfaceRenderer(new MaterialState(shaders), fonts);
    }

    /// <summary>The metrics of the fonts that are drawn, for the interface's layout.</summary>
    public ITextMeasurer TextMeasurer => fonts;

    /// <summary>The colour the picture is cleared to: the world camera's background.</summary>
    public static Color Background(Scene scene) => scene.Rendering.WorldCamera?.BackgroundColor ?? Color.Black;

    /// <summary>
    /// Gathers what the interface shows and what the world camera sees; true when an opaque backdrop covers the
    /// picture, so it needs no clearing. The interface's dims are folded into the colours of what lies under them.
    /// </summary>
    public bool Prepare(Scene scene)
    {
        ui.Prepare(scene.Ui);
        world.Dim = ui.UnderAll;
        return world.Prepare(scene.Rendering, scene.Rendering.WorldCamera, HostOptions.DesignWidth, HostOptions.DesignHeight);
    }

    /// <summary>A colour cleared under everything (the background, the letterbox bars), through the interface's dims, after <see cref="Prepare"/>.</summary>
    public Color UnderInterface(Color color) => ui.UnderAll.Apply(color);

    /// <summary>
    /// Draws the scene into the current frame, after <see cref="Prepare"/>: the world in the letterboxed picture, the
    /// interface over the whole window, both as gathered there.
    /// </summary>
    public void Draw(Scene scene, Letterbox box, (int Width, int Height) window)
    {
        // The cards that hide nearly all of the world under them take the backdrop's colour there instead.
        fonts.PixelScale = box.InterfaceScale;
        IReadOnlyList<CardCover>? covers = world.HasBackdrop ? ui.FindCovers(box.InterfaceScale, new PixelRect(box.X, box.Y, box.X + box.Width, box.Y + box.Height)) : null;
        world.Draw(scene.Rendering, scene.Rendering.WorldCamera, HostOptions.DesignWidth, HostOptions.DesignHeight, scene.Time.SinceLoad, covers, box, window.Height);

        // The interface above the world, in interface pixels over the whole window (past the world's bars).
        DrawCalls.Flush();
        var size = box.InterfaceSize;
        Rlgl.Viewport(0, 0, window.Width, window.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, size.X, size.Y, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        ui.Draw();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        fonts.Dispose();
        shaders.Dispose();
    }
}
