using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.Tests.Look;

/// <summary>A small scene for the look's components: stepped at a fixed frame time, statics reset on creation.</summary>
internal sealed class LookScene
{
    public const float Dt = 1f / 120f;

    public LookScene(int seed = 7)
    {
        GameStatics.Reset();
        Scene = new Scene(seed);
    }

    public Scene Scene { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Dt);
        }
    }

    /// <summary>Runs an action inside the next frame (where the game makes its calls), then finishes that frame.</summary>
    public void InFrame(Action action)
    {
        Scene.GameThread.Enqueue(action);
        Scene.Step(Dt);
    }

    /// <summary>Steps until the scene clock has advanced by the given seconds (to within one frame).</summary>
    public void Run(double seconds)
    {
        var end = Scene.Time.SinceLoadAsDouble + seconds - 1e-6;
        while (Scene.Time.SinceLoadAsDouble < end)
        {
            Scene.Step(Dt);
        }
    }

    public static ColorPalette Palette(string name, float seed)
    {
        // Every field a different colour, so a value in the wrong place shows.
        var p = new ColorPalette { name = name, energyBoost = seed };
        var i = 0;
        Color Next() => new((seed * 0.1f + i * 0.07f) % 1f, (i++ * 0.05f) % 1f, seed * 0.2f % 1f, 1f);
        p.characterUp = Next();
        p.characterDown = Next();
        p.backgroundUp = Next();
        p.backgroundDown = Next();
        p.backgroundCenterUp = Next();
        p.backgroundCenterDown = Next();
        p.obstacleUp = Next();
        p.obstacleUpGlow = Next();
        p.obstacleDown = Next();
        p.obstacleDownGlow = Next();
        p.lightCoin = Next();
        p.darkCoin = Next();
        return p;
    }

    public ColorMixer Mixer(LookMaterials materials, params ColorPalette[] palettes)
    {
        ColorMixer mixer;
        using (Scene.BeginBatch())
        {
            mixer = new GameObject(Scene, "Color Mixer").AddComponent<ColorMixer>();
            materials.WireMixer(mixer);
            mixer.palettes = palettes;
        }

        return mixer;
    }

    public static string ContentDirectory
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "content");
            return Directory.Exists(dir) ? dir : throw new DirectoryNotFoundException($"No content folder at '{dir}'.");
        }
    }
}
