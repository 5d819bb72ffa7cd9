using Flipside.Engine;

namespace Flipside;

/// <summary>A soul on the track.</summary>
public sealed class Coin : Component
{
    /// <summary>The kind of a soul.</summary>
    public enum CoinType
    {
        /// <summary>A dark soul.</summary>
        Dark = 0,

        /// <summary>A light soul.</summary>
        Light = 1,
    }

    /// <summary>The kind of this soul.</summary>
    public CoinType type { get; set; }

    /// <summary>The pick-up animation.</summary>
    public IEnumerator<Wait> CollectAnimation()
    {
        GameObject.SetActive(false);
        yield break;
    }
}
