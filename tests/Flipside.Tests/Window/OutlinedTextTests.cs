/*
 * Measures a text's outline by drawing one white "H" with a red outline in a window and counting
 * pixels in the saved picture. Shoot builds the scene for a case, runs the window host inside the
 * test process and reads the PNG back. FaceBox then finds the extent of the white letter, and Band
 * walks outwards from it to count the red.
 */
using System.Numerics;
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Tests.Services;

namespace Flipside.Tests.Window;

/// <summary>An outlined text is drawn once, its outline baked into its glyphs: an even edge, and a drop below when asked.</summary>
[Collection(WindowCollection.Name)]
public sealed class OutlinedTextTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-outline-");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Below the letter the larger of width and drop is expected, not their sum: width 4 with drop
    /// 6 gives 6, and the 1.5 allowed either way (4.5 to 7.5) rules out both 4 and 10.
    /// </summary>
    [WindowTheory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(4f, 0f, 4f, 4f)]
    [InlineData(4f, 6f, 4f, 6f)]
    [InlineData(8f, 0f, 8f, 8f)]
    public void TheOutlineReachesItsWidthPastTheGlyphsAndItsDropBelowThem(float width, float drop, float left, float below)
    {
        var png = Shoot(width, new Vector2(0f, drop));

        // The white face of the "H": its left stem, and the row through its crossbar.
        var (x0, y0, x1, y1) = FaceBox(png);
        var row = (y0 + y1) / 2;
        var stem = x0 + 4;
        Assert.InRange(Band(png, stem, row, -1, 0), left - 1.5f, left + 1.5f);
        Assert.InRange(Band(png, x0 + 4, y1, 0, 1), below - 1.5f, below + 1.5f);

        // Above the glyph only the width reaches: the drop goes down.
        Assert.InRange(Band(png, stem, y0, 0, -1), width - 1.5f, width + 1.5f);
    }

    private PngImage Shoot(float width, Vector2 drop)
    {
        var scene = new Scene(1);
        using (scene.BeginBatch())
        {
            var canvasObject = new GameObject(scene, "Canvas");
            var camera = canvasObject.AddComponent<Camera>();
            camera.IsInterfaceCamera = true;
            canvasObject.AddComponent<Canvas>().Camera = camera;
            var label = new GameObject(scene, "Label", canvasObject);
            label.AddComponent<RectElement>().Stretch();
            var text = label.AddComponent<Text>();
            text.Value = "H";
            text.FontName = "heading";
            text.FontSize = 100f;
            // Only the outline's colour is set here; FaceBox relies on the text's own default
            // colour being drawn white.
            text.OutlineColor = new Color(1f, 0f, 0f, 1f);
            text.OutlineWidth = width;
            text.OutlineOffset = drop;
        }

        var path = Path.Combine(folder, $"outline-{width}-{drop.Y}.png");
        // At 1280x720 one interface unit covers one pixel, so the widths given above compare
        // directly with pixel counts.
        var exit = WindowHost.Run(scene, new HostOptions { ScreenshotPath = path, Frames = 2, Size = (1280, 720), VSync = false, DataDirectory = folder }, new RunMeter(), new PreferencesStore(folder));
        Assert.Equal(0, exit);
        return PngImage.Read(path);
    }

    private static (int X0, int Y0, int X1, int Y1) FaceBox(PngImage png)
    {
        int x0 = png.Width, y0 = png.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (IsFace(png[x, y]))
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }

        // x1 is still -1 only when no pixel passed IsFace; the box would then be inside out and
        // useless to Band.
        Assert.True(x1 >= 0, "No face pixels drawn.");
        return (x0, y0, x1, y1);
    }

    // How many red pixels lie past the face's edge along a direction.
    private static float Band(PngImage png, int x, int y, int dx, int dy)
    {
        while (IsFace(png[x, y]))
        {
            x += dx;
            y += dy;
        }

        var reach = 0f;
        // Looks at a fixed 24 pixels rather than stopping at the first that is not red, so a
        // blended pixel at the white edge does not end the count. The letter must lie at least
        // that far inside the picture.
        for (var i = 0; i < 24; i++, x += dx, y += dy)
        {
            reach += Red(png[x, y]) ? 1f : 0f;
        }

        return reach;
    }

    private static bool IsFace(uint rgba) => ((rgba >> 24) & 0xFF) > 200 && ((rgba >> 16) & 0xFF) > 200 && ((rgba >> 8) & 0xFF) > 200;

    /// <summary>
    /// An even blend of white and red has green near 128, which is neither face nor red; the
    /// tolerance in the assertions absorbs such edge pixels.
    /// </summary>
    private static bool Red(uint rgba) => ((rgba >> 24) & 0xFF) > 127 && ((rgba >> 16) & 0xFF) < 100;
}
