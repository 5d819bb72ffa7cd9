namespace Flipside.Engine;

/// <summary>An interface image: a coloured shape.</summary>
public sealed class Image : Component
{
    /// <summary>The image's colour.</summary>
    public Color Color { get; set; } = Color.White;
}
