namespace Flipside.Track;

/// <summary>The sides of the track through which the runner may pass a block's edge.</summary>
public enum BlockAccess
{
    /// <summary>No side; as a required entrance it means any entrance fits.</summary>
    None = 0,

    /// <summary>The regular side, on top of the track.</summary>
    Top = 1,

    /// <summary>The inverted side, underneath.</summary>
    Bottom = 2,

    /// <summary>Either side.</summary>
    Both = 3,
}
