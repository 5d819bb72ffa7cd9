using System.Numerics;
using Flipside.Composition;
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Tests.Services;

namespace Flipside.Tests.Window;

/// <summary>The palette reaches the screen: each side's background in its half, the runner in its side's colour.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookColourTests : IDisposable
{
    private const float Tolerance = 14f / 255f;
    private readonly TempFolder folder = new("flipside-look-");


    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheBackgroundShowsTheRegularSideColourAboveAndTheInvertedSideColourBelow()
    {
        var scene = GameScene.Build(new GameOptions { Seed = 3, DataDirectory = folder }.WithCloudFolder());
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

    [WindowFact]
    public void TheRunnersGlowFadesOutBeforeTheEdgeOfItsQuad()
    {
        // On the title the camera frames the runner, so its glow quad is large; a halo that stops at the quad's border
        // shows as a lit rectangle: pixels just inside brighter than those just outside.
        var scene = GameScene.Build(new GameOptions { Seed = 7, DataDirectory = folder }.WithCloudFolder());
        var png = Shoot(scene, "glow.png", frames: 120);
        var camera = scene.Rendering.WorldCamera!;
        var body = scene.FindObjectOfType<PlayerVisualController>()!.GetComponent<SpriteRenderer>()!;
        var (cx, cy) = ToScreen(scene, body.Transform.Position, png);
        var half = body.Size.X * 0.5f * png.Height / (2f * camera.OrthographicSize);

        // The top and the right edge (the track crosses the bottom one, and souls may sit on the left).
        var top = (int)MathF.Round(cy - half);
        var right = (int)MathF.Round(cx + half);
        var along = (int)(half * 0.6f);
        // Medians: a lit border runs along the whole edge, a trail particle crossing it only along a few pixels.
        var topStep = Median(Enumerable.Range(cx - along, 2 * along).Select(x => Luma(png[x, top + 2]) - Luma(png[x, top - 3])));
        var rightStep = Median(Enumerable.Range(cy - along, along).Select(y => Luma(png[right - 2, y]) - Luma(png[right + 3, y])));
        Assert.True(topStep < 2.5 && rightStep < 2.5, $"The glow quad's border shows: {topStep:F1} and {rightStep:F1} levels brighter just inside its top and right edges.");
    }

    [Fact]
    public void TheRunnerStandsAtLeast36PixelsTallWhileRunningAt720p()
    {
        // The runner's body fills its collider (twice the half size); the run zoom is the view's half height.
        var pixels = GameScene.RunnerHalfSize * 2f * 720f / (2f * GameScene.RunZoom);
        Assert.True(pixels >= 36f, $"The runner is {pixels:F1} pixels tall.");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Luma(uint rgba) => (((rgba >> 24) & 0xFF) + ((rgba >> 16) & 0xFF) + ((rgba >> 8) & 0xFF)) / 3.0;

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
