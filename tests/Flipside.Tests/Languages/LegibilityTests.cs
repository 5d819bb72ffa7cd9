/*
 * Starts the game once per language and measures the texts in the scene against a smallest font
 * size. Texts that are too small are gathered with their path in the scene, so one failure lists
 * them together.
 */
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Tests.Run;

namespace Flipside.Tests.Languages;

/// <summary>Every text of the interface is large enough to read at 1280×720, in every language.</summary>
public sealed class LegibilityTests
{
    private const float SmallestSize = 14f;

    public static TheoryData<string> Locales() => ["zh_CN.UTF-8", "en_US.UTF-8", "fr_FR.UTF-8", "pt_BR.UTF-8", "es_ES.UTF-8"];

    [Theory]
    [MemberData(nameof(Locales))]
    public void NoTextOfAnyScreenIsSmallerThanFourteenPixels(string locale)
    {
        using var game = new TestGame(deviceLocale: locale);
        var texts = new List<Text>();
        // Inactive objects are included because most screens are hidden when the game starts.
        game.Scene.FindObjectsOfType(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        // Guards against a silent fallback to English, which would test the wrong texts. The first
        // two letters of these locales are the game's codes.
        Assert.Equal(locale[..2], Localization.CurrentLanguage);

        var small = texts.Where(t => t.FontSize < SmallestSize).Select(t => $"{Path(t.GameObject)} ({t.FontSize} px)").ToList();
        Assert.True(small.Count == 0, string.Join(", ", small));
    }

    /// <summary>
    /// Goes up through the parents and puts the root first, as in "Root/Panel/Label".
    /// </summary>
    private static string Path(GameObject o) => o.Parent is { } parent ? Path(parent) + "/" + o.Name : o.Name;
}
