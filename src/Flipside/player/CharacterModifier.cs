using Flipside.Engine;

namespace Flipside.Player;

/// <summary>One playable character: its name terms, price, and how it changes a run.</summary>
public sealed class CharacterModifier
{
    private int cost;

    /// <summary>Trail effect shown behind the runner while this character is applied.</summary>
    public ITemplate? trailPrefab;

    /// <summary>Multiplies the run's initial speed.</summary>
    public float initialSpeedMultiplier = 1f;

    /// <summary>Multiplies the run's maximum speed.</summary>
    public float maxSpeedMultiplier = 1f;

    /// <summary>Soul multiplier of runs with this character.</summary>
    public float coinMultiplier = 1f;

    /// <summary>The runner draws souls to itself.</summary>
    public bool shouldAttractCoins;

    /// <summary>Stable identifier, stored in the progress record when the character is unlocked.</summary>
    public string uniqueId = "";

    /// <summary>Suffix of the localisation term of the character's name.</summary>
    public string soulName = "";

    /// <summary>Suffix of the localisation term of its description.</summary>
    public string soulDescription = "";

    /// <summary>Souls needed to unlock; 0 means available from the start. Negative values are stored as 0.</summary>
    public int costToUnlock
    {
        get => cost;
        set => cost = Math.Max(0, value);
    }

    /// <summary>True when the character costs nothing.</summary>
    public bool isUnlockedByDefault => costToUnlock == 0;
}
