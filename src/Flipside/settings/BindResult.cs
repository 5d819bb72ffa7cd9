namespace Flipside.Settings;

/// <summary>What became of a request to bind a key.</summary>
public enum BindResult
{
    /// <summary>The key is bound to the action.</summary>
    Bound,

    /// <summary>Refused: the key is bound to another action.</summary>
    Taken,

    /// <summary>Refused: the key moves the focus in the menus (or is no key).</summary>
    Reserved,
}
