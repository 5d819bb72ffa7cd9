using System.Text;
using System.Text.RegularExpressions;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// The GLSL 330 programs by shader name: content/shaders/NAME.fs with NAME.vs when there is one (else raylib's default
/// vertex shader). Every fragment shader is compiled behind the shared prelude (prelude.glsl: the version line, the
/// inputs and output, and the shape decoding and distances), so a new shader is one new file. Each program also comes
/// dimmed, made on first use: its colour goes through the dim uniform (<see cref="DimUniform"/>), so a dim over the
/// screen darkens what it draws without a layer of its own. The fragment shader's main is wrapped by one that dims
/// what it wrote; a program with a vertex shader of its own is coloured per vertex, so there the vertex shader's
/// colour is dimmed instead and the fill stays as cheap as it is undimmed. The plain programs are left exactly as
/// written: on a software renderer even a multiply-add more per pixel costs a passthrough fill its fast path. A
/// missing or broken shader is reported once and drawn with the plain default.fs instead.
/// </summary>
internal sealed partial class ShaderLibrary : IDisposable
{
    /// <summary>The uniform a dimmed program's colour goes through: colour × (1 − a) + rgb.</summary>
    public const string DimUniform = "_Dim";

    private const string DimmedFragmentMain = """

        uniform vec4 _Dim;

        void main()
        {
            shadeUndimmed();
            // Clamped first, as the picture's 8-bit colours clamp what a shader writes before any dim is laid over them.
            finalColor.rgb = clamp(finalColor.rgb, 0.0, 1.0) * (1.0 - _Dim.a) + _Dim.rgb;
        }

        """;

    private const string DimmedVertexMain = """

        uniform vec4 _Dim;

        void main()
        {
            shadeUndimmed();
            fragColor.rgb = clamp(fragColor.rgb, 0.0, 1.0) * (1.0 - _Dim.a) + _Dim.rgb;
        }

        """;

    /// <summary>The plain shader every broken or missing one falls back to.</summary>
    public const string DefaultName = "default";

    /// <summary>The interface's plain shapes: the vertex colour cut out by distance, no texture read.</summary>
    public const string ShapeName = "shape";

    /// <summary>The vertex colour as it is, for the flat cores of the interface's large shapes.</summary>
    public const string FlatName = "flat";

    /// <summary>Outlined texts: the face laid over the outline that their glyph pages hold.</summary>
    public const string OutlinedTextName = "text_outline";

    /// <summary>The file put in front of every fragment shader.</summary>
    public const string PreludeFile = "prelude.glsl";

    private readonly string folder;
    private readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProgram> dimmedPrograms = new(StringComparer.Ordinal);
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

        program = Load(name, dimmed: false) ?? Fallback();
        programs.Add(name, program);
        return program;
    }

    /// <summary>
    /// The program for a shader name with its colour through the dim uniform, loaded on first use. A shader whose
    /// plain program falls back falls back dimmed too, to the default one.
    /// </summary>
    public ShaderProgram GetDimmed(string name)
    {
        if (dimmedPrograms.TryGetValue(name, out var program))
        {
            return program;
        }

        var plain = Get(name);
        if (ReferenceEquals(plain, fallback) && name != DefaultName)
        {
            program = GetDimmed(DefaultName);
        }
        else
        {
            program = plain.Owned ? Load(name, dimmed: true) ?? plain : plain;
        }

        dimmedPrograms.Add(name, program);
        return program;
    }

    private unsafe ShaderProgram Fallback()
    {
        if (fallback is null)
        {
            fallback = programs.TryGetValue(DefaultName, out var loaded) ? loaded : Load(DefaultName, dimmed: false);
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

    private unsafe ShaderProgram? Load(string name, bool dimmed)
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

        var fsSource = File.ReadAllText(fsPath);
        var vsSource = File.Exists(vsPath) ? File.ReadAllText(vsPath) : null;
        if (dimmed && vsSource is not null)
        {
            vsSource = Wrapped(vsSource, DimmedVertexMain);
        }
        else if (dimmed)
        {
            fsSource = Wrapped(fsSource, DimmedFragmentMain);
        }

        var fs = Encoding.UTF8.GetBytes(Prelude() + fsSource + "\0");
        var vs = vsSource is null ? null : Encoding.UTF8.GetBytes(vsSource + "\0");
        Shader shader;
        fixed (byte* fsCode = fs)
        fixed (byte* vsCode = vs)
        {
            shader = Raylib.LoadShaderFromMemory((sbyte*)vsCode, (sbyte*)fsCode);
        }

        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning(dimmed
                ? $"Shader '{name}' ({fsPath}) did not compile dimmed; drawing it undimmed."
                : $"Shader '{name}' ({fsPath}) did not compile; drawing with the default shader.");
            return null;
        }

        return new ShaderProgram(name, shader, owned: true);
    }

    /// <summary>A shader's source with its main renamed and called by another main; a source without a main is left as it is (and fails to compile).</summary>
    public static string Wrapped(string source, string main)
    {
        var signature = MainSignature().Match(source);
        return signature.Success
            ? string.Concat(source.AsSpan(0, signature.Index), "void shadeUndimmed()", source.AsSpan(signature.Index + signature.Length), main)
            : source;
    }

    [GeneratedRegex(@"\bvoid\s+main\s*\(\s*(void\s*)?\)")]
    private static partial Regex MainSignature();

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
        foreach (var p in programs.Values.Concat(dimmedPrograms.Values))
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
        dimmedPrograms.Clear();
        fallback = null;
    }
}
