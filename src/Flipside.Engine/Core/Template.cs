namespace Flipside.Engine;

/// <summary>A template built by code.</summary>
public sealed class Template : ITemplate
{
    private readonly Func<Scene, GameObject> build;

    /// <summary>Makes a template from a name and a builder.</summary>
    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <inheritdoc />
    public GameObject Build(Scene scene) => build(scene);
}
