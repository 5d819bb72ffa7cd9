using System.Numerics;

namespace Flipside.Engine;

/// <summary>A shared material: a shader name and named colour, vector and float parameters, which the host maps onto uniforms of the same names.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>Makes a material for a shader.</summary>
    public Material(string shaderName, string? name = null)
    {
        ShaderName = shaderName;
        Name = name ?? shaderName;
    }

    /// <summary>The shader program's name (a file in content/shaders without its ending).</summary>
    public string ShaderName { get; set; }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>Whether the host draws with additive blending.</summary>
    public bool Additive { get; set; }

    /// <summary>Whether it covers what lies behind it completely, so the host can draw it without blending.</summary>
    public bool Opaque { get; set; }

    /// <summary>Bumped whenever a parameter changes, so the host can skip unchanged uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Colour parameters.</summary>
    public IReadOnlyDictionary<string, Color> Colors => colors;

    /// <summary>Vector parameters.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    /// <summary>Float parameters.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>Colour parameters, to enumerate without allocating.</summary>
    public MaterialParameters<Color> ColorParameters => new(colors);

    /// <summary>Vector parameters, to enumerate without allocating.</summary>
    public MaterialParameters<Vector4> VectorParameters => new(vectors);

    /// <summary>Float parameters, to enumerate without allocating.</summary>
    public MaterialParameters<float> FloatParameters => new(floats);

    /// <summary>Sets a colour parameter.</summary>
    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    /// <summary>A colour parameter, or black when unset.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Black;

    /// <summary>Sets a vector parameter.</summary>
    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    /// <summary>A vector parameter, or zero when unset.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <summary>A float parameter, or 0 when unset.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>Whether a parameter of any kind has been set under the name.</summary>
    public bool HasProperty(string name) => colors.ContainsKey(name) || vectors.ContainsKey(name) || floats.ContainsKey(name);
}
