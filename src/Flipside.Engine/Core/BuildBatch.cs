namespace Flipside.Engine;

/// <summary>A scope in which creation steps wait; disposing it runs them in creation order.</summary>
public readonly struct BuildBatch : IDisposable
{
    private readonly Scene scene;

    internal BuildBatch(Scene scene) => this.scene = scene;

    /// <inheritdoc />
    public void Dispose() => scene.EndBatch();
}
