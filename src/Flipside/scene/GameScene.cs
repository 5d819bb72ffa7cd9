using Flipside.Engine;

namespace Flipside;

/// <summary>Builds the game's one scene.</summary>
public static class GameScene
{
    /// <summary>Makes the scene (empty until the game's objects exist).</summary>
    public static Scene Build(int? seed = null) => new(seed);
}
