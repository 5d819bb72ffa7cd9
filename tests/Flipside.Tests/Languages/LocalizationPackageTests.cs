/*
 * Checks LocalizationPackage: the choice of a translation, the redrawing of registered texts,
 * parameters in braces, disabled languages and the lookup of assets. Package builds a small set of
 * terms, and Target stands in for a text on screen by noting what it would show. Some tests make
 * the package current through the static Localization.Package, so the shared state is reset before
 * and after each test.
 */
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Tests.Languages;

public sealed class LocalizationPackageTests : IDisposable
{
    /// <summary>
    /// The order matters: the texts of a row are matched to these codes by position.
    /// </summary>
    private static readonly string[] Codes = ["zh", "en", "fr", "pt", "es"];

    public LocalizationPackageTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Without arguments it gives three standard rows. SENTENCES/PLAY is left empty for zh and pt
    /// so that the fallback to English can be tested. LocalizationUtilsTests builds its packages
    /// here too and relies on these rows.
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
    /// An empty text (pt) and a language the package does not have (de) both give the English text.
    /// A term without a row gives the term itself.
    /// </summary>
    [Theory]
    [InlineData("fr", "DYNAMIC/NEW_RECORD", "Nouveau record !")]
    [InlineData("zh", "DYNAMIC/NEW_RECORD", "新纪录！")]
    [InlineData("pt", "SENTENCES/PLAY", "PLAY")]
    [InlineData("de", "SENTENCES/PLAY", "PLAY")]
    [InlineData("es", "SENTENCES/NOWHERE", "SENTENCES/NOWHERE")]
    public void TranslationsFallBackToEnglishThenToTheTerm(string language, string term, string expected)
    {
        var package = Package();
        package.CurrentLanguageCode = language;
        Assert.Equal(expected, package.GetTranslation(term));
    }

    [Fact]
    public void SettingTheLanguageRelocalisesEveryRegisteredTextThenRaisesTheNotification()
    {
        var package = Package();
        var order = new List<string>();
        // The target is registered twice but must be redrawn once, or the list below would hold
        // its text twice.
        var text = new Target(package, "DYNAMIC/NEW_RECORD", order);
        package.AddTarget(text);
        package.AddTarget(text);
        package.Localized += () => order.Add("notification");

        package.CurrentLanguageCode = "es";
        Assert.Equal(["¡Nuevo récord!", "notification"], order);

        package.CurrentLanguageCode = "es";
        // Setting the language that is already current does nothing: no redraw and no
        // notification.
        Assert.Equal(2, order.Count);

        package.LocalizeAll();
        // LocalizeAll redraws without a change of language, which adds one text and one
        // notification.
        Assert.Equal(4, order.Count);

        package.RemoveTarget(text);
        package.CurrentLanguageCode = "fr";
        // After its removal the text stays silent, and the change to French adds only the
        // notification.
        Assert.Equal(["¡Nuevo récord!", "notification", "¡Nuevo récord!", "notification", "notification"], order);
    }

    [Fact]
    public void ATextMayLeaveWhileTheTextsAreRedrawn()
    {
        var package = Package();
        var order = new List<string>();
        // This target removes itself while the package is going through its targets. The one after
        // it must still get its turn, and at the next change only that one is left.
        var first = new Target(package, "DYNAMIC/NEW_RECORD", order) { LeaveOnLocalize = true };
        package.AddTarget(first);
        package.AddTarget(new Target(package, "SENTENCES/PLAY", order));
        package.CurrentLanguageCode = "fr";
        package.CurrentLanguageCode = "es";
        Assert.Equal(["Nouveau record !", "JOUER", "JUGAR"], order);
    }

    [Fact]
    public void ParametersComeFromTheProvidersInOrderAndUnknownOnesStay()
    {
        // Only the English column has text, so the result is the same whatever language is
        // current. The unclosed "{[" at the end must come through as it stands.
        var package = Package(("CREDITS/MADE_BY", ["", "{[GAME]} by {[TEAM]}, {[YEAR]} {[", "", "", ""]));
        // The package must be current before OnEnable is called, since the providers register with
        // it.
        Localization.Package = package;
        var first = new LocalizationParameters();
        first.parameters["GAME"] = "Flipside";
        var second = new LocalizationParameters();
        second.parameters["GAME"] = "Other";
        second.parameters["TEAM"] = "us";
        var relocalised = 0;
        package.Localized += () => relocalised++;

        first.OnEnable();
        second.OnEnable();
        first.OnEnable();
        // The third OnEnable repeats the first and is ignored: two providers, two redraws.
        Assert.Equal(2, relocalised);
        // GAME is known to both providers and the earlier one wins. TEAM is missing from the first
        // and comes from the second, and YEAR is known to neither and stays with its braces.
        Assert.Equal("Flipside by us, {[YEAR]} {[", package.GetTranslation("CREDITS/MADE_BY"));

        first.OnDisable();
        Assert.Equal("Other by us, {[YEAR]} {[", package.GetTranslation("CREDITS/MADE_BY"));
        // Null tells the package that this provider does not know the name, so the next one is
        // asked.
        Assert.Null(first.GetParameterValue("TEAM"));
    }

    [Fact]
    public void DisabledLanguagesAreLeftOutOfTheCodesInThePackageOrder()
    {
        Localization.Package = Package();
        Assert.Equal(Codes, LocalizationUtils.GetLanguageCodes());
        Localization.Package.SetLanguageEnabled("fr", false);
        Assert.Equal(["zh", "en", "pt", "es"], LocalizationUtils.GetLanguageCodes());
        // Switching an unknown language throws, so a mistyped code is not passed over in silence.
        Assert.Throws<ArgumentException>(() => Localization.Package.SetLanguageEnabled("de", false));

        // A language stays disabled when the terms are read again.
        Localization.Package.SetTerms(Codes, []);
        Assert.Equal(["zh", "en", "pt", "es"], LocalizationUtils.GetLanguageCodes());
    }

    [Fact]
    public void AssetsAreFoundByNameInThePackageFirstThenThroughTheLoader()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // One byte is enough, because finding a font goes by file name and does not read the
        // contents.
        File.WriteAllBytes(Path.Combine(folder, "body-zh.otf"), [0]);
        File.WriteAllBytes(Path.Combine(folder, "body.ttf"), [0]);
        var package = new LocalizationPackage { ResourceLoader = new FontFolder(folder).Load };
        var own = new FontAsset("body", "elsewhere/body.ttf");
        package.Assets.Add(own);

        // The folder has a body.ttf as well, so this shows that the package's own asset comes
        // first.
        Assert.Same(own, package.FindAsset<FontAsset>("body"));
        Assert.Equal(Path.Combine(folder, "body-zh.otf"), package.FindAsset<FontAsset>("body-zh")?.Path);
        Assert.Null(package.FindAsset<FontAsset>("heading"));
        Assert.Null(package.FindAsset<FontAsset>(""));
        Assert.Null(package.FindAsset<FontAsset>(null));
        // As a path this would lead back to the existing body.ttf, so null shows that a name with
        // folders in it is not followed.
        Assert.Null(package.FindAsset<FontAsset>("../" + Path.GetFileName(folder) + "/body"));
        // The name exists, but as a font. Asking for another type gives null and not a cast error.
        Assert.Null(package.FindAsset<string>("body-zh"));
    }

    [Fact]
    public void RowsMustHaveATextPerLanguage()
    {
        var package = new LocalizationPackage();
        // One text for five codes: a short row is refused, as its texts could not be matched to
        // the languages by position.
        Assert.Throws<ArgumentException>(() => package.SetTerms(Codes, [KeyValuePair.Create("A", new[] { "a" })]));
    }

    /// <summary>
    /// Notes the translation at the moment it is called, so the shared list shows both the order of
    /// the calls and the language each one saw.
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
