/*
 * Checks how the UI system picks the element under the pointer and turns presses, moves and
 * releases into clicks and drags. Most tests build a Menu, change one thing about it and drive the
 * pointer through its UiFixture, where each call pushes one input and steps the scene. The
 * button's click handler and the PointerRecorder components write to one shared log, so a test can
 * compare both who heard an event and in which order. Tests that need drag events add a second
 * recorder to the panel, which is the button's parent.
 */
using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

public class UiPointerTests
{
    /// <summary>
    /// OnButton must fall within the 200 by 100 button centred on the canvas, and OffButton outside
    /// it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 360);
    private static readonly Vector2 OffButton = new(100, 600);

    /// <summary>An input surface drawn first, then a panel holding a button and a decoration over the button.</summary>
    private sealed class Menu
    {
        public Menu()
        {
            // Creation order matters here: the surface comes first, so the panel and its children,
            // added later to the same canvas, are hit before it.
            Surface = Ui.Full(Ui.CanvasObject, "surface");
            Surface.RaycastTarget = true;
            SurfaceRecorder = Surface.GameObject.AddComponent<PointerRecorder>();
            // The recorder shares the menu's log, so its entries interleave with the button's
            // clicks in the order they happen.
            SurfaceRecorder.Log = Log;
            Panel = Ui.Full(Ui.CanvasObject, "panel");
            Group = Panel.GameObject.AddComponent<CanvasGroup>();
            ButtonElement = Ui.Box(Panel.GameObject, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            ButtonElement.GameObject.AddComponent<Image>();
            Button = ButtonElement.GameObject.AddComponent<Button>();
            Button.Click += () => Log.Add("button:click");
            Decor = Ui.Box(Panel.GameObject, "decor", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            DecorImage = Decor.GameObject.AddComponent<Image>();
            // The decoration covers exactly the button's rectangle and comes after it, so it would
            // take every press on the button if it caught the pointer.
            DecorImage.RaycastTarget = false;
        }

        public UiFixture Ui { get; } = new();

        public List<string> Log { get; } = new();

        public RectElement Surface { get; }

        public PointerRecorder SurfaceRecorder { get; }

        public RectElement Panel { get; }

        public CanvasGroup Group { get; }

        public RectElement ButtonElement { get; }

        public Button Button { get; }

        public RectElement Decor { get; }

        public Image DecorImage { get; }
    }

    // The setup changes the menu; the expected names are the hit element and what the log holds after a tap on the button.
    public static TheoryData<string, string, string> HitCases => new()
    {
        { "as built", "button", "button:click" },
        { "button inactive", "surface", "surface:down" },
        { "button component disabled, image still catches", "button", "" },
        { "element disabled", "surface", "surface:down" },
        { "panel lets the pointer through", "surface", "surface:down" },
        { "panel refuses input", "button", "" },
        { "button not interactable", "button", "" },
        { "decoration catches the pointer", "decor", "" },
    };

    /// <summary>
    /// The cases separate two ways of switching a button off. Taking its element out, or letting
    /// the panel pass the pointer through, hands the press to the surface behind. Refusing input on
    /// the button or its panel leaves the button as the target but silent, so the press does not
    /// leak to what lies below.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitCases))]
    public void APressGoesToTheTopmostElementThatCatchesIt(string setup, string expectedTarget, string expectedLog)
    {
        var m = new Menu();
        // "as built" matches no case and so tests the menu unchanged.
        switch (setup)
        {
            case "button inactive": m.ButtonElement.GameObject.SetActive(false); break;
            case "button component disabled, image still catches": m.Button.Enabled = false; break;
            case "element disabled": m.ButtonElement.Enabled = false; break;
            case "panel lets the pointer through": m.Group.BlocksRaycasts = false; break;
            case "panel refuses input": m.Group.Interactable = false; break;
            case "button not interactable": m.Button.Interactable = false; break;
            case "decoration catches the pointer": m.DecorImage.RaycastTarget = true; break;
        }

        // HitTest is asked before the tap, so the plain query and the target of a real press are
        // checked against the same name.
        Assert.Equal(expectedTarget, m.Ui.Ui.HitTest(OnButton)?.Name);
        m.Ui.Tap(OnButton);

        Assert.Equal(expectedTarget, m.Ui.Ui.PointerDownTarget?.Name);
        Assert.Equal(expectedLog, string.Join(",", m.Log));
    }

    [Fact]
    public void PointerDownTargetLastsOneStepAndAPressBesideTheButtonsReachesTheSurface()
    {
        var m = new Menu();
        m.Ui.Down(OffButton);
        Assert.Same(m.Surface, m.Ui.Ui.PointerDownTarget);
        // The comparison is by value: current position, press position and pressed element must
        // all match, and Single also fails on a second event.
        Assert.Equal(new PointerEventData(OffButton, OffButton, m.Surface), Assert.Single(m.SurfaceRecorder.Events));

        // Down has already run the step in which the target is set, so one more step is enough to
        // clear it.
        m.Ui.Step();
        Assert.Null(m.Ui.Ui.PointerDownTarget);
        m.Ui.Up(OffButton);
        Assert.Equal(["surface:down"], m.Log);
    }

    /// <summary>
    /// Each path is a list of x, y pairs: the first is the press, the last the release, and those
    /// between are moves. The last case leaves the button and returns to it, at 650, 370, and still
    /// clicks, because only the two ends count.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 640, 360, 640, 360 }, true)]
    [InlineData(new float[] { 640, 360, 100, 600 }, false)]
    [InlineData(new float[] { 100, 600, 640, 360 }, false)]
    [InlineData(new float[] { 640, 360, 100, 600, 650, 370 }, true)]
    public void AClickNeedsTheDownAndTheUpOnTheSameElement(float[] path, bool clicks)
    {
        var m = new Menu();
        var pressedSeen = false;
        m.Ui.Down(new Vector2(path[0], path[1]));
        pressedSeen |= m.Button.IsPressed;
        // The loop stops before the last pair, which is left for the release; a path of two points
        // makes no move at all.
        for (var i = 2; i < path.Length - 2; i += 2)
        {
            m.Ui.Move(new Vector2(path[i], path[i + 1]));
        }

        m.Ui.Up(new Vector2(path[^2], path[^1]));

        Assert.Equal(clicks, m.Log.Contains("button:click"));
        Assert.Equal(path[0] == 640, pressedSeen);
        Assert.False(m.Button.IsPressed);
    }

    /// <summary>
    /// The threshold is 10 and counts as reached at exactly 10: 9.9 still clicks, 10 drags.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(80f, true)]
    public void MovingPastTheDragThresholdStartsADragOfTheAreaAboveAndCancelsTheClick(float distance, bool drags)
    {
        var m = new Menu();
        // The button sits inside the panel, so a recorder here hears a press that lands on the
        // button and takes over the drag that starts from it.
        var area = m.Panel.GameObject.AddComponent<PointerRecorder>();
        area.Log = m.Log;
        var press = OnButton;
        var moved = press + new Vector2(distance, 0);

        m.Ui.Down(press);
        m.Ui.Move(moved);
        Assert.Equal(drags, m.Ui.Ui.IsDragging);
        m.Ui.Up(moved);

        if (drags)
        {
            Assert.Equal(["panel:down", "panel:begin", "panel:drag", "panel:end"], m.Log);
            Assert.All(area.Events, e => Assert.Equal(press, e.PressPosition));
            // The first event is the down, which still has the press position, so it is left out.
            Assert.All(area.Events.Skip(1), e => Assert.Equal(moved, e.Position));
            Assert.All(area.Events, e => Assert.Same(m.ButtonElement, e.PressTarget));
        }
        else
        {
            Assert.Equal(["panel:down", "button:click"], m.Log);
        }
    }

    [Fact]
    public void EveryMoveOfADragIsReportedWithTheCurrentAndThePressPositions()
    {
        var m = new Menu();
        var area = m.Panel.GameObject.AddComponent<PointerRecorder>();
        area.Log = m.Log;

        // This point is beside the button, and with the recorder attached the panel takes the
        // press itself: the expected log has no entry from the surface.
        m.Ui.Down(new Vector2(300, 200));
        m.Ui.Move(new Vector2(320, 200));
        m.Ui.Step();
        m.Ui.Move(new Vector2(250, 210));
        m.Ui.Up(new Vector2(240, 210));

        // The move to 320 gives both begin and drag, and the empty step after it gives nothing.
        // The release at 240 is a new position, so it reports one last drag before the end.
        Assert.Equal(["panel:down", "panel:begin", "panel:drag", "panel:drag", "panel:drag", "panel:end"], m.Log);
        Assert.Equal(
            [300f, 320f, 320f, 250f, 240f, 240f],
            area.Events.Select(e => e.Position.X));
        Assert.All(area.Events, e => Assert.Equal(new Vector2(300, 200), e.PressPosition));
    }

    [Fact]
    public void SwitchingPointerInputOffEndsADragAndIgnoresThePointerUntilItIsBackOn()
    {
        var m = new Menu();
        var area = m.Panel.GameObject.AddComponent<PointerRecorder>();
        area.Log = m.Log;
        m.Ui.Down(OnButton);
        m.Ui.Move(OnButton + new Vector2(50, 0));

        m.Ui.Ui.PointerInputEnabled = false;
        m.Ui.Move(OnButton + new Vector2(60, 0));
        m.Ui.Up(OnButton);
        m.Ui.Tap(OnButton);
        Assert.Null(m.Ui.Ui.PointerDownTarget);
        // The drag gets its end although no release was accepted, and the later move, release and
        // tap leave no trace.
        Assert.Equal(["panel:down", "panel:begin", "panel:drag", "panel:end"], m.Log);
        Assert.False(m.Ui.Ui.IsPressing);

        m.Ui.Ui.PointerInputEnabled = true;
        m.Ui.Tap(OnButton);
        Assert.Equal("button:click", m.Log[^1]);
    }

    [Fact]
    public void AHandlerDeactivatedDuringThePressHearsNothingMore()
    {
        var m = new Menu();
        var area = m.Panel.GameObject.AddComponent<PointerRecorder>();
        area.Log = m.Log;
        m.Ui.Down(OnButton);
        m.Ui.Move(OnButton + new Vector2(50, 0));
        // Deactivating the panel in mid-drag also drops the closing event, so a handler cannot
        // count on an end for every begin.
        m.Panel.GameObject.SetActive(false);
        m.Ui.Move(OnButton + new Vector2(80, 0));
        m.Ui.Up(OnButton);

        Assert.Equal(["panel:down", "panel:begin", "panel:drag"], m.Log);
    }

    [Fact]
    public void AHigherSortingOrderPutsACanvasOnTopWhateverTheOrderOfEnabling()
    {
        var m = new Menu();
        var overlayObject = new GameObject(m.Ui.Scene, "overlay canvas");
        var overlay = overlayObject.AddComponent<Canvas>();
        var blocker = m.Ui.Full(overlayObject, "blocker");
        blocker.RaycastTarget = true;

        // The overlay was enabled after the menu's canvas, yet −1 puts it underneath, so sorting
        // order outranks enabling order.
        overlay.SortingOrder = -1;
        Assert.Same(m.ButtonElement, m.Ui.Ui.HitTest(OnButton));
        overlay.SortingOrder = 1;
        Assert.Same(blocker, m.Ui.Ui.HitTest(OnButton));
        // Canvases are listed from bottom to top.
        Assert.Equal([m.Ui.Canvas, overlay], m.Ui.Ui.Canvases);

        overlayObject.SetActive(false);
        Assert.Same(m.ButtonElement, m.Ui.Ui.HitTest(OnButton));
    }
}
