namespace Flipside;

/// <summary>One playable character.</summary>
public sealed class CharacterModifier
{
    /// <summary>Stable identifier, stored in the progress record when the character is unlocked.</summary>
    public string uniqueId = "";
}
