using Flipside.Engine;

namespace Flipside;

/// <summary>Turns its object at a steady rate (the demo scene's ring).</summary>
public sealed class DemoSpin : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float DegreesPerSecond { get; set; } = 45f;

    /// <inheritdoc />
    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
