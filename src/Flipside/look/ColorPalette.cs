using System.Globalization;
using Flipside.Engine;

namespace Flipside.Look;

/// <summary>
/// One colour palette: the runner's energy value and twelve colours for the runner, background, obstacles and souls on
/// each side of the track. <see cref="Parse"/> fills it from its authoring text.
/// </summary>
public sealed class ColorPalette
{
    /// <summary>Lines a palette text must have; more are ignored.</summary>
    public const int TemplateLines = 15;

    /// <summary>The palette's name (the analytics report names it).</summary>
    public string name = string.Empty;

    /// <summary>The runner's energy value, sent to the character material as (e, e, e, 0).</summary>
    public float energyBoost;

    /// <summary>The runner on the regular side.</summary>
    public Color characterUp;

    /// <summary>The runner on the inverted side.</summary>
    public Color characterDown;

    /// <summary>The regular side's background.</summary>
    public Color backgroundUp;

    /// <summary>The inverted side's background.</summary>
    public Color backgroundDown;

    /// <summary>The centre of the regular side's background.</summary>
    public Color backgroundCenterUp;

    /// <summary>The centre of the inverted side's background.</summary>
    public Color backgroundCenterDown;

    /// <summary>Obstacles on the regular side.</summary>
    public Color obstacleUp;

    /// <summary>The glow of obstacles on the regular side.</summary>
    public Color obstacleUpGlow;

    /// <summary>Obstacles on the inverted side.</summary>
    public Color obstacleDown;

    /// <summary>The glow of obstacles on the inverted side.</summary>
    public Color obstacleDownGlow;

    /// <summary>Light souls, and the face colour of every text.</summary>
    public Color lightCoin;

    /// <summary>Dark souls.</summary>
    public Color darkCoin;

    /// <summary>The authoring text that <see cref="Parse"/> reads.</summary>
    public string template = string.Empty;

    /// <inheritdoc />
    public override string ToString() => name;

    /// <summary>
    /// Fills the energy value and the colours from <see cref="template"/>, in field order. Throws
    /// <see cref="PaletteFormatException"/> at the first line that is missing, too short or not a colour; the fields
    /// before it are already filled. An energy value that is not a finite number reads as 0.
    /// </summary>
    public void Parse()
    {
        var lines = template.Split('\n');
        // "NaN" fits the three characters and parses, but every blend it took part in would come out NaN too.
        energyBoost = float.TryParse(Slice(lines, 1, 14, 3), NumberStyles.Float, CultureInfo.InvariantCulture, out var e) && float.IsFinite(e) ? e : 0f;
        characterUp = ReadColor(lines, 3, 3);
        characterDown = ReadColor(lines, 4, 3);
        backgroundUp = ReadColor(lines, 5, 3);
        backgroundDown = ReadColor(lines, 6, 3);
        backgroundCenterUp = ReadColor(lines, 7, 3);
        backgroundCenterDown = ReadColor(lines, 8, 3);
        obstacleUp = ReadColor(lines, 9, 3);
        obstacleUpGlow = ReadColor(lines, 10, 3);
        obstacleDown = ReadColor(lines, 11, 3);
        obstacleDownGlow = ReadColor(lines, 12, 4);
        lightCoin = ReadColor(lines, 13, 4);
        darkCoin = ReadColor(lines, 14, 4);
    }

    /// <summary>A colour field by its identity (not the energy value).</summary>
    public Color Get(PaletteField field) => field switch
    {
        PaletteField.CharacterUp => characterUp,
        PaletteField.CharacterDown => characterDown,
        PaletteField.BackgroundUp => backgroundUp,
        PaletteField.BackgroundDown => backgroundDown,
        PaletteField.BackgroundCenterUp => backgroundCenterUp,
        PaletteField.BackgroundCenterDown => backgroundCenterDown,
        PaletteField.ObstacleUp => obstacleUp,
        PaletteField.ObstacleUpGlow => obstacleUpGlow,
        PaletteField.ObstacleDown => obstacleDown,
        PaletteField.ObstacleDownGlow => obstacleDownGlow,
        PaletteField.LightCoin => lightCoin,
        PaletteField.DarkCoin => darkCoin,
        _ => throw new ArgumentOutOfRangeException(nameof(field), field, "The energy value is not a colour."),
    };

    /// <summary>Applies this palette at once through the scene's colour mixer; false when the scene has none.</summary>
    public bool SetPalette()
    {
        var mixer = Scene.Current?.FindObjectOfType<ColorMixer>();
        if (mixer is null)
        {
            Log.Warning($"Palette '{name}' cannot be applied: the scene has no colour mixer.");
            return false;
        }

        mixer.SetColors(this);
        return true;
    }

    /// <summary>Reads eight hexadecimal digits as red, green, blue and alpha, a byte each; false when they are not.</summary>
    public static bool TryParseHtmlColor(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        if (digits.Length != 8 || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static string Slice(string[] lines, int line, int start, int length)
    {
        if (line >= lines.Length)
        {
            throw new PaletteFormatException(line, $"the text has only {lines.Length} lines; a palette needs {TemplateLines}.");
        }

        var text = lines[line].TrimEnd('\r');
        if (text.Length < start + length)
        {
            throw new PaletteFormatException(line, $"the line is too short: {length} characters are read from position {start}.");
        }

        return text.Substring(start, length);
    }

    private static Color ReadColor(string[] lines, int line, int start)
    {
        var digits = Slice(lines, line, start, 8);
        if (!TryParseHtmlColor(digits, out var c))
        {
            throw new PaletteFormatException(line, $"'{digits}' is not a colour of eight hexadecimal digits (RRGGBBAA).");
        }

        return c;
    }
}
