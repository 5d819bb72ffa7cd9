using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services;

/// <summary>
/// The panel of one overlay screen, centred on the design screen, with the few widgets the platform's screens are made
/// of. Positions are in pixels from the panel's top-left corner, y down.
/// </summary>
public sealed class OverlayPanel
{
    /// <summary>The panel's colour.</summary>
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.13f, 0.97f);

    /// <summary>An item's colour.</summary>
    public static readonly Color ItemColor = new(0.18f, 0.2f, 0.28f, 1f);

    /// <summary>The focused item's colour.</summary>
    public static readonly Color FocusColor = new(0.27f, 0.5f, 0.92f, 1f);

    /// <summary>Plain text.</summary>
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.98f, 1f);

    /// <summary>Quieter text: hints and details.</summary>
    public static readonly Color DimTextColor = new(0.62f, 0.66f, 0.76f, 1f);

    /// <summary>A refusal or a failure.</summary>
    public static readonly Color ErrorColor = new(1f, 0.5f, 0.45f, 1f);

    private readonly List<OverlayItem> items = new();

    internal OverlayPanel(GameObject root, Vector2 size)
    {
        Root = root;
        Size = size;
    }

    /// <summary>The panel's object; everything of the screen lies under it.</summary>
    public GameObject Root { get; }

    /// <summary>The panel's size.</summary>
    public Vector2 Size { get; }

    /// <summary>The focusable items, in focus order.</summary>
    public IReadOnlyList<OverlayItem> Items => items;

    /// <summary>Adds a line of text.</summary>
    public Text Label(GameObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new GameObject(Root.Scene, "Label", parent);
        obj.AddComponent<RectElement>().Place(Vector2.Zero, position, size);
        var label = obj.AddComponent<Text>();
        label.Value = text;
        Localization.ApplyFont(label);
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Adds a plain box (a row's background, a divider).</summary>
    public Image Box(GameObject parent, Vector2 position, Vector2 size, Color color)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new GameObject(Root.Scene, "Box", parent);
        obj.AddComponent<RectElement>().Place(Vector2.Zero, position, size);
        var image = obj.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRectangle;
        image.Roundness = 0.25f;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Adds a button that the pointer, Enter and the gamepad press; it joins the focus order.</summary>
    public OverlayItem Button(GameObject parent, string text, Vector2 position, Vector2 size, Action press, TextAlignment alignment = TextAlignment.Center)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(press);
        var obj = new GameObject(Root.Scene, "Button " + text, parent);
        obj.AddComponent<RectElement>().Place(Vector2.Zero, position, size);
        var image = obj.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRectangle;
        image.Roundness = 0.35f;
        image.Color = ItemColor;
        var button = obj.AddComponent<Engine.Button>();

        var labelObject = new GameObject(Root.Scene, "Label", obj);
        var rect = labelObject.AddComponent<RectElement>();
        rect.Stretch();
        rect.SizeDelta = new Vector2(-24f, 0f);
        var label = labelObject.AddComponent<Text>();
        label.Value = text;
        Localization.ApplyFont(label);
        label.FontSize = MathF.Min(26f, size.Y * 0.55f);
        label.Color = TextColor;
        label.Alignment = alignment;

        var item = new OverlayItem(obj, image, label, button, press);
        button.Click += () => OnClick(item);

        // Focus goes in reading order, whenever an item was added (a list that loads late goes before the buttons below it).
        var place = PlaceInPanel(obj);
        var at = items.Count;
        while (at > 0 && IsAfter(PlaceInPanel(items[at - 1].Root), place))
        {
            at--;
        }

        items.Insert(at, item);
        return item;
    }

    /// <summary>Adds a one-line text field that typed text goes to while it has the focus; Enter in it submits.</summary>
    public OverlayItem Field(GameObject parent, Vector2 position, Vector2 size, int limit, string placeholder, Action submit)
    {
        var item = Button(parent, "", position, size, submit, TextAlignment.Left);
        item.Root.Name = "Text Field";
        item.Field = new System.Text.StringBuilder();
        item.FieldLimit = limit;
        item.Placeholder = placeholder;
        item.Background.Color = new Color(0.04f, 0.05f, 0.08f, 1f);
        return item;
    }

    // A click on a field only gives it the focus; a click on a button presses it.
    private void OnClick(OverlayItem item)
    {
        Focused?.Invoke(this, item);
        if (item.Field is null)
        {
            item.Press();
        }
    }

    /// <summary>Makes an empty group to fill later (a list that loads), placed in the panel.</summary>
    public GameObject Group(string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(Root.Scene, name, Root);
        obj.AddComponent<RectElement>().Place(Vector2.Zero, position, size);
        return obj;
    }

    /// <summary>Removes everything in a group, and its items from the focus order.</summary>
    public void Clear(GameObject group)
    {
        ArgumentNullException.ThrowIfNull(group);
        items.RemoveAll(i => IsUnder(i.Root, group));
        foreach (var child in group.Children.ToArray())
        {
            child.SetActive(false);
            Root.Scene.Destroy(child);
        }
    }

    private static bool IsAfter(Vector2 a, Vector2 b) => a.Y > b.Y || (a.Y == b.Y && a.X > b.X);

    private Vector2 PlaceInPanel(GameObject o)
    {
        var place = Vector2.Zero;
        for (var p = o; p is not null && p != Root; p = p.Parent)
        {
            if (p.GetComponent<RectElement>() is { } rect)
            {
                place += rect.AnchoredPosition;
            }
        }

        return place;
    }

    private static bool IsUnder(GameObject o, GameObject group)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == group)
            {
                return true;
            }
        }

        return false;
    }

    internal Action<OverlayPanel, OverlayItem>? Focused { get; set; }
}
