namespace Flipside.Engine;

/// <summary>The interface layer of a scene: its canvas elements, pointer hit-testing and the switch that turns pointer input off.</summary>
public sealed class UiSystem
{
    private readonly Scene scene;

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>When false, no pointer input reaches any element.</summary>
    public bool PointerInputEnabled { get; set; } = true;

    internal void ProcessInput()
    {
        _ = scene;
    }
}
