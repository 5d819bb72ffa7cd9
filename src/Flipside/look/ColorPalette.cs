namespace Flipside;

/// <summary>The data asset of one colour palette.</summary>
public sealed class ColorPalette
{
    /// <summary>The asset's name.</summary>
    public string name = string.Empty;
}
