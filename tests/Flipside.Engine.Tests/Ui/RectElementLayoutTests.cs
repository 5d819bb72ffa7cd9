/*
 * Checks how anchors, pivot, offset, size and scale turn into rectangles on a 1280 × 720 canvas,
 * with the origin at the top left and y growing downwards. An element's size is the span of its
 * anchors in the parent plus its size delta, and its pivot is placed at the anchor point plus the
 * offset. Later tests add parent scale, a resized canvas and a camera, which shifts the screen
 * rectangle but not the canvas one.
 */
using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

public class RectElementLayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on a 1280 × 720 canvas.
    public static TheoryData<string, float[], Rect> Layouts => new()
    {
        { "centred box", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], new Rect(590, 310, 100, 100) },
        { "top-left corner", [0, 0, 0, 0, 0, 0, 20, 30, 200, 50], new Rect(20, 30, 200, 50) },
        { "bottom-right corner", [1, 1, 1, 1, 1, 1, -10, -10, 100, 40], new Rect(1170, 670, 100, 40) },
        { "fills the parent", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], new Rect(0, 0, 1280, 720) },
        { "fills with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20], new Rect(20, 10, 1240, 700) },
        { "top bar", [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 80], new Rect(0, 0, 1280, 80) },
        { "centre pivot off centre", [0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 10, 20, 100, 50], new Rect(650, 330, 100, 50) },
        { "margins larger than the parent give no size", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -2000, -20], new Rect(640, 10, 0, 700) },
    };

    /// <summary>
    /// For the off-centre pivot, the anchor (640, 360) plus (10, 20) gives (650, 380). Pivot (0, 1)
    /// puts the bottom-left corner there, so the top is 380 - 50 = 330. Margins of -2000 would give
    /// 1280 - 2000 = -720, and the width is held at 0 instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndOffsetsPlaceTheElementInItsParent(string name, float[] v, Rect expected)
    {
        var ui = new UiFixture();
        var e = new GameObject(ui.Scene, name, ui.CanvasObject).AddComponent<RectElement>();
        e.AnchorMin = new Vector2(v[0], v[1]);
        e.AnchorMax = new Vector2(v[2], v[3]);
        e.Pivot = new Vector2(v[4], v[5]);
        e.AnchoredPosition = new Vector2(v[6], v[7]);
        e.SizeDelta = new Vector2(v[8], v[9]);

        Assert.Equal(expected, e.Rect);
    }

    [Fact]
    public void ParentsPlaceAndScaleTheirChildrenThroughObjectsWithoutElements()
    {
        var ui = new UiFixture();
        var panel = ui.Box(ui.CanvasObject, "panel", Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var holder = new GameObject(ui.Scene, "holder", panel.GameObject);
        var child = ui.Box(holder, "child", Vector2.One, new Vector2(-10, -10), new Vector2(50, 20));
        var grandchild = ui.Full(child.GameObject, "grandchild");

        Assert.Equal(new Rect(100, 100, 800, 400), panel.Rect);
        Assert.Same(panel, child.ParentElement);
        // The panel's bottom-right corner is (900, 500). The offset of -10 doubles to -20 under
        // the panel's scale, so the child's corner is (880, 480), and its 50 × 20 size becomes 100
        // × 40. The holder has no element and is passed through.
        Assert.Equal(new Rect(780, 440, 100, 40), child.Rect);
        Assert.Equal(child.Rect, grandchild.Rect);
        // Size stays in the element's own units, while Rect includes the scale of its parents.
        Assert.Equal(new Vector2(50, 20), grandchild.Size);
    }

    [Fact]
    public void ScaleAboutTheCentrePivotKeepsTheCentre()
    {
        var ui = new UiFixture();
        var button = ui.Box(ui.CanvasObject, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);

        var r = button.Rect;
        // The pivot is at the centre, so the extra 20 units of width spread evenly to both sides
        // and (640, 360) stays put.
        Assert.Equal(640, r.Center.X, 3);
        Assert.Equal(360, r.Center.Y, 3);
        Assert.Equal(220, r.Width, 3);
    }

    [Fact]
    public void SetSizeHoldsUnderStretchedAnchorsAndTheCameraMovesTheScreenRect()
    {
        var ui = new UiFixture();
        ui.Canvas.SetSize(new Vector2(1000, 720));
        // The narrower canvas stays centred: (1280 - 1000) / 2 = 140.
        Assert.Equal(new Rect(140, 0, 1000, 720), ui.Canvas.Rect);

        var cameraObject = new GameObject(ui.Scene, "UICamera");
        ui.Canvas.Camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(1280, -50, 0);
        var side = ui.Box(ui.CanvasObject, "side", Vector2.Zero, new Vector2(1300, 60), new Vector2(10, 10));

        // The canvas starts at 140, so x is 140 + 1300 = 1440, and the camera at 1280 leaves 160
        // on screen. Camera y points up while canvas y points down, so -50 moves the element up
        // from 60 to 10.
        Assert.Equal(new Rect(1440, 60, 10, 10), side.Rect);
        Assert.Equal(new Rect(160, 10, 10, 10), side.ScreenRect);
    }
}
