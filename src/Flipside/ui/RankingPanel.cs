using Flipside.Engine;

namespace Flipside;

/// <summary>The longest-run ranking.</summary>
public sealed class RankingPanel : Component
{
    /// <summary>Reloads the scores.</summary>
    public void Refresh(bool silent)
    {
    }
}
