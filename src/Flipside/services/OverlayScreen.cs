using Flipside.Engine;

namespace Flipside.Services;

/// <summary>
/// One screen of the platform drawn over the game by <see cref="PlatformOverlay"/>. It builds its elements into the
/// panel it is given and lists its focusable items in order; the overlay moves the focus (arrows, Tab), presses the
/// focused item (Enter, or Space off a text field), sends typed text and Backspace to a focused text field, and calls
/// <see cref="Cancel"/> on Escape.
/// </summary>
public abstract class OverlayScreen
{
    /// <summary>The overlay showing this screen, once opened.</summary>
    protected internal PlatformOverlay? Overlay { get; internal set; }

    /// <summary>The screen's panel, once built.</summary>
    protected internal OverlayPanel? Panel { get; internal set; }

    /// <summary>The size of the screen's panel in interface pixels.</summary>
    protected internal virtual System.Numerics.Vector2 Size => new(640f, 560f);

    /// <summary>Builds the screen's elements into its panel.</summary>
    protected internal abstract void Build(OverlayPanel panel);

    /// <summary>Escape, or the screen's own cancel: by default it closes the screen.</summary>
    protected internal virtual void Cancel() => Close();

    /// <summary>
    /// Keys the screen handles itself, before the overlay moves the focus in its order or presses: true when it used
    /// this step's keys (a grid that moves the focus in two directions).
    /// </summary>
    protected internal virtual bool HandleKeys(InputState input) => false;

    /// <summary>Called once per step while the screen is on top.</summary>
    protected internal virtual void Tick(float deltaTime)
    {
    }

    /// <summary>Closes the screen (nothing when it is not open).</summary>
    protected void Close() => Overlay?.Close(this);
}
