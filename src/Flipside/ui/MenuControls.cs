using System.Globalization;
using System.Numerics;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The controls of the menu screens, built from the interface kit: labelled volume sliders and on/off rows that work
/// with the pointer (press or drag), the keyboard and the gamepad (left and right change the value by one step), section
/// headings, and the placing of the side screens beside the main menu.
/// </summary>
public static class MenuControls
{
    /// <summary>The lowest and highest volume a slider sets; the stored default is the highest.</summary>
    public const float VolumeMin = 0f;

    /// <summary>Width of a control row.</summary>
    public const float RowWidth = 380f;

    /// <summary>Height of a control row.</summary>
    public const float RowHeight = 56f;

    /// <summary>
    /// Lays a screen out one interface screen or more to the right of the main menu (1: the options, 2: the screens
    /// reached from them). Its x is then its own width times the count, whatever the window's shape.
    /// </summary>
    public static void PlaceBeside(RectElement panel, int screens)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.AnchorMin = new Vector2(screens, 0f);
        panel.AnchorMax = new Vector2(screens + 1, 1f);
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = Vector2.Zero;
    }

    /// <summary>Fill of the menu screens' cards: nearly opaque, a shade lighter than the tint behind them.</summary>
    public static readonly Color MenuCardColor = new(0.06f, 0.045f, 0.13f, 0.94f);

    /// <summary>Screens beside the main menu, the main menu not counted.</summary>
    public const int SideScreens = 2;

    /// <summary>Stretches an element over the main menu and every side screen (a tint, the click blocker).</summary>
    public static void SpanAllScreens(RectElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = new Vector2(SideScreens + 1, 1f);
        element.AnchoredPosition = Vector2.Zero;
        element.SizeDelta = Vector2.Zero;
    }

    /// <summary>A card of a menu screen: the kit's card, filled so that the world behind does not show through the texts.</summary>
    public static GameObject Card(InterfaceKit kit, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float roundness)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var card = kit.Card(parent, name, anchor, position, size, roundness);
        card.Color = MenuCardColor;
        return card.GameObject;
    }

    /// <summary>A screen's title at the top centre, in the heading font.</summary>
    public static Text Title(InterfaceKit kit, GameObject parent, string term)
    {
        ArgumentNullException.ThrowIfNull(kit);
        return kit.Label(parent, "Title", InterfaceKit.Top, new Vector2(0f, 34f), new Vector2(900f, 70f), 60f, term, palette: true, font: "heading");
    }

    /// <summary>A section heading, left-aligned.</summary>
    public static Text Heading(InterfaceKit kit, GameObject parent, string name, Vector2 position, string term, float width = RowWidth)
    {
        ArgumentNullException.ThrowIfNull(kit);
        return kit.Label(parent, name, InterfaceKit.TopLeft, position, new Vector2(width, 40f), 30f, term, TextAlignment.Left, palette: true);
    }

    /// <summary>
    /// A volume slider from 0 to 10 in whole steps under a caption, with its value beside it. The slider itself is the
    /// track, so a press anywhere on it sets the value and a drag follows the pointer.
    /// </summary>
    public static Slider VolumeSlider(InterfaceKit kit, GameObject parent, string name, Vector2 anchor, Vector2 position, string term, int priority = 0)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var row = kit.Box(parent, name + " Row", anchor, position, new Vector2(RowWidth, RowHeight));
        var r = row.GameObject;
        kit.Label(r, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f, RowHeight), 26f, term, TextAlignment.Left);
        var value = kit.Label(r, "Value", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44f, RowHeight), 28f, alignment: TextAlignment.Right, palette: true);

        var trackSize = new Vector2(200f, 36f);
        var trackPosition = new Vector2(122f, 0f);
        var track = kit.Box(r, name, new Vector2(0f, 0.5f), trackPosition, trackSize);
        track.RaycastTarget = true;
        var t = track.GameObject;
        var highlight = kit.Shape(t, "Focus", InterfaceKit.Center, Vector2.Zero, trackSize + new Vector2(18f, 8f), SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.9f), 1f);
        kit.Shape(highlight.GameObject, "Gap", InterfaceKit.Center, Vector2.Zero, trackSize + new Vector2(10f, 2f), SpriteShape.RoundedRectangle, InterfaceKit.OnPrimaryColor, 1f);
        highlight.GameObject.SetActive(false);
        kit.Shape(t, "Groove", InterfaceKit.Center, Vector2.Zero, new Vector2(trackSize.X, 10f), SpriteShape.RoundedRectangle, InterfaceKit.SecondaryColor, 1f);

        var fillArea = kit.Box(t, "Fill Area", InterfaceKit.Center, Vector2.Zero, new Vector2(trackSize.X, 10f));
        var fill = kit.Shape(fillArea.GameObject, "Fill", InterfaceKit.Center, Vector2.Zero, Vector2.Zero, SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        kit.Tint(fill, kit.Materials.Text, Text.FaceColorParameter);
        var fillRect = fill.GetComponent<RectElement>()!;
        fillRect.Stretch();

        var handle = kit.Shape(t, "Handle", InterfaceKit.Center, Vector2.Zero, new Vector2(26f, 26f), SpriteShape.Circle, InterfaceKit.White);
        var handleRect = handle.GetComponent<RectElement>()!;
        handleRect.AnchorMin = new Vector2(0f, 0.5f);
        handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handleRect.Pivot = new Vector2(0.5f, 0.5f);

        var slider = t.AddComponent<Slider>();
        slider.MinValue = VolumeMin;
        slider.MaxValue = AudioSystem.DefaultVolume;
        slider.WholeNumbers = true;
        slider.Fill = fillRect;
        slider.Handle = handleRect;
        slider.Value = AudioSystem.DefaultVolume;
        value.Value = Number(slider.Value);
        slider.ValueChanged += v => value.Value = Number(v);

        var focusable = t.AddComponent<Focusable>();
        focusable.highlight = highlight.GetComponent<RectElement>();
        focusable.priority = priority;
        focusable.Submit = static () => { };
        // At either end a press beyond it moves the focus on instead, so the d-pad can leave a slider sideways.
        focusable.Adjust = direction =>
        {
            var before = slider.Value;
            slider.Value += direction;
            return slider.Value != before;
        };
        kit.Focus.Add(focusable);
        return slider;
    }

    /// <summary>An on/off row: a caption and a button showing the state.</summary>
    public static OptionToggle Toggle(InterfaceKit kit, GameObject parent, string name, Vector2 anchor, Vector2 position, string term, int priority = 0)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var row = kit.Box(parent, name + " Row", anchor, position, new Vector2(RowWidth, RowHeight));
        var r = row.GameObject;
        kit.Label(r, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(230f, RowHeight), 26f, term, TextAlignment.Left);
        OptionToggle? toggle = null;
        var button = kit.Button(r, name, new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(132f, 46f), OptionToggle.OffTerm, () => toggle!.Flip(), ButtonStyle.Secondary, priority, 26f);
        toggle = button.GameObject.AddComponent<OptionToggle>();
        toggle.label = InterfaceKit.LabelOf(button).GetComponent<LocalizedText>()!;
        var focusable = button.GetComponent<Focusable>()!;
        focusable.Adjust = toggle.Adjust;
        return toggle;
    }

    /// <summary>
    /// A chooser among a list (the language): the current choice's text between two arrows. The arrows take clicks;
    /// the row takes the focus, left and right choose, and a press moves to the next choice.
    /// </summary>
    public static RectElement Chooser(InterfaceKit kit, GameObject parent, string name, Vector2 anchor, Vector2 position, string valueTerm, Action previous, Action next)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(previous);
        ArgumentNullException.ThrowIfNull(next);
        var size = new Vector2(RowWidth, RowHeight);
        var row = kit.Box(parent, name, anchor, position, size);
        var r = row.GameObject;
        var highlight = kit.Shape(r, "Focus", InterfaceKit.Center, Vector2.Zero, size + new Vector2(14f, 8f), SpriteShape.RoundedRectangle, InterfaceKit.White, 0.5f);
        kit.Shape(highlight.GameObject, "Gap", InterfaceKit.Center, Vector2.Zero, size + new Vector2(6f, 2f), SpriteShape.RoundedRectangle, InterfaceKit.OnPrimaryColor, 0.5f);
        highlight.GameObject.SetActive(false);
        kit.Shape(r, "Face", InterfaceKit.Center, Vector2.Zero, size, SpriteShape.RoundedRectangle, InterfaceKit.SecondaryColor, 0.5f);
        kit.Label(r, "Value", InterfaceKit.Center, Vector2.Zero, new Vector2(RowWidth - 120f, RowHeight), 28f, valueTerm);
        Arrow(kit, r, "Previous", new Vector2(0f, 0.5f), "<", previous);
        Arrow(kit, r, "Next", new Vector2(1f, 0.5f), ">", next);

        var focusable = r.AddComponent<Focusable>();
        focusable.highlight = highlight.GetComponent<RectElement>();
        focusable.Submit = () =>
        {
            next();
            r.Scene.PlaySound(SoundEvents.Button);
        };
        focusable.Adjust = direction =>
        {
            (direction < 0 ? previous : next)();
            r.Scene.PlaySound(SoundEvents.Button);
            return true;
        };
        kit.Focus.Add(focusable);
        return row;
    }

    private static void Arrow(InterfaceKit kit, GameObject row, string name, Vector2 anchor, string glyph, Action onClick)
    {
        var box = kit.Box(row, name, anchor, Vector2.Zero, new Vector2(60f, RowHeight));
        box.RaycastTarget = true;
        var text = box.GameObject.AddComponent<Text>();
        text.Value = glyph;
        text.FontSize = 38f;
        text.FontName = "heading";
        text.Material = kit.Materials.Text;
        var button = box.GameObject.AddComponent<Button>();
        button.Click += onClick;
        button.Click += () => box.Scene.PlaySound(SoundEvents.Button);
        box.GameObject.AddComponent<ButtonClickReporter>();
    }

    /// <summary>A whole number as the menus show it.</summary>
    public static string Number(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);
}
