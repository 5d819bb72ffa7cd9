using Flipside.Engine;

namespace Flipside;

/// <summary>Blends the palettes during a run.</summary>
public sealed class ColorMixer : Component
{
    /// <summary>The palette shown, or being blended to.</summary>
    public ColorPalette? currentPalette;
}
