/*
 * Exercises LocalizationPackage and the helpers that reach it through the static
 * LocalizationPackage.Instance. The tests follow a text from its row to the screen: the language
 * is set, registered targets are redrawn, then the Localized event is raised. Package supplies a
 * small table with gaps left in it, and Target records what a text would show at that moment.
 * Where LocalizationUtils or LocalizationParameters takes part, Instance is assigned first, as
 * they are given no package of their own.
 */
using Flipside.Engine;

namespace Flipside.Tests.Localization;

/// <summary>
/// The collection keeps these tests from running beside others that use the same static state.
/// </summary>
[Collection("GameScene")]
public sealed class LocalizationPackageTests : IDisposable
{
    /// <summary>
    /// Gives the position of each language within a row's texts; English, the fallback, is the
    /// second.
    /// </summary>
    private static readonly string[] Codes = ["zh", "en", "fr", "pt", "es"];

    /// <summary>
    /// Clears the statics before a test, and Dispose clears them after it, so a package put in
    /// Instance does not outlast its test.
    /// </summary>
    public LocalizationPackageTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// With no rows given, three default terms are used. SENTENCES/PLAY has empty strings for zh
    /// and pt, which the fallback test relies on.
    /// </summary>
    internal static LocalizationPackage Package(params (string Term, string[] Texts)[] rows)
    {
        var package = new LocalizationPackage();
        var all = rows.Length > 0 ? rows :
        [
            ("DYNAMIC/NEW_RECORD", ["新纪录！", "New record!", "Nouveau record !", "Novo recorde!", "¡Nuevo récord!"]),
            ("DYNAMIC/BEST_DISTANCE", ["最佳：{0} 米", "Best {0} m", "Record : {0} m", "Recorde: {0} m", "Récord: {0} m"]),
            ("SENTENCES/PLAY", ["", "PLAY", "JOUER", "", "JUGAR"]),
        ];
        package.SetTerms(Codes, all.Select(r => KeyValuePair.Create(r.Term, r.Texts)));
        return package;
    }

    /// <summary>
    /// The lookup goes from the current language to English to the term itself. Portuguese has an
    /// empty text for PLAY and German has no column, yet both show the English word.
    /// </summary>
    [Theory]
    [InlineData("fr", "DYNAMIC/NEW_RECORD", "Nouveau record !")]
    [InlineData("zh", "DYNAMIC/NEW_RECORD", "新纪录！")]
    [InlineData("pt", "SENTENCES/PLAY", "PLAY")]
    [InlineData("de", "SENTENCES/PLAY", "PLAY")]
    [InlineData("es", "SENTENCES/NOWHERE", "SENTENCES/NOWHERE")]
    public void Translations_fall_back_to_English_then_to_the_term(string language, string term, string expected)
    {
        var package = Package();
        package.CurrentLanguageCode = language;
        Assert.Equal(expected, package.GetTranslation(term));
    }

    [Fact]
    public void Setting_the_language_relocalises_every_registered_text_then_raises_the_notification()
    {
        var package = Package();
        var order = new List<string>();
        // Registering the same target twice must not make it redraw twice, which the first
        // assertion shows by its single text entry.
        var text = new Target(package, "DYNAMIC/NEW_RECORD", order);
        package.AddTarget(text);
        package.AddTarget(text);
        package.Localized += () => order.Add("notification");

        package.CurrentLanguageCode = "es";
        // The text comes before the notification, so a listener of Localized finds the texts
        // already in the new language.
        Assert.Equal(["¡Nuevo récord!", "notification"], order);

        package.CurrentLanguageCode = "es";
        // The language is unchanged, so nothing is redrawn. LocalizeAll is the way to force it and
        // brings the list to four entries.
        Assert.Equal(2, order.Count);

        package.LocalizeAll();
        Assert.Equal(4, order.Count);

        package.RemoveTarget(text);
        package.CurrentLanguageCode = "fr";
        // The last entry is a notification without a text, since the target had been removed
        // before the change to fr.
        Assert.Equal(["¡Nuevo récord!", "notification", "¡Nuevo récord!", "notification", "notification"], order);
    }

    /// <summary>
    /// A target may unregister itself from inside OnLocalize. The one behind it must not be
    /// skipped, so the French pass gives two entries and the Spanish pass one.
    /// </summary>
    [Fact]
    public void A_text_may_leave_while_the_texts_are_redrawn()
    {
        var package = Package();
        var order = new List<string>();
        var first = new Target(package, "DYNAMIC/NEW_RECORD", order) { LeaveOnLocalize = true };
        package.AddTarget(first);
        package.AddTarget(new Target(package, "SENTENCES/PLAY", order));
        package.CurrentLanguageCode = "fr";
        package.CurrentLanguageCode = "es";
        Assert.Equal(["Nouveau record !", "JOUER", "JUGAR"], order);
    }

    [Fact]
    public void Parameters_come_from_the_providers_in_order_and_unknown_ones_stay()
    {
        // The text holds a parameter known to both providers, one known to the second, one known
        // to neither and an opening mark that is never closed.
        var package = Package(("CREDITS/MADE_BY", ["", "{[GAME]} by {[TEAM]}, {[YEAR]} {[", "", "", ""]));
        LocalizationPackage.Instance = package;
        var first = new LocalizationParameters();
        first.parameters["GAME"] = "Flipside";
        var second = new LocalizationParameters();
        second.parameters["GAME"] = "Other";
        second.parameters["TEAM"] = "us";
        var relocalised = 0;
        package.Localized += () => relocalised++;

        // Each newly enabled provider causes one redraw. Enabling the first again changes nothing,
        // so two are counted after three calls.
        first.OnEnable();
        second.OnEnable();
        first.OnEnable();
        Assert.Equal(2, relocalised);
        // Providers are asked in the order they were enabled, and the first that has a value wins.
        // A null answer passes the question on, and a parameter without an answer stays in the
        // text.
        Assert.Equal("Flipside by us, {[YEAR]} {[", package.GetTranslation("CREDITS/MADE_BY"));

        // Once the first provider is gone, GAME comes from the second.
        first.OnDisable();
        Assert.Equal("Other by us, {[YEAR]} {[", package.GetTranslation("CREDITS/MADE_BY"));
        Assert.Null(first.GetParameterValue("TEAM"));
    }

    /// <summary>
    /// The remaining codes keep the package's order. Asking to disable a code the package does not
    /// have throws ArgumentException.
    /// </summary>
    [Fact]
    public void Disabled_languages_are_left_out_of_the_codes_in_the_package_order()
    {
        LocalizationPackage.Instance = Package();
        Assert.Equal(Codes, LocalizationUtils.GetLanguageCodes());
        LocalizationPackage.Instance.SetLanguageEnabled("fr", false);
        Assert.Equal(["zh", "en", "pt", "es"], LocalizationUtils.GetLanguageCodes());
        Assert.Throws<ArgumentException>(() => LocalizationPackage.Instance.SetLanguageEnabled("de", false));

        // A language stays disabled when the terms are read again.
        LocalizationPackage.Instance.SetTerms(Codes, []);
        Assert.Equal(["zh", "en", "pt", "es"], LocalizationUtils.GetLanguageCodes());
    }

    [Fact]
    public void Assets_are_found_by_name_in_the_package_first_then_through_the_loader()
    {
        // A fresh GUID keeps the folder apart from those of other runs.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "body-zh.otf"), [0]);
        File.WriteAllBytes(Path.Combine(folder, "body.ttf"), [0]);
        // The folder is searched through the loader, which the package turns to when its own
        // assets have no match.
        var package = new LocalizationPackage { ResourceLoader = new FontFolder(folder).Load };
        var own = new FontAsset("body", "elsewhere/body.ttf");
        package.Assets.Add(own);

        // The name is found in both places, and the very object added to the package is returned.
        Assert.Same(own, package.FindAsset<FontAsset>("body"));
        Assert.Equal(Path.Combine(folder, "body-zh.otf"), package.FindAsset<FontAsset>("body-zh")?.Path);
        Assert.Null(package.FindAsset<FontAsset>("heading"));
        // An empty or null name gives null, like a name that no file has.
        Assert.Null(package.FindAsset<FontAsset>(""));
        Assert.Null(package.FindAsset<FontAsset>(null));
        // Resolved as a path this would reach body.ttf in the same folder; names are not treated
        // as paths, so nothing is found.
        Assert.Null(package.FindAsset<FontAsset>("../" + Path.GetFileName(folder) + "/body"));
        // The name alone is not enough: the asset must also be of the type asked for.
        Assert.Null(package.FindAsset<string>("body-zh"));
    }

    /// <summary>
    /// One text for five codes is refused when the terms are set, so a short row cannot fail later
    /// during a lookup.
    /// </summary>
    [Fact]
    public void Rows_must_have_a_text_per_language()
    {
        var package = new LocalizationPackage();
        Assert.Throws<ArgumentException>(() => package.SetTerms(Codes, [KeyValuePair.Create("A", new[] { "a" })]));
    }

    /// <summary>
    /// Stands for a text on screen. It adds its translation to a list the test shares with the
    /// Localized handler, and with LeaveOnLocalize it then removes itself while the package is
    /// still redrawing.
    /// </summary>
    private sealed class Target(LocalizationPackage package, string term, List<string> seen) : ILocalizeTarget
    {
        public bool LeaveOnLocalize { get; init; }

        public void OnLocalize()
        {
            seen.Add(package.GetTranslation(term));
            if (LeaveOnLocalize)
            {
                package.RemoveTarget(this);
            }
        }
    }
}
