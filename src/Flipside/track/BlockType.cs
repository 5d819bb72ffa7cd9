namespace Flipside.Track;

/// <summary>The kind of a track block.</summary>
public enum BlockType
{
    /// <summary>Second block of every ordinary sequence; afterwards laid when the distribution's trial succeeds.</summary>
    Rest = 0,

    /// <summary>Laid when the distribution's trial fails.</summary>
    Action = 1,

    /// <summary>The opening block of an ordinary sequence; its entrance is never constrained.</summary>
    Starting = 2,

    /// <summary>A block that carries a colour-mix trigger.</summary>
    ColorMix = 3,

    /// <summary>The opening block of the tutorial sequence.</summary>
    Tutorial = 4,
}
