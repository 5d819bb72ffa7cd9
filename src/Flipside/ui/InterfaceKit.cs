using System.Numerics;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Look;

namespace Flipside.UI;

/// <summary>
/// What the screen builders make their screens from: panels, boxes, labels, pictures and buttons in the game's one
/// style, coloured from the palette, with every button reachable by the focus navigator and reported to analytics.
/// Positions are interface pixels from an anchor point of the parent (see <see cref="RectElement.Place"/>).
/// </summary>
public sealed class InterfaceKit
{
    /// <summary>Fill of cards and pills behind texts over the world.</summary>
    public static readonly Color CardColor = new(0.03f, 0.02f, 0.08f, 0.78f);

    /// <summary>Fill of a secondary button.</summary>
    public static readonly Color SecondaryColor = new(1f, 1f, 1f, 0.12f);

    /// <summary>Text on a filled (primary) button.</summary>
    public static readonly Color OnPrimaryColor = new(0.06f, 0.04f, 0.12f, 1f);

    /// <summary>Plain white text.</summary>
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>Muted text for labels.</summary>
    public static readonly Color Muted = new(1f, 1f, 1f, 0.62f);

    /// <summary>A line that tells of a problem the player should know about (a cloud folder out of reach).</summary>
    public static readonly Color WarningColor = new(1f, 0.62f, 0.45f, 1f);

    /// <summary>Anchor of the parent's centre.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Anchor of the parent's top centre.</summary>
    public static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>Anchor of the parent's bottom centre.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>Anchor of the parent's top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>Anchor of the parent's top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>Makes a kit over a canvas.</summary>
    public InterfaceKit(Scene scene, GameObject canvas, LookMaterials materials, GameHUD hud, FocusNavigator focus)
    {
        Scene = scene;
        Canvas = canvas;
        Materials = materials;
        Hud = hud;
        Focus = focus;
    }

    /// <summary>The scene.</summary>
    public Scene Scene { get; }

    /// <summary>The canvas object every screen lies in.</summary>
    public GameObject Canvas { get; }

    /// <summary>The shared materials the palette colours.</summary>
    public LookMaterials Materials { get; }

    /// <summary>The interface component the builders fill in.</summary>
    public GameHUD Hud { get; }

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>What the credits screen lists; none leaves it with its title only.</summary>
    public CreditsFile? Credits { get; init; }

    /// <summary>A panel filling its parent, with a group-fade setting unless it is only switched on and off.</summary>
    public RectElement Panel(GameObject parent, string name, bool fades = true)
    {
        var obj = new GameObject(Scene, name, parent);
        var rect = obj.AddComponent<RectElement>();
        rect.Stretch();
        if (fades)
        {
            obj.AddComponent<CanvasGroup>();
        }

        return rect;
    }

    /// <summary>
    /// A dim over the whole screen in a colour, under the elements made after it; it catches the pointer, so nothing
    /// behind it is pressed.
    /// </summary>
    public Image Dim(GameObject parent, Color color)
    {
        var image = Panel(parent, "Dim", fades: false).GameObject.AddComponent<Image>();
        image.Color = color;
        image.IsDim = true;
        return image;
    }

    /// <summary>An empty box placed at an anchor point.</summary>
    public RectElement Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(Scene, name, parent).AddComponent<RectElement>();
        rect.Place(anchor, position, size);
        return rect;
    }

    /// <summary>A text; with a term it is a fixed label in the current language.</summary>
    public Text Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string? term = null, TextAlignment alignment = TextAlignment.Center, bool palette = false, string font = "body")
    {
        var rect = Box(parent, name, anchor, position, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.FontName = font;
        if (palette)
        {
            text.Material = Materials.Text;
        }

        if (term is not null)
        {
            var localized = rect.GameObject.AddComponent<LocalizedText>();
            localized.term = term;
            localized.fontTerm = font == "heading" ? Localization.HeadingFontTerm : Localization.BodyFontTerm;
            localized.Refresh();
        }

        return text;
    }

    /// <summary>A filled shape; with a palette source its colour follows the palette.</summary>
    public Image Shape(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, SpriteShape shape, Color color, float roundness = 0.3f)
    {
        var rect = Box(parent, name, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.Roundness = roundness;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Makes an image or text follow a palette colour.</summary>
    public PaletteTint Tint(Component target, Material source, string parameter, float alpha = 1f, float lighten = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tint = target.GameObject.AddComponent<PaletteTint>();
        tint.source = source;
        tint.parameter = parameter;
        tint.alpha = alpha;
        tint.lighten = lighten;
        return tint;
    }

    /// <summary>A rounded card behind a group of texts, readable over any part of the world.</summary>
    public Image Card(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float roundness = 0.25f) =>
        Shape(parent, name, anchor, position, size, SpriteShape.RoundedRectangle, CardColor, roundness);

    /// <summary>The soul picture: a glowing dot in the light soul's colour.</summary>
    public RectElement SoulIcon(GameObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Box(parent, name, anchor, position, new Vector2(size, size));
        var halo = Shape(icon.GameObject, "Halo", Center, Vector2.Zero, new Vector2(size, size), SpriteShape.Circle, White);
        Tint(halo, Materials.Coin, ShaderParameters.LightColor, 0.16f);
        var glow = Shape(icon.GameObject, "Glow", Center, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), SpriteShape.Circle, White);
        Tint(glow, Materials.Coin, ShaderParameters.LightColor, 0.38f);
        var core = Shape(icon.GameObject, "Core", Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), SpriteShape.Circle, White);
        Tint(core, Materials.Coin, ShaderParameters.LightColor, 1f, 0.25f);
        Shape(icon.GameObject, "Shine", Center, new Vector2(-size * 0.1f, -size * 0.1f), new Vector2(size * 0.2f, size * 0.2f), SpriteShape.Circle, new Color(1f, 1f, 1f, 0.85f));
        return icon;
    }

    /// <summary>
    /// A button: a rounded face with its label (a term), a focus highlight around it, the focus navigator's entry and
    /// the press's sound and its analytics report (a label without a term is set by the screen). Primary buttons are filled with the palette's light colour.
    /// </summary>
    public Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? term, Action onClick, ButtonStyle style = ButtonStyle.Secondary, int priority = 0, float fontSize = 34f)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var container = Box(parent, name, anchor, position, size);
        container.RaycastTarget = true;
        var obj = container.GameObject;

        var pad = new Vector2(14f, 14f);
        var highlightColor = style == ButtonStyle.Quiet ? new Color(1f, 1f, 1f, 0.22f) : White;
        var highlight = Shape(obj, "Focus", Center, Vector2.Zero, size + pad, SpriteShape.RoundedRectangle, highlightColor, 0.5f);
        if (style != ButtonStyle.Quiet)
        {
            // A dark gap between rim and face, so the rim reads even round a face of the same colour.
            FocusGap(highlight, size + new Vector2(6f, 6f));
        }

        highlight.GameObject.SetActive(false);

        var faceColor = style switch
        {
            ButtonStyle.Primary => White,
            ButtonStyle.Secondary => SecondaryColor,
            _ => new Color(0f, 0f, 0f, 0f),
        };
        var face = Shape(obj, "Face", Center, Vector2.Zero, size, SpriteShape.RoundedRectangle, faceColor, 0.5f);
        if (style == ButtonStyle.Primary)
        {
            Tint(face, Materials.Text, Engine.Text.FaceColorParameter);
        }

        var label = face.GameObject.AddComponent<Text>();
        label.FontSize = fontSize;
        label.Color = style == ButtonStyle.Primary ? OnPrimaryColor : White;
        if (term is not null)
        {
            var localized = face.GameObject.AddComponent<LocalizedText>();
            localized.term = term;
            localized.Refresh();
        }

        var button = obj.AddComponent<Button>();
        button.Click += () => obj.Scene.PlaySound(SoundEvents.Button);
        button.Click += onClick;
        obj.AddComponent<ButtonClickReporter>();
        var focusable = obj.AddComponent<Focusable>();
        focusable.highlight = highlight.GetComponent<RectElement>();
        focusable.priority = priority;
        Focus.Add(focusable);
        return button;
    }

    /// <summary>
    /// Draws a button made by <see cref="Button"/> as available or not: an unavailable one has a faint face and a muted
    /// label. It still takes presses (to say what is missing); the focus of a screen that opens passes it by.
    /// </summary>
    public static void SetAvailable(Button button, bool available)
    {
        ArgumentNullException.ThrowIfNull(button);
        var look = button.GetComponent<ButtonAvailability>() ?? button.GameObject.AddComponent<ButtonAvailability>();
        look.Set(button.GameObject.FindDescendant("Face")!.GetComponent<Image>()!, LabelOf(button), available);
        button.GetComponent<Focusable>()?.unavailable = !available;
    }

    /// <summary>Fill of a button that cannot be taken now.</summary>
    public static readonly Color UnavailableFaceColor = new(1f, 1f, 1f, 0.08f);

    private void FocusGap(Image highlight, Vector2 size) =>
        Shape(highlight.GameObject, "Gap", Center, Vector2.Zero, size, SpriteShape.RoundedRectangle, OnPrimaryColor, 0.5f);

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.GameObject.FindDescendant("Face")!.GetComponent<Text>()!;
    }
}
