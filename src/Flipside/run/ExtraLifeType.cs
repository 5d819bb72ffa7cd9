namespace Flipside;

/// <summary>How a run was continued after its first death. The names are sent to analytics as they are spelled.</summary>
public enum ExtraLifeType
{
    /// <summary>The run was not continued.</summary>
    None = 0,

    /// <summary>Continued after a rewarded video.</summary>
    VideoAd = 1,

    /// <summary>Continued by paying souls.</summary>
    Souls = 2,
}
