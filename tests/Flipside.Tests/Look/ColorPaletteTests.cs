/*
 * Checks how a colour palette is read from text, how a folder of palettes is loaded, and whether
 * the shipped palettes keep enough contrast to be legible. The parsing tests start from one valid
 * sample, damage a copy of it and look at the fields or at the reported line. The loader tests
 * write such samples to a temporary folder and delete it afterwards. The shipped palettes are read
 * from the content folder through LookScene, and their colour pairs are measured by Contrast,
 * which rests on Luminance.
 */
using Flipside.Engine;
using Flipside.Look;
using Flipside.Settings;

namespace Flipside.Tests.Look;

public class ColorPaletteTests
{
    private static readonly string[] Valid =
    [
        "# header",
        "energyBoost = 1.5 rest",
        "ignored",
        "xx FF000080 characterUp",
        "xx 00000000",
        "xx 11111111",
        "xx 22222222",
        "xx 33333333",
        "xx 44444444",
        "xx 55555555",
        "xx 66666666",
        "xx 77777777",
        "xxx 00FF00FF obstacleDownGlow",
        "xxx 88888888",
        "xxx 99999999",
        "lines beyond are ignored",
    ];

    private static ColorPalette Parsed(string[] lines)
    {
        var p = new ColorPalette { template = string.Join('\n', lines) };
        p.Parse();
        return p;
    }

    [Fact]
    public void ParseReadsEachFieldFromItsLineAndPosition()
    {
        var p = Parsed(Valid);

        Assert.Equal(1.5f, p.energyBoost);
        // The eight digits are red, green, blue and alpha: FF000080 gives red 255/255 and alpha
        // 0x80, which is 128/255.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), p.characterUp);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), p.obstacleDownGlow);
        Assert.Equal(Color.FromBytes(0x11, 0x11, 0x11, 0x11), p.backgroundUp);
        Assert.Equal(Color.FromBytes(0x99, 0x99, 0x99, 0x99), p.darkCoin);
    }

    /// <summary>
    /// A word and a literal NaN both have to end as zero. NaN needs its own case because .NET's
    /// float parsing accepts it as a number, and it would then spread through later arithmetic.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    public void ParseReadsAnEnergyValueThatIsNotANumberAsZero(string value)
    {
        var lines = (string[])Valid.Clone();
        lines[1] = "energyBoost = " + value;

        Assert.Equal(0f, Parsed(lines).energyBoost);
    }

    [Theory]
    [InlineData(14, null, 14)] // fewer than 15 lines: the missing line is named
    [InlineData(6, "xx 1234", 6)] // a line too short for its eight characters
    [InlineData(1, "energy", 1)] // too short for the energy value
    [InlineData(9, "xx GGGGGGGG", 9)] // not hexadecimal
    public void ParseStopsAtTheFaultyLineWithTheFieldsBeforeItFilled(int line, string? replacement, int reported)
    {
        var lines = replacement is null ? Valid[..line] : (string[])Valid.Clone();
        if (replacement is not null)
        {
            lines[line] = replacement;
        }

        // Built by hand rather than through Parsed, because the palette has to stay reachable
        // after Parse throws in order to inspect its fields.
        var p = new ColorPalette { template = string.Join('\n', lines) };
        var e = Assert.Throws<PaletteFormatException>(p.Parse);

        Assert.Equal(reported, e.Line);
        Assert.Contains($"line {reported + 1}:", e.Message);
        if (line > 3)
        {
            Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), p.characterUp);
        }
    }

    [Fact]
    public void LoaderNamesTheFileAndTheLineOfAPaletteThatDoesNotParse()
    {
        var dir = Directory.CreateTempSubdirectory("palettes");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "good.txt"), string.Join('\n', Valid));
            var lines = (string[])Valid.Clone();
            lines[7] = "xx 12";
            File.WriteAllText(Path.Combine(dir.FullName, "broken.txt"), string.Join('\n', lines));

            // Assert.Throws accepts the exact type alone, so a PaletteFormatException coming
            // straight out of the loader would fail here.
            var e = Assert.Throws<InvalidDataException>(() => PaletteLoader.LoadFolder(dir.FullName));

            Assert.Contains("broken.txt", e.Message);
            Assert.Contains("line 8", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void LoaderRefusesAFolderWithFewerThanTwoPalettes()
    {
        var dir = Directory.CreateTempSubdirectory("palettes");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "only.txt"), string.Join('\n', Valid));

            var e = Assert.Throws<InvalidDataException>(() => PaletteLoader.LoadFolder(dir.FullName));

            Assert.Contains("at least two", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Every shipped palette with the contrast it must reach: 3:1, and 7:1 for the high-contrast set.
    public static TheoryData<string, double> ShippedPalettes()
    {
        var data = new TheoryData<string, double>();
        var folder = Path.Combine(LookScene.ContentDirectory, PaletteLoader.FolderName);
        // GetFiles does not descend into subfolders, so the high-contrast files are not listed
        // here as well with the lower minimum. Names stay relative to the palette folder, which is
        // what the theory joins them to.
        foreach (var f in Directory.GetFiles(folder, "*.txt"))
        {
            data.Add(Path.GetFileName(f), 3.0);
        }

        foreach (var f in Directory.GetFiles(Path.Combine(folder, ComfortSettings.HighContrastFolder), "*.txt"))
        {
            data.Add(Path.Combine(ComfortSettings.HighContrastFolder, Path.GetFileName(f)), 7.0);
        }

        return data;
    }

    [Fact]
    public void AtLeastTenPalettesShipAndAllOfThemLoad()
    {
        var palettes = PaletteLoader.LoadFolder(Path.Combine(LookScene.ContentDirectory, PaletteLoader.FolderName));

        Assert.True(palettes.Length >= 10, $"{palettes.Length} palettes ship.");
        // Parse turns an unreadable energy value into 0 without throwing, so a positive value is
        // the sign that the line was really understood.
        Assert.All(palettes, p => Assert.True(p.energyBoost > 0f, $"{p.name} has no energy value."));
    }

    [Theory]
    [MemberData(nameof(ShippedPalettes))]
    public void ShippedPaletteIsLegibleOnBothSides(string file, double minimum)
    {
        var p = PaletteLoader.LoadFile(Path.Combine(LookScene.ContentDirectory, PaletteLoader.FolderName, file));
        // Each side's obstacle is held against both the edge and the centre colour of its own
        // background, while both kinds of soul are held against both sides.
        var pairs = new (string What, Color A, Color B)[]
        {
            ("regular obstacle on its background", p.obstacleUp, p.backgroundUp),
            ("regular obstacle on its centre", p.obstacleUp, p.backgroundCenterUp),
            ("inverted obstacle on its background", p.obstacleDown, p.backgroundDown),
            ("inverted obstacle on its centre", p.obstacleDown, p.backgroundCenterDown),
            ("light soul on the regular background", p.lightCoin, p.backgroundUp),
            ("light soul on the inverted background", p.lightCoin, p.backgroundDown),
            ("dark soul on the regular background", p.darkCoin, p.backgroundUp),
            ("dark soul on the inverted background", p.darkCoin, p.backgroundDown),
            ("regular runner on its centre", p.characterUp, p.backgroundCenterUp),
            ("inverted runner on its centre", p.characterDown, p.backgroundCenterDown),
        };

        foreach (var (what, a, b) in pairs)
        {
            var ratio = Contrast(a, b);
            Assert.True(ratio >= minimum, $"{file}: {what} has a contrast of {ratio:F2}:1, below {minimum}:1.");
        }
    }

    // The usual relative-luminance contrast ratio of two sRGB colours.
    private static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Each channel is made linear before weighting: 0.5 becomes ((0.5 + 0.055) / 1.055)^2.4, about
    /// 0.214. Alpha is left out, so colours are compared as if opaque.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
