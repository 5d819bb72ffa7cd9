/*
 * Runs the game in a window with high contrast on, takes a screenshot and measures in greyscale
 * whether each obstacle differs enough from what surrounds it. The scene is kept after the run, so
 * obstacle positions come from its sprites and are projected through the world camera onto the
 * picture. Grey samples the inside of an obstacle, Ring the pixels around it, and both are reduced
 * to a median before they are compared.
 */
using System.Numerics;
using Flipside.Composition;
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Settings;
using Flipside.Tests.Services;
using Flipside.Track;

namespace Flipside.Tests.Window;

/// <summary>With high contrast on, a greyscale copy of a running screenshot still shows every obstacle against what lies around it.</summary>
[Collection(WindowCollection.Name)]
public sealed class HighContrastWindowTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-contrast-");


    public void Dispose()
    {
        GameStatics.Reset();
        folder.Dispose();
    }

    [WindowFact]
    public void InGreyscaleEveryObstacleOnScreenStandsOutFromTheTrackAndTheBackground()
    {
        // Has to be on disk before the scene is built and run on this folder.
        File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), "{\"HighContrast\":1}");
        GameStatics.Reset();
        var scene = GameScene.Build(new GameOptions { Seed = 4, Autoplay = true, DataDirectory = folder }.WithCloudFolder());
        var path = Path.Combine(folder, "run.png");
        var exit = WindowHost.Run(scene, new HostOptions { ScreenshotPath = path, Frames = 3000, Size = (1280, 720), VSync = false, DataDirectory = folder }, new RunMeter(), new PreferencesStore(folder));
        Assert.Equal(0, exit);
        var png = PngImage.Read(path);

        var mixer = scene.FindObjectOfType<ColorMixer>()!;
        // Without this the contrast could be measured on an ordinary palette.
        Assert.Contains(mixer.currentPalette, scene.FindObjectOfType<ComfortSettings>()!.highContrastPalettes);

        var sprites = new List<SpriteRenderer>();
        scene.FindObjectsOfType(sprites);
        var camera = scene.Rendering.WorldCamera!;
        var aspect = (float)png.Width / png.Height;
        var found = 0;
        foreach (var s in sprites.Where(s => s.Visible && s.GameObject.Tag == BlockTemplate.ObstacleTag && s.GameObject.ActiveInHierarchy))
        {
            var centre = s.Transform.Position;
            // Half the size is taken off both x and y, giving opposite corners. The picture's y
            // runs the other way, hence the Min and Max below.
            var lo = Screen(camera, centre - new Vector3(s.Size / 2f, 0f), aspect, png);
            var hi = Screen(camera, centre + new Vector3(s.Size / 2f, 0f), aspect, png);
            var (x0, x1) = (Math.Min(lo.X, hi.X), Math.Max(lo.X, hi.X));
            var (y0, y1) = (Math.Min(lo.Y, hi.Y), Math.Max(lo.Y, hi.Y));
            // A third of the width, but at least 8 pixels: a 60 pixel obstacle gets a margin of
            // 20.
            var pad = Math.Max(8, (x1 - x0) / 3);
            // Skips obstacles whose ring would leave the picture, and those too narrow to sample.
            if (x0 - pad < 0 || y0 - pad < 0 || x1 + pad >= png.Width || y1 + pad >= png.Height || x1 - x0 < 12)
            {
                continue;
            }

            // A triangle's widest inner point lies a third of the way from its base, whichever way it points.
            var cx = (x0 + x1) / 2;
            // From 100 to 190 the samples sit at 130 and 160. The one near the tip may catch
            // background, so the brighter counts, which relies on obstacles being lighter than
            // their surroundings.
            var inside = Math.Max(Grey(png, cx, y0 + ((y1 - y0) / 3)), Grey(png, cx, y1 - ((y1 - y0) / 3)));
            var around = Median(Ring(png, x0 - pad, y0 - pad, x1 + pad, y1 + pad));
            Assert.True(Math.Abs(inside - around) >= 100, $"An obstacle at ({cx}, {(y0 + y1) / 2}) is {inside:F0} grey against {around:F0} around it.");
            found++;
        }

        // Guards against passing with every obstacle skipped.
        Assert.True(found >= 1, $"{found} obstacles were on screen.");
    }

    private static (int X, int Y) Screen(Camera camera, Vector3 world, float aspect, PngImage png)
    {
        var v = camera.WorldToViewport(world, aspect);
        // The viewport's y points up: 0.25 lands on row 540 of 720.
        return ((int)(v.X * png.Width), (int)((1f - v.Y) * png.Height));
    }

    // Greyscale as luminance (0 to 255), the median of a small patch.
    private static double Grey(PngImage png, int cx, int cy)
    {
        var values = new List<double>();
        for (var y = cy - 2; y <= cy + 2; y++)
        {
            for (var x = cx - 2; x <= cx + 2; x++)
            {
                values.Add(Luma(png[x, y]));
            }
        }

        return Median(values);
    }

    /// <summary>
    /// Corners come twice, which hardly moves a median.
    /// </summary>
    private static IEnumerable<double> Ring(PngImage png, int x0, int y0, int x1, int y1)
    {
        for (var x = x0; x <= x1; x++)
        {
            yield return Luma(png[x, y0]);
            yield return Luma(png[x, y1]);
        }

        for (var y = y0; y <= y1; y++)
        {
            yield return Luma(png[x0, y]);
            yield return Luma(png[x1, y]);
        }
    }

    /// <summary>
    /// Red is in the top byte and alpha, in the lowest, is ignored. The weights add up to 1, so
    /// white gives 255.
    /// </summary>
    private static double Luma(uint rgba) => (0.2126 * ((rgba >> 24) & 0xFF)) + (0.7152 * ((rgba >> 16) & 0xFF)) + (0.0722 * ((rgba >> 8) & 0xFF));

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // An even count takes the upper of the two middle values; an empty sequence would throw.
        return sorted[sorted.Length / 2];
    }
}
