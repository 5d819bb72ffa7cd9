namespace Flipside.Engine;

/// <summary>One element for the host to draw: its screen rectangle, its effective opacity and what it shows.</summary>
/// <param name="Element">The element.</param>
/// <param name="Rect">Its rectangle on the screen in interface pixels, scales applied.</param>
/// <param name="Alpha">The product of the opacities of the groups above it, greater than 0.</param>
/// <param name="Interactable">Whether every group above it accepts input (the host may draw it dimmed otherwise).</param>
/// <param name="Image">The enabled image to draw first, or null.</param>
/// <param name="Text">The enabled, non-empty text to draw over it, or null.</param>
/// <param name="TextScale">The factor the text's size is drawn at: 1, or less inside a layout fitted to a narrower element.</param>
public readonly record struct VisibleElement(RectElement Element, Rect Rect, float Alpha, bool Interactable, Image? Image, Text? Text, float TextScale = 1f);
