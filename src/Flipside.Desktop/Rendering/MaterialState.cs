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

    /// <summary>Switches programs from a library.</summary>
    public MaterialState(ShaderLibrary shaders) => this.shaders = shaders;

    /// <summary>Draws what follows with a material (null: raylib's plain program, normal blending).</summary>
    public void Use(Material? material)
    {
        var wantAdditive = material?.Additive ?? false;
        if (open && ReferenceEquals(material, current) && wantAdditive == additive)
        {
            return;
        }

        End();
        open = true;
        current = material;
        additive = wantAdditive;
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }

        if (material is not null)
        {
            var program = shaders.Get(material.ShaderName);
            Raylib.BeginShaderMode(program.Shader);
            program.Apply(material);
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
    }
}
