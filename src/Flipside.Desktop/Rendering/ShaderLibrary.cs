using System.Text;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// The GLSL 330 programs by shader name: content/shaders/NAME.fs with NAME.vs when there is one (else raylib's default
/// vertex shader). Every fragment shader is compiled behind the shared prelude (prelude.glsl: the version line, the
/// inputs and output, and the shape decoding and distances), so a new shader is one new file. A missing or broken
/// shader is reported once and drawn with the plain default.fs instead.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    /// <summary>The plain shader every broken or missing one falls back to.</summary>
    public const string DefaultName = "default";

    /// <summary>The interface's plain shapes: the vertex colour cut out by distance, no texture read.</summary>
    public const string ShapeName = "shape";

    /// <summary>Outlined texts: the face laid over the outline that their glyph pages hold.</summary>
    public const string OutlinedTextName = "text_outline";

    /// <summary>The file put in front of every fragment shader.</summary>
    public const string PreludeFile = "prelude.glsl";

    private readonly string folder;
    private readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);
    private ShaderProgram? fallback;
    private string? prelude;

    /// <summary>Serves shaders from a folder.</summary>
    public ShaderLibrary(string folder) => this.folder = folder;

    /// <summary>The program for a shader name, loaded on first use.</summary>
    public ShaderProgram Get(string name)
    {
        if (programs.TryGetValue(name, out var program))
        {
            return program;
        }

        program = Load(name) ?? Fallback();
        programs.Add(name, program);
        return program;
    }

    private unsafe ShaderProgram Fallback()
    {
        if (fallback is null)
        {
            fallback = programs.TryGetValue(DefaultName, out var loaded) ? loaded : Load(DefaultName);
            if (fallback is not null)
            {
                programs.TryAdd(DefaultName, fallback);
            }
            else
            {
                fallback = new ShaderProgram("raylib default", new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, owned: false);
            }
        }

        return fallback;
    }

    private unsafe ShaderProgram? Load(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            Log.Warning($"Shader name '{name}' is not a plain file name; drawing with the default shader.");
            return null;
        }

        var fsPath = Path.Combine(folder, name + ".fs");
        var vsPath = Path.Combine(folder, name + ".vs");
        if (!File.Exists(fsPath))
        {
            Log.Warning($"Shader '{name}' not found at {fsPath}; drawing with the default shader.");
            return null;
        }

        var fs = Encoding.UTF8.GetBytes(Prelude() + File.ReadAllText(fsPath) + "\0");
        var vs = File.Exists(vsPath) ? Encoding.UTF8.GetBytes(File.ReadAllText(vsPath) + "\0") : null;
        Shader shader;
        fixed (byte* fsCode = fs)
        fixed (byte* vsCode = vs)
        {
            shader = Raylib.LoadShaderFromMemory((sbyte*)vsCode, (sbyte*)fsCode);
        }

        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"Shader '{name}' ({fsPath}) did not compile; drawing with the default shader.");
            return null;
        }

        return new ShaderProgram(name, shader, owned: true);
    }

    // Read once; without it every shader fails to compile and falls back, which the log then says for each.
    private string Prelude()
    {
        if (prelude is null)
        {
            var path = Path.Combine(folder, PreludeFile);
            try
            {
                // The prelude's own lines end before the shader's first line, so compiler messages stay readable.
                prelude = File.ReadAllText(path).TrimEnd() + "\n#line 1\n";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The shader prelude {path} could not be read ({e.Message}); shaders will not compile.");
                prelude = "";
            }
        }

        return prelude;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (var p in programs.Values)
        {
            if (p.Owned && unloaded.Add(p.Shader.Id))
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        if (fallback is { Owned: true } f && unloaded.Add(f.Shader.Id))
        {
            Raylib.UnloadShader(f.Shader);
        }

        programs.Clear();
        fallback = null;
    }
}
