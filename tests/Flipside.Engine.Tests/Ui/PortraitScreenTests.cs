/*
 * Tests how the interface adapts to the window's shape. A window size is turned into a screen size
 * in layout units, and assigning that to the interface system decides whether it is portrait,
 * where the world's picture lies and which placement elements use. The tests change the screen
 * size on a live fixture and read the rectangles again straight away, without stepping the scene.
 */
using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

public class PortraitScreenTests
{
    // Window → interface screen, whether it is portrait, and where the world's picture lies on it.
    public static TheoryData<int, int, Vector2, bool, Rect> Windows => new()
    {
        { 1280, 720, new Vector2(1280, 720), false, new Rect(0, 0, 1280, 720) },
        { 1920, 1080, new Vector2(1280, 720), false, new Rect(0, 0, 1280, 720) },
        { 800, 600, new Vector2(1280, 960), false, new Rect(0, 120, 1280, 720) },
        { 2560, 1080, new Vector2(2560f * 720 / 1080, 720), false, new Rect(213.33f, 0, 1280, 720) },
        { 1000, 1000, new Vector2(1280, 1280), false, new Rect(0, 280, 1280, 720) },
        { 720, 1280, new Vector2(720, 1280), true, new Rect(0, 437.5f, 720, 405) },
        { 1080, 1920, new Vector2(720, 1280), true, new Rect(0, 437.5f, 720, 405) },
        { 600, 1000, new Vector2(720, 1200), true, new Rect(0, 397.5f, 720, 405) },
        { 768, 1024, new Vector2(1280, 1706.67f), false, new Rect(0, 493.33f, 1280, 720) },
    };

    /// <summary>
    /// A portrait screen is 720 wide and keeps the window's ratio: 600 × 1000 gives 720 × 1200,
    /// with a world strip 720 × 9 / 16 = 405 high at (1200 - 405) / 2 = 397.5. Being taller than
    /// wide is not enough: 768 × 1024 still gets the 1280-wide landscape screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void APortraitWindowGetsANarrowTallScreenWithTheWorldAStripAcrossItsMiddle(int width, int height, Vector2 screen, bool portrait, Rect world)
    {
        var ui = new UiFixture();
        ui.Ui.ScreenSize = UiSystem.ScreenSizeFor(width, height);

        Assert.Equal(screen.X, ui.Ui.ScreenSize.X, 2);
        Assert.Equal(screen.Y, ui.Ui.ScreenSize.Y, 2);
        Assert.Equal(portrait, ui.Ui.IsPortrait);
        var w = ui.Ui.WorldRect;
        // Tuples compare exactly, so the results are first rounded to the two decimals in which
        // values such as 213.33 are written.
        Assert.Equal((world.X, world.Y, world.Width, world.Height), (MathF.Round(w.X, 2), MathF.Round(w.Y, 2), MathF.Round(w.Width, 2), MathF.Round(w.Height, 2)));
    }

    [Fact]
    public void AnElementTakesItsPortraitPlaceOnlyWhileTheScreenIsPortraitAndFollowsTheWindowWhenItTurns()
    {
        var ui = new UiFixture();
        var play = ui.Box(ui.CanvasObject, "play", new Vector2(0.5f, 0.5f), new Vector2(0, 228), new Vector2(300, 84));
        play.PortraitPlacement = RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(400, 100));
        play.RaycastTarget = true;
        var label = ui.Full(play.GameObject, "label");
        var other = ui.Box(ui.CanvasObject, "other", Vector2.Zero, new Vector2(20, 30), new Vector2(200, 50));

        // The point serves as both anchor and pivot: x = 640 - 150 = 490 and y = 360 + 228 - 42 =
        // 546.
        Assert.Equal(new Rect(490, 546, 300, 84), play.Rect);
        ui.Ui.ScreenSize = UiSystem.ScreenSizeFor(720, 1280);
        // Now hung from the middle of the edge at y = 1280: x = 360 - 200 = 160 and y = 1280 - 40
        // - 100 = 1140. The child that fills it follows, while the element without a portrait
        // placement keeps its own.
        Assert.Equal(new Rect(160, 1140, 400, 100), play.Rect);
        Assert.Equal(play.Rect, label.Rect);
        Assert.Equal(new Rect(20, 30, 200, 50), other.Rect);
        Assert.Same(play, ui.Ui.HitTest(new Vector2(360, 1190)));

        // Turned back, the landscape placement it kept is in force again.
        ui.Ui.ScreenSize = UiSystem.ScreenSizeFor(1280, 720);
        Assert.Equal(new Rect(490, 546, 300, 84), play.Rect);
        Assert.Equal(new Vector2(0, 228), play.CurrentPlacement.AnchoredPosition);
    }

    [Fact]
    public void AScreenMadeForTheDesignWidthFitsANarrowScreenWholeItsTextsAndPointerScaledWithIt()
    {
        var ui = new UiFixture();
        var panel = ui.Full(ui.CanvasObject, "options");
        // The panel's content is laid out at least 1280 wide and shrunk if the screen is narrower;
        // the zero sets no minimum height.
        panel.MinimumContentSize = new Vector2(Canvas.DesignWidth, 0f);
        var back = ui.Box(panel.GameObject, "back", new Vector2(1f, 1f), new Vector2(-40, -20), new Vector2(260, 64));
        back.RaycastTarget = true;
        var text = back.GameObject.AddComponent<Text>();
        text.Value = "Back";

        // Landscape: laid out as it is, texts at their size.
        Assert.Equal(new Rect(980, 636, 260, 64), back.Rect);
        Assert.Equal(1f, Assert.Single(ui.Ui.CollectVisible().ToArray()).TextScale);

        // Portrait: the 1280-wide layout scaled by 720 / 1280 into the screen, reaching its bottom-right corner as before.
        ui.Ui.ScreenSize = UiSystem.ScreenSizeFor(720, 1280);
        const float k = 720f / 1280f;
        var r = back.Rect;
        Assert.Equal(720f - (40f * k), r.X + r.Width, 2);
        Assert.Equal(1280f - (20f * k), r.Y + r.Height, 2);
        Assert.Equal(260f * k, r.Width, 2);
        // Size stays in the panel's unscaled layout units; Rect is what carries the scale, here
        // 260 × 0.5625 = 146.25 wide.
        Assert.Equal(new Vector2(260, 64), back.Size);
        Assert.Equal(k, Assert.Single(ui.Ui.CollectVisible().ToArray()).TextScale, 4);
        Assert.Same(back, ui.Ui.HitTest(r.Center));
        // Five units beside the shrunken button must miss; a hit area left at the full 260 width
        // would still catch this point.
        Assert.Null(ui.Ui.HitTest(new Vector2(r.X - 5, r.Center.Y)));

        // A panel that is wide enough is left as it is.
        ui.Ui.ScreenSize = UiSystem.ScreenSizeFor(800, 600);
        // The screen is 1280 × 960 here, so no scale applies and y = 960 - 20 - 64 = 876.
        Assert.Equal(new Rect(980, 876, 260, 64), back.Rect);
    }
}
