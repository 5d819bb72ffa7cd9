using System.Numerics;
using System.Runtime.InteropServices;

namespace Flipside.Engine;

/// <summary>
/// The interface layer of a scene: its canvases, pointer hit-testing and the pointer notifications, in one place.
/// Each step, before any per-step call, it turns the step's pointer input into notifications:
/// <list type="bullet">
/// <item>the press goes to the topmost element under the pointer that catches it (see <see cref="HitTest"/>), recorded in
/// <see cref="PointerDownTarget"/>; the nearest <see cref="IPointerDownHandler"/> on it or its ancestors is told;</item>
/// <item>moving a held pointer <see cref="DragThreshold"/> pixels or more from the press begins a drag of the nearest
/// <see cref="IDragHandler"/> above the pressed element, which then hears every move and the end; a drag cancels the click;</item>
/// <item>releasing on the element whose <see cref="IPointerClickHandler"/> took the press, without a drag, clicks it.</item>
/// </list>
/// Handlers are told only while enabled, active and inside groups that accept input; a press on an element in a
/// non-interactable group is caught (it reaches nothing below) but tells nobody. All positions are screen interface pixels.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<VisibleElement> visible = new();
    private bool canvasOrderDirty;
    private Vector2 screenSize = Canvas.DesignSize;
    private int canvasSequence;

    private bool pressing;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private RectElement? pressTarget;
    private Component? clickHandler;
    private Component? dragHandler;
    private Button? pressedButton;

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>When false, no pointer input reaches any element; switching it off ends a press or drag in progress at the next step.</summary>
    public bool PointerInputEnabled { get; set; } = true;

    /// <summary>
    /// The screen in interface pixels. A landscape window shows the design height (720) at the window's shape, but
    /// never narrower than <see cref="MinimumScreenWidth"/> (taller instead), so a canvas that fills it reaches every
    /// edge of any window and a squarish window does not shrink the interface to the design width. A portrait window
    /// (see <see cref="PortraitAspect"/>) shows <see cref="PortraitScreenWidth"/> across at its shape: the world is a
    /// strip across the middle and the screens lay out in portrait. The host sets it each frame; headless it stays the
    /// design size.
    /// </summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!(value.X >= 1f && value.Y >= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The interface screen needs a positive size.");
            }

            screenSize = value;
        }
    }

    /// <summary>
    /// The narrowest landscape interface screen, in interface pixels: the design width, which every landscape layout
    /// fits (the main menu's carousel, ranking and corners need all of it).
    /// </summary>
    public const float MinimumScreenWidth = Canvas.DesignWidth;

    /// <summary>The width of a portrait interface screen, in interface pixels: the design height turned on its side.</summary>
    public const float PortraitScreenWidth = Canvas.DesignHeight;

    /// <summary>
    /// Windows whose width ÷ height is at most this (a phone held upright, 3:5 or narrower) are portrait: the bands
    /// above and below the world's strip are then tall enough to hold the screens' parts. A squarer window keeps the
    /// landscape layout, which it fits whole.
    /// </summary>
    public const float PortraitAspect = 0.6f;

    /// <summary>Whether the screen is portrait: the screens use their portrait layouts (<see cref="RectElement.PortraitPlacement"/>).</summary>
    public bool IsPortrait => screenSize.X < MinimumScreenWidth;

    /// <summary>
    /// Where the world's picture lies on the screen, in interface pixels: the design shape fitted to the screen and
    /// centred, as the host draws it (a strip across the middle of a portrait screen).
    /// </summary>
    public Rect WorldRect => WorldRectFor(screenSize);

    /// <summary>The interface screen for a window of a shape (see <see cref="ScreenSize"/>).</summary>
    public static Vector2 ScreenSizeFor(float windowWidth, float windowHeight)
    {
        var design = Canvas.DesignSize;
        if (!(windowWidth > 0f && windowHeight > 0f))
        {
            return design;
        }

        var aspect = windowWidth / windowHeight;
        if (aspect <= PortraitAspect)
        {
            return new Vector2(PortraitScreenWidth, PortraitScreenWidth / aspect);
        }

        var width = design.Y * aspect;
        return width >= MinimumScreenWidth ? new Vector2(width, design.Y) : new Vector2(MinimumScreenWidth, MinimumScreenWidth / aspect);
    }

    /// <summary>Where the world's picture lies on an interface screen of a size (see <see cref="WorldRect"/>).</summary>
    public static Rect WorldRectFor(Vector2 screen)
    {
        var design = Canvas.DesignSize;
        var scale = MathF.Min(screen.X / design.X, screen.Y / design.Y);
        var size = design * scale;
        return new Rect((screen.X - size.X) * 0.5f, (screen.Y - size.Y) * 0.5f, size.X, size.Y);
    }

    /// <summary>How far in interface pixels a held pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element that the pointer went down on in this step (the topmost one catching it), or null.</summary>
    public RectElement? PointerDownTarget { get; private set; }

    /// <summary>Whether a press that the interface took is held.</summary>
    public bool IsPressing => pressing;

    /// <summary>Whether a drag is in progress.</summary>
    public bool IsDragging => dragging;

    /// <summary>The host's font metrics; until the host sets them, an estimate of half the font size per glyph.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>The enabled canvases in draw order (a canvas inside another is drawn as part of it).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>
    /// The topmost element under a screen point that catches the pointer, or null. An element catches it when it is
    /// enabled on an active object, lies in no group that lets the pointer through, and is a hit area
    /// (<see cref="RectElement.RaycastTarget"/>), carries an enabled image that is one, or carries an enabled pointer handler.
    /// </summary>
    public RectElement? HitTest(Vector2 screenPosition)
    {
        SortCanvases();
        RectElement? best = null;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!IsRootCanvas(canvas))
            {
                continue;
            }

            var point = screenPosition + canvas.ViewOrigin;
            HitTree(canvas.GameObject, canvas.ParentFrame(), point, ref best);
        }

        return best;
    }

    /// <summary>
    /// Lays out every canvas and returns the elements with something to draw (an image or a text), in draw order.
    /// The span is valid until the next call; building it allocates nothing once the list has grown.
    /// </summary>
    public ReadOnlySpan<VisibleElement> CollectVisible()
    {
        SortCanvases();
        visible.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (IsRootCanvas(canvas))
            {
                CollectTree(canvas.GameObject, canvas.ParentFrame(), 1f, true, canvas.ViewOrigin);
            }
        }

        return CollectionsMarshal.AsSpan(visible);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas))
        {
            return;
        }

        canvas.EnableSequence = canvasSequence++;
        canvases.Add(canvas);
        canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => canvasOrderDirty = true;

    internal void ProcessInput()
    {
        PointerDownTarget = null;
        var input = scene.Input;
        var position = input.PointerPosition;
        if (!PointerInputEnabled)
        {
            if (pressing)
            {
                Release(position, allowClick: false);
            }

            return;
        }

        if (input.PointerDown)
        {
            if (pressing)
            {
                // The release of the earlier press was never reported; let it go without a click.
                Release(lastPosition, allowClick: false);
            }

            Press(position);
        }
        else if (pressing && position != lastPosition)
        {
            Move(position);
        }

        if (input.PointerUp && pressing)
        {
            if (position != lastPosition)
            {
                Move(position);
            }

            Release(position, allowClick: true);
        }
    }

    private void Press(Vector2 position)
    {
        pressing = true;
        dragging = false;
        pressPosition = position;
        lastPosition = position;
        var target = HitTest(position);
        pressTarget = target;
        PointerDownTarget = target;
        clickHandler = null;
        dragHandler = null;
        if (target is null)
        {
            return;
        }

        var down = FindHandler<IPointerDownHandler>(target);
        clickHandler = FindHandler<IPointerClickHandler>(target);
        dragHandler = FindHandler<IDragHandler>(target);
        if (clickHandler is Button button)
        {
            pressedButton = button;
            button.IsPressed = true;
        }

        var e = new PointerEventData(position, position, target);
        if (down is not null)
        {
            ((IPointerDownHandler)down).OnPointerDown(in e);
        }
    }

    private void Move(Vector2 position)
    {
        lastPosition = position;
        if (dragHandler is null || !AcceptsInput(dragHandler))
        {
            return;
        }

        var e = new PointerEventData(position, pressPosition, pressTarget);
        if (!dragging)
        {
            if (Vector2.Distance(position, pressPosition) < DragThreshold)
            {
                return;
            }

            dragging = true;
            clickHandler = null;
            ReleaseButton();
            if (dragHandler is IBeginDragHandler begin)
            {
                begin.OnBeginDrag(in e);
            }
        }

        if (dragHandler is { } d && AcceptsInput(d))
        {
            ((IDragHandler)d).OnDrag(in e);
        }
    }

    private void Release(Vector2 position, bool allowClick)
    {
        var e = new PointerEventData(position, pressPosition, pressTarget);
        var wasDragging = dragging;
        var drag = dragHandler;
        var click = clickHandler;
        pressing = false;
        dragging = false;
        pressTarget = null;
        clickHandler = null;
        dragHandler = null;
        ReleaseButton();

        if (wasDragging && drag is IEndDragHandler end && AcceptsInput(drag))
        {
            end.OnEndDrag(in e);
        }

        if (allowClick && !wasDragging && click is not null && AcceptsInput(click)
            && HitTest(position) is { } upTarget && FindHandler<IPointerClickHandler>(upTarget) == click)
        {
            ((IPointerClickHandler)click).OnPointerClick(in e);
        }
    }

    private void ReleaseButton()
    {
        if (pressedButton is not null)
        {
            pressedButton.IsPressed = false;
            pressedButton = null;
        }
    }

    private static bool AcceptsInput(Component handler) =>
        handler.IsActiveAndEnabled && CanvasGroup.AllowsInput(handler.GameObject);

    // The nearest enabled handler on the element's object or its ancestors; none when that one's group refuses input.
    private static Component? FindHandler<T>(RectElement target) where T : class
    {
        for (var o = target.GameObject; o is not null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return CanvasGroup.AllowsInput(o) ? c : null;
                }
            }
        }

        return null;
    }

    private static void HitTree(GameObject o, in UiFrame parentFrame, Vector2 point, ref RectElement? best)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var list = o.ComponentList;
        RectElement? element = null;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case { IsDestroyed: true }:
                    break;
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    // The pointer passes through this group and everything inside it.
                    return;
                case RectElement e when element is null:
                    element = e;
                    break;
            }
        }

        var frame = parentFrame;
        if (element is not null)
        {
            frame = element.Layout(parentFrame);
            if (element.Enabled && frame.Rect.Contains(point) && CatchesPointer(element))
            {
                best = element;
            }
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            HitTree(children[i], frame, point, ref best);
        }
    }

    private static bool CatchesPointer(RectElement element)
    {
        if (element.RaycastTarget)
        {
            return true;
        }

        var list = element.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            if (c is Image image ? image.RaycastTarget : c is IPointerDownHandler or IPointerClickHandler or IBeginDragHandler or IDragHandler or IEndDragHandler)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectTree(GameObject o, in UiFrame parentFrame, float alpha, bool interactable, Vector2 viewOrigin)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var list = o.ComponentList;
        RectElement? element = null;
        Image? image = null;
        Text? text = null;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case { IsDestroyed: true }:
                    break;
                case CanvasGroup { Enabled: true } g:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    break;
                case RectElement e when element is null:
                    element = e;
                    break;
                case Image { Enabled: true } img when image is null:
                    image = img;
                    break;
                case Text { Enabled: true } t when text is null && t.Value.Length > 0:
                    text = t;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        var frame = parentFrame;
        if (element is not null)
        {
            frame = element.Layout(parentFrame);
            if (element.Enabled && (image is not null || text is not null))
            {
                visible.Add(new VisibleElement(element, frame.Rect.Offset(-viewOrigin), alpha, interactable, image, text, frame.TextScale));
            }
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i], frame, alpha, interactable, viewOrigin);
        }
    }

    private static bool IsRootCanvas(Canvas canvas)
    {
        for (var o = canvas.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    private void SortCanvases()
    {
        if (!canvasOrderDirty)
        {
            return;
        }

        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }

        canvasOrderDirty = false;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.EnableSequence.CompareTo(b.EnableSequence);
    }
}
