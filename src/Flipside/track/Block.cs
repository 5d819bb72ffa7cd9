using Flipside.Engine;

namespace Flipside;

/// <summary>A track block laid by the spawner.</summary>
public sealed class Block : Component
{
}
