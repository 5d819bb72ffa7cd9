namespace Flipside.Audio;

/// <summary>What a phrase of the run music is for: the form picks the part that fits the run, and walks its phrases.</summary>
public enum MusicPart
{
    /// <summary>The opening, heard once a session.</summary>
    Intro,

    /// <summary>A calm run, early on.</summary>
    Low,

    /// <summary>A run picking up speed.</summary>
    Mid,

    /// <summary>The riser that leads into the top speed.</summary>
    Build,

    /// <summary>Near the top speed.</summary>
    High,

    /// <summary>A half-time breakdown: under the track, and the breather between the high phrases.</summary>
    Under,
}
