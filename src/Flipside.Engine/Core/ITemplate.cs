namespace Flipside.Engine;

/// <summary>An authored recipe that builds a fresh object tree; instances carry the template's name.</summary>
public interface ITemplate
{
    /// <summary>The template's name, given to every instance.</summary>
    string Name { get; }

    /// <summary>Builds a new tree in the scene (at its root) and returns the tree's root.</summary>
    GameObject Build(Scene scene);
}
