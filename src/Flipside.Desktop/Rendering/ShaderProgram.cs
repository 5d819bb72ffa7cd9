using System.Numerics;
using Flipside.Engine;
using Raylib_cs;
using Material = Flipside.Engine.Material;

namespace Flipside.Desktop;

/// <summary>One GLSL program and the uniform locations looked up in it, each name once.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Material? lastMaterial;
    private int lastVersion;
    private long lastFrame = -1;
    private int viewToWorld = -2;
    private int viewHalfHeight = -2;
    private int time = -2;
    private int dim = -2;
    private Vector4 lastDim;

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

    /// <summary>Uploads a material's parameters unless this program already holds exactly them (uniforms stay set in a program).</summary>
    public void ApplyIfChanged(Material material)
    {
        if (ReferenceEquals(material, lastMaterial) && material.Version == lastVersion)
        {
            return;
        }

        Apply(material);
        lastMaterial = material;
        lastVersion = material.Version;
    }

    /// <summary>Sets the frame's view mapping and clock, once per frame, in the programs that use them.</summary>
    public void ApplyFrame(in FrameUniforms uniforms)
    {
        if (uniforms.Number == lastFrame)
        {
            return;
        }

        lastFrame = uniforms.Number;
        if (viewToWorld == -2)
        {
            viewToWorld = Location(FrameUniforms.ViewToWorldName);
            viewHalfHeight = Location(FrameUniforms.ViewHalfHeightName);
            time = Location(FrameUniforms.TimeName);
        }

        if (viewToWorld >= 0)
        {
            Raylib.SetShaderValue(Shader, viewToWorld, uniforms.ViewToWorld, ShaderUniformDataType.Vec4);
        }

        if (viewHalfHeight >= 0)
        {
            Raylib.SetShaderValue(Shader, viewHalfHeight, uniforms.ViewHalfHeight, ShaderUniformDataType.Float);
        }

        if (time >= 0)
        {
            Raylib.SetShaderValue(Shader, time, uniforms.Time, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the dim that the program's colours go through (see <see cref="ShaderLibrary"/>) when it changed; call with the program in use.</summary>
    public void ApplyDim(in ScreenDim screenDim)
    {
        if (dim == -2)
        {
            dim = Location(ShaderLibrary.DimUniform);
        }

        var value = screenDim.Uniform;
        if (dim < 0 || value == lastDim)
        {
            return;
        }

        lastDim = value;
        Raylib.SetShaderValue(Shader, dim, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Uploads a material's parameters to the uniforms of the same names (colours and vectors as vec4).</summary>
    public void Apply(Material material)
    {
        foreach (var (name, value) in material.ColorParameters)
        {
            Set(name, value.ToVector4());
        }

        foreach (var (name, value) in material.VectorParameters)
        {
            Set(name, value);
        }

        foreach (var (name, value) in material.FloatParameters)
        {
            var location = Location(name);
            if (location >= 0)
            {
                Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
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
