using Raylib_cs;
using Material = Flipside.Engine.Material;

namespace Flipside.Desktop;

/// <summary>
/// The program, uniforms and blending that the interface's draws are batched under. Switching to another material first
/// draws what was batched under the old one, so every shape is drawn with its own material's values.
/// </summary>
internal sealed class MaterialState
{
    private readonly ShaderLibrary shaders;
    private Material? current;
    private bool additive;
    private bool open;
    private ScreenDim dim = ScreenDim.None;

    /// <summary>Switches programs from a library.</summary>
    public MaterialState(ShaderLibrary shaders) => this.shaders = shaders;

    /// <summary>Draws what follows with a material (null: raylib's plain program, normal blending).</summary>
    public void Use(Material? material) => Use(material, ScreenDim.None);

    /// <summary>
    /// Draws what follows with a material, its colours through a dim (for an additive material, the dim's additive
    /// form); raylib's plain program (no material) takes no dim.
    /// </summary>
    public void Use(Material? material, in ScreenDim screenDim)
    {
        var wantAdditive = material?.Additive ?? false;
        var wantDim = material is null ? ScreenDim.None : wantAdditive ? screenDim.ForAdditive : screenDim;
        if (open && ReferenceEquals(material, current) && wantAdditive == additive && wantDim == dim)
        {
            return;
        }

        End();
        open = true;
        current = material;
        additive = wantAdditive;
        dim = wantDim;
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }

        if (material is not null)
        {
            var program = dim.IsNone ? shaders.Get(material.ShaderName) : shaders.GetDimmed(material.ShaderName);
            Raylib.BeginShaderMode(program.Shader);
            program.Apply(material);
            program.ApplyDim(dim);
        }
    }

    /// <summary>Draws what was batched and returns to the plain program and normal blending.</summary>
    public void End()
    {
        if (!open)
        {
            return;
        }

        DrawCalls.Flush();
        if (current is not null)
        {
            Raylib.EndShaderMode();
        }

        if (additive)
        {
            Raylib.EndBlendMode();
        }

        open = false;
        current = null;
        additive = false;
        dim = ScreenDim.None;
    }
}
