using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The look of a button that can or cannot be taken now: an unavailable one has a faint face and a muted label, and
/// gets its own colours (and its palette tint) back when it is available again.
/// </summary>
public sealed class ButtonAvailability : Component
{
    private Color faceColor;
    private Color labelColor;
    private bool unavailable;

    /// <summary>Whether the button is drawn unavailable.</summary>
    public bool IsUnavailable => unavailable;

    /// <summary>Draws the face and label as available or not.</summary>
    public void Set(Image face, Text label, bool available)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(label);
        if (unavailable == !available)
        {
            return;
        }

        var tint = face.GetComponent<PaletteTint>();
        if (!available)
        {
            faceColor = face.Color;
            labelColor = label.Color;
            tint?.Enabled = false;
            face.Color = InterfaceKit.UnavailableFaceColor;
            label.Color = InterfaceKit.Muted;
        }
        else
        {
            face.Color = faceColor;
            label.Color = labelColor;
            tint?.Enabled = true;
        }

        unavailable = !available;
    }
}
