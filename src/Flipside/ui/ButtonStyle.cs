namespace Flipside.UI;

/// <summary>How strongly a button stands out.</summary>
public enum ButtonStyle
{
    /// <summary>The one main choice of a screen: filled with the palette's light colour.</summary>
    Primary,

    /// <summary>Another choice: a light translucent face.</summary>
    Secondary,

    /// <summary>A quiet choice (declining): the label alone.</summary>
    Quiet,
}
