using Flipside.Engine;

namespace Flipside.Services;

/// <summary>A focusable item of an overlay screen: a button, or a one-line text field when it has a <see cref="Field"/>.</summary>
public sealed class OverlayItem
{
    internal OverlayItem(GameObject root, Image background, Text label, Button button, Action press)
    {
        Root = root;
        Background = background;
        Label = label;
        Button = button;
        Press = press;
    }

    /// <summary>The item's object.</summary>
    public GameObject Root { get; }

    /// <summary>Its background, tinted when focused.</summary>
    public Image Background { get; }

    /// <summary>Its text.</summary>
    public Text Label { get; }

    /// <summary>The button that takes the pointer.</summary>
    public Button Button { get; }

    /// <summary>What pressing it does.</summary>
    public Action Press { get; }

    /// <summary>The field's text buffer, for a text field.</summary>
    public System.Text.StringBuilder? Field { get; internal set; }

    /// <summary>The longest text the field takes, in characters.</summary>
    public int FieldLimit { get; internal set; }

    /// <summary>Shown in the field while it is empty.</summary>
    public string Placeholder { get; internal set; } = "";
}
