using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services;

/// <summary>
/// The platform's layer over the game: a canvas above every canvas of the game on which the platform draws its own
/// screens (a stack: the top one has the input) and its short notices. While a screen is open, a dimmed backdrop
/// catches every press, and the keyboard is captured so the game sees no keys; the capture is let go one step after the
/// last screen closes, so the key that closed it does not reach the game as well. Anyone may open a screen on it — the
/// rewarded-video clip uses it too.
/// </summary>
public sealed class PlatformOverlay : Component
{
    /// <summary>The overlay's canvas order: above the game's interface.</summary>
    public const int SortingOrder = 1000;

    /// <summary>How long a notice stays, in seconds.</summary>
    public const float NoticeSeconds = 3.5f;

    private readonly List<(OverlayScreen Screen, long OpenedFrame)> screens = new();
    private readonly Queue<(string Title, string Detail)> notices = new();
    private GameObject? backdrop;
    private GameObject? noticeObject;
    private Text? noticeTitle;
    private Text? noticeDetail;
    private float noticeLeft;
    private bool releaseCapture;
    private OverlayItem? focus;
    private float caretClock;

    /// <summary>The open screens, bottom first.</summary>
    public int ScreenCount => screens.Count;

    /// <summary>The top screen, or null.</summary>
    public OverlayScreen? Top => screens.Count == 0 ? null : screens[^1].Screen;

    /// <summary>The item with the focus on the top screen, or null.</summary>
    public OverlayItem? Focus => focus;

    /// <summary>The notice on show, or null.</summary>
    public string? NoticeShown => noticeObject is { ActiveSelf: true } ? noticeTitle?.Value : null;

    /// <summary>Builds the overlay's object, canvas, backdrop and notice box in a scene.</summary>
    public static PlatformOverlay Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject(scene, "Platform Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        return root.AddComponent<PlatformOverlay>();
    }

    /// <summary>Opens a screen on top; it takes the keyboard and the pointer until it closes.</summary>
    public void Open(OverlayScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.Overlay is not null)
        {
            throw new InvalidOperationException("That screen is already open.");
        }

        EnsureBackdrop();
        backdrop!.SetActive(true);

        // A screen wider than a portrait screen is shown whole, scaled down to the width with a margin.
        GetComponent<Canvas>()!.MinimumContentSize = new Vector2(screen.Size.X + 40f, 0f);

        // Only the top screen is shown and takes the pointer.
        Top?.Panel?.Root.SetActive(false);
        var root = new GameObject(Scene, screen.GetType().Name, GameObject);
        root.AddComponent<RectElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, screen.Size);
        var image = root.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRectangle;
        image.Roundness = 0.06f;
        image.Color = OverlayPanel.PanelColor;
        var panel = new OverlayPanel(root, screen.Size) { Focused = (p, item) => SetFocus(item) };
        screen.Overlay = this;
        screen.Panel = panel;
        screens.Add((screen, Scene.Time.FrameCount));
        Scene.Input.KeyboardCaptured = true;
        releaseCapture = false;
        screen.Build(panel);
        focus = null;
        FocusFirst();

        // The notice stays above every screen.
        noticeObject?.SetParent(null);
        noticeObject?.SetParent(GameObject, worldPositionStays: false);
    }

    /// <summary>Closes a screen (nothing when it is not open).</summary>
    public void Close(OverlayScreen screen)
    {
        var index = screens.FindIndex(s => s.Screen == screen);
        if (index < 0)
        {
            return;
        }

        screens.RemoveAt(index);
        if (screen.Panel is { } panel)
        {
            panel.Root.SetActive(false);
            Scene.Destroy(panel.Root);
        }

        screen.Overlay = null;
        focus = null;
        if (screens.Count == 0)
        {
            backdrop?.SetActive(false);
            releaseCapture = true;
        }
        else
        {
            Top?.Panel?.Root.SetActive(true);
            FocusFirst();
        }
    }

    /// <summary>Shows a short notice at the top of the screen, after the ones already waiting.</summary>
    public void Notify(string title, string detail)
    {
        ArgumentNullException.ThrowIfNull(title);
        notices.Enqueue((title, detail ?? ""));
        if (noticeLeft <= 0f)
        {
            ShowNextNotice();
        }
    }

    /// <summary>Moves the focus to an item of the top screen.</summary>
    public void SetFocus(OverlayItem? item)
    {
        if (focus is { } old)
        {
            old.Background.Color = old.Field is null ? OverlayPanel.ItemColor : new Color(0.04f, 0.05f, 0.08f, 1f);
            RefreshField(old, caret: false);
        }

        focus = item;
        if (item is not null)
        {
            item.Background.Color = item.Field is null ? OverlayPanel.FocusColor : new Color(0.1f, 0.16f, 0.3f, 1f);
            caretClock = 0f;
            RefreshField(item, caret: true);
        }
    }

    /// <summary>Gives the first item of the top screen the focus.</summary>
    public void FocusFirst()
    {
        var items = Top?.Panel?.Items;
        SetFocus(items is { Count: > 0 } ? items[0] : null);
    }

    /// <summary>Shows a field's text (or its placeholder), with the caret while it has the focus.</summary>
    public static void RefreshField(OverlayItem item, bool caret)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Field is not { } field)
        {
            return;
        }

        if (field.Length == 0 && !caret)
        {
            item.Label.Value = item.Placeholder;
            item.Label.Color = OverlayPanel.DimTextColor;
            return;
        }

        item.Label.Value = caret ? field + "|" : field.ToString();
        item.Label.Color = OverlayPanel.TextColor;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Scene.Input;
        var dt = Scene.Time.DeltaTime;
        TickNotice(dt);
        if (releaseCapture)
        {
            releaseCapture = false;
            if (screens.Count == 0)
            {
                input.KeyboardCaptured = false;
            }
        }

        if (screens.Count == 0)
        {
            return;
        }

        var (screen, opened) = screens[^1];
        screen.Tick(dt);
        if (!ReferenceEquals(Top, screen) || Scene.Time.FrameCount <= opened)
        {
            // The press that opened the screen belongs to what was under it.
            return;
        }

        if (input.GetCapturedKeyDown(Key.Escape))
        {
            screen.Cancel();
            return;
        }

        if (screen.HandleKeys(input))
        {
            return;
        }

        // A gamepad has no letters: A on a text field brings up the keyboard drawn on the screen.
        if (focus is { Field: not null } typing && input.GetCapturedKeyDown(Key.PadA))
        {
            Open(new OnScreenKeyboard(typing));
            return;
        }

        HandleField(input);
        if (input.GetCapturedKeyDown(Key.Down) || input.GetCapturedKeyDown(Key.Right) || input.GetCapturedKeyDown(Key.Tab))
        {
            MoveFocus(+1);
        }
        else if (input.GetCapturedKeyDown(Key.Up) || input.GetCapturedKeyDown(Key.Left))
        {
            MoveFocus(-1);
        }
        else if (focus is { } item && (input.GetCapturedKeyDown(Key.Enter) || (item.Field is null && input.GetCapturedKeyDown(Key.Space))))
        {
            item.Press();
        }
    }

    private void HandleField(InputState input)
    {
        if (focus is not { Field: { } field } item)
        {
            return;
        }

        var changed = false;
        foreach (var c in input.CapturedText)
        {
            if (field.Length < item.FieldLimit)
            {
                field.Append(c);
                changed = true;
            }
        }

        if (input.GetCapturedKeyDown(Key.Backspace) && field.Length > 0)
        {
            // Take off a whole surrogate pair, never half of one.
            var cut = field.Length >= 2 && char.IsLowSurrogate(field[^1]) && char.IsHighSurrogate(field[^2]) ? 2 : 1;
            field.Length -= cut;
            changed = true;
        }

        caretClock += Scene.Time.DeltaTime;
        if (changed)
        {
            caretClock = 0f;
        }

        // The caret blinks: on for half a second, off for half a second.
        RefreshField(item, caret: caretClock % 1f < 0.5f);
    }

    private void MoveFocus(int direction)
    {
        var items = Top?.Panel?.Items;
        if (items is not { Count: > 0 })
        {
            return;
        }

        var index = focus is null ? -1 : IndexOf(items, focus);
        var next = index < 0 ? 0 : (index + direction + items.Count) % items.Count;
        SetFocus(items[next]);
    }

    private static int IndexOf(IReadOnlyList<OverlayItem> items, OverlayItem item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] == item)
            {
                return i;
            }
        }

        return -1;
    }

    private void EnsureBackdrop()
    {
        if (backdrop is not null)
        {
            return;
        }

        backdrop = new GameObject(Scene, "Backdrop", GameObject);
        backdrop.AddComponent<RectElement>().Stretch();
        var image = backdrop.AddComponent<Image>();
        image.Color = new Color(0.01f, 0.01f, 0.03f, 0.72f);
        image.RaycastTarget = true;
        image.IsDim = true;
        backdrop.SetActive(false);
    }

    private void TickNotice(float dt)
    {
        if (noticeLeft <= 0f)
        {
            return;
        }

        noticeLeft -= dt;
        if (noticeLeft <= 0f)
        {
            noticeObject!.SetActive(false);
            ShowNextNotice();
        }
    }

    private void ShowNextNotice()
    {
        if (!notices.TryDequeue(out var notice))
        {
            return;
        }

        if (noticeObject is null)
        {
            noticeObject = new GameObject(Scene, "Notice", GameObject);
            // Top right, under the corner button: clear of the run's distance and soul count at the top.
            noticeObject.AddComponent<RectElement>().Place(new Vector2(1f, 0f), new Vector2(-20f, 108f), new Vector2(420f, 76f));
            var image = noticeObject.AddComponent<Image>();
            image.Shape = SpriteShape.RoundedRectangle;
            image.Roundness = 0.3f;
            image.Color = new Color(0.1f, 0.12f, 0.18f, 0.95f);
            image.RaycastTarget = false;
            noticeTitle = NoticeLine(new Vector2(0f, 10f), 24f, OverlayPanel.TextColor);
            noticeDetail = NoticeLine(new Vector2(0f, 40f), 21f, OverlayPanel.DimTextColor);
        }

        noticeTitle!.Value = notice.Title;
        noticeDetail!.Value = notice.Detail;

        // The lines outlive a change of language; each notice is drawn in the font of the language it is in.
        Localization.ApplyFont(noticeTitle);
        Localization.ApplyFont(noticeDetail);
        noticeObject.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    private Text NoticeLine(Vector2 position, float size, Color color)
    {
        var obj = new GameObject(Scene, "Line", noticeObject);
        obj.AddComponent<RectElement>().Place(new Vector2(0.5f, 0f), position, new Vector2(396f, size + 4f));
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        return text;
    }
}
