using System.Numerics;
using Flipside.Engine;
using Raylib_cs;
using Material = Flipside.Engine.Material;

namespace Flipside.Desktop;

/// <summary>One GLSL program and the uniform locations looked up in it, each name once.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <summary>Wraps a loaded shader.</summary>
    public ShaderProgram(string name, Shader shader, bool owned)
    {
        Name = name;
        Shader = shader;
        Owned = owned;
    }

    /// <summary>The shader name materials ask for.</summary>
    public string Name { get; }

    /// <summary>The raylib shader.</summary>
    public Shader Shader { get; }

    /// <summary>Whether this program must be unloaded (false for raylib's built-in one).</summary>
    public bool Owned { get; }

    /// <summary>The location of a uniform, or -1 when the program has none of that name.</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var location))
        {
            location = Raylib.GetShaderLocation(Shader, uniform);
            locations.Add(uniform, location);
        }

        return location;
    }

    /// <summary>Uploads a material's parameters to the uniforms of the same names (colours and vectors as vec4).</summary>
    public void Apply(Material material)
    {
        // The dictionaries behind the read-only views are enumerated directly so that no enumerator is boxed per frame.
        if (material.Colors is Dictionary<string, Engine.Color> colors)
        {
            foreach (var (name, value) in colors)
            {
                Set(name, value.ToVector4());
            }
        }

        if (material.Vectors is Dictionary<string, Vector4> vectors)
        {
            foreach (var (name, value) in vectors)
            {
                Set(name, value);
            }
        }

        if (material.Floats is Dictionary<string, float> floats)
        {
            foreach (var (name, value) in floats)
            {
                var location = Location(name);
                if (location >= 0)
                {
                    Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
                }
            }
        }
    }

    private void Set(string name, Vector4 value)
    {
        var location = Location(name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
        }
    }
}
