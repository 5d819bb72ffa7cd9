using Flipside.Engine;

namespace Flipside;

/// <summary>One playable character: its price and how it changes a run.</summary>
public sealed class CharacterModifier
{
    private int costToUnlock;

    /// <summary>Trail effect shown behind the runner while this character is applied.</summary>
    public ITemplate? trailPrefab { get; set; }

    /// <summary>Multiplies the run's initial speed.</summary>
    public float initialSpeedMultiplier { get; set; } = 1f;

    /// <summary>Multiplies the run's maximum speed.</summary>
    public float maxSpeedMultiplier { get; set; } = 1f;

    /// <summary>Soul multiplier of runs with this character.</summary>
    public float coinMultiplier { get; set; } = 1f;

    /// <summary>The runner draws souls to itself.</summary>
    public bool shouldAttractCoins { get; set; }

    /// <summary>Stable identifier stored when the character is unlocked.</summary>
    public string uniqueId { get; set; } = "";

    /// <summary>Suffix of the localisation term of the character's name.</summary>
    public string soulName { get; set; } = "";

    /// <summary>Suffix of the localisation term of its description.</summary>
    public string soulDescription { get; set; } = "";

    /// <summary>Souls needed to unlock; never below 0.</summary>
    public int CostToUnlock
    {
        get => costToUnlock;
        set => costToUnlock = Math.Max(0, value);
    }

    /// <summary>Available from the start.</summary>
    public bool isUnlockedByDefault => costToUnlock == 0;
}
