namespace Flipside.Engine;

/// <summary>
/// The parameters of one kind on a material, to walk with foreach: typed and allocation-free (the enumerator is a
/// struct), so the host can upload them every frame without a cast or a boxed enumerator.
/// </summary>
public readonly struct MaterialParameters<T>
{
    private readonly Dictionary<string, T> values;

    internal MaterialParameters(Dictionary<string, T> values) => this.values = values;

    /// <summary>How many parameters of this kind are set.</summary>
    public int Count => values.Count;

    /// <summary>Walks the parameters as name and value pairs.</summary>
    public Dictionary<string, T>.Enumerator GetEnumerator() => values.GetEnumerator();
}
