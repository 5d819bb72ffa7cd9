namespace Flipside.Engine;

/// <summary>A scope in which creation steps wait; disposing it runs them in creation order.</summary>
public readonly struct BuildBatch : IDisposable
{
    private readonly Scene scene;
    private readonly int queueStart;

    internal BuildBatch(Scene scene, int queueStart)
    {
        this.scene = scene;
        this.queueStart = queueStart;
    }

    /// <inheritdoc />
    public void Dispose() => scene.EndBatch(queueStart);
}
