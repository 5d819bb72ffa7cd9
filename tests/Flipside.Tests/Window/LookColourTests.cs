using System.Numerics;
using Flipside.Desktop;
using Flipside.Engine;

namespace Flipside.Tests.Window;

/// <summary>The palette reaches the screen: each side's background in its half, the runner in its side's colour.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookColourTests : IDisposable
{
    private const float Tolerance = 14f / 255f;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flipside-look-" + Guid.NewGuid().ToString("N"));

    public LookColourTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheBackgroundShowsTheRegularSideColourAboveAndTheInvertedSideColourBelow()
    {
        var scene = GameScene.Build(new GameOptions { Seed = 3, DataDirectory = folder });
        var png = Shoot(scene, "title.png", frames: 60);
        var palette = scene.FindObjectOfType<ColorMixer>()!.currentPalette!;

        AssertNear(palette.backgroundUp, RowMedian(png, 2), "top of the view");
        AssertNear(palette.backgroundDown, RowMedian(png, png.Height - 3), "bottom of the view");
    }

    [WindowFact]
    public void TheRunnerTakesItsSideColourAboveAndBelowTheLine()
    {
        // The preview's runner hops on the regular side for three seconds, then on the inverted side.
        foreach (var (frames, above) in new[] { (240, true), (480, false) })
        {
            var scene = LookPreview.Build(Path.Combine(AppContext.BaseDirectory, "content"), 5);
            var png = Shoot(scene, $"runner-{frames}.png", frames);
            var palette = scene.FindObjectOfType<ColorMixer>()!.currentPalette!;
            var runner = scene.FindObjectOfType<PlayerVisualController>()!.Transform.Position;
            Assert.Equal(above, runner.Y > 0f);

            var (x, y) = ToScreen(scene, runner, png);
            var (up, down) = Votes(png, x, y, palette.characterUp, palette.characterDown);
            var (want, other) = above ? (up, down) : (down, up);
            Assert.True(want > 20 && want > 3 * other, $"At y = {runner.Y:F2} the runner's pixels look {up} times like the regular colour and {down} times like the inverted one.");
        }
    }

    private PngImage Shoot(Scene scene, string name, int frames)
    {
        var path = Path.Combine(folder, name);
        var exit = WindowHost.Run(scene, new HostOptions { ScreenshotPath = path, Frames = frames, Size = (1280, 720), VSync = false, DataDirectory = folder }, new RunMeter(), new PreferencesStore(folder));
        Assert.Equal(0, exit);
        var png = PngImage.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    private static (int X, int Y) ToScreen(Scene scene, Vector3 world, PngImage png)
    {
        var camera = scene.Rendering.WorldCamera!;
        var v = camera.WorldToViewport(world, (float)png.Width / png.Height);
        return ((int)(v.X * png.Width), (int)((1f - v.Y) * png.Height));
    }

    // Pixels around the runner vote for the side colour their hue is closer to; dark background pixels abstain.
    private static (int Up, int Down) Votes(PngImage png, int cx, int cy, Color up, Color down)
    {
        var (u, d) = (0, 0);
        for (var y = cy - 16; y <= cy + 16; y++)
        {
            for (var x = cx - 16; x <= cx + 16; x++)
            {
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height)
                {
                    continue;
                }

                var c = ToColor(png[x, y]);
                var peak = MathF.Max(c.R, MathF.Max(c.G, c.B));
                if (peak < 0.25f)
                {
                    continue;
                }

                var du = Chroma(c, up);
                var dd = Chroma(c, down);
                if (du < dd)
                {
                    u++;
                }
                else if (dd < du)
                {
                    d++;
                }
            }
        }

        return (u, d);
    }

    private static float Chroma(Color a, Color b)
    {
        static Vector3 N(Color c)
        {
            var v = new Vector3(c.R, c.G, c.B);
            var m = MathF.Max(1e-3f, MathF.Max(c.R, MathF.Max(c.G, c.B)));
            return v / m;
        }

        return Vector3.Distance(N(a), N(b));
    }

    private static Color RowMedian(PngImage png, int y)
    {
        var r = new float[png.Width];
        var g = new float[png.Width];
        var b = new float[png.Width];
        for (var x = 0; x < png.Width; x++)
        {
            var c = ToColor(png[x, y]);
            (r[x], g[x], b[x]) = (c.R, c.G, c.B);
        }

        Array.Sort(r);
        Array.Sort(g);
        Array.Sort(b);
        return new Color(r[png.Width / 2], g[png.Width / 2], b[png.Width / 2]);
    }

    private static Color ToColor(uint rgba) => Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    private static void AssertNear(Color expected, Color actual, string where)
    {
        var off = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(off <= Tolerance, $"The {where} shows {actual}, the palette's {expected} (off by {off * 255:F0}/255).");
    }
}
