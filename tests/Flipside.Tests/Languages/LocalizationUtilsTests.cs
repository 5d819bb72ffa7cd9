/*
 * Checks how the current language is chosen and kept: a stored choice first, then the device's
 * locale, then English. Start imitates a new launch by reopening the preferences and replacing the
 * static package, so only what was saved carries over. The tests then call LocalizationUtils and
 * look at both the package and the preferences. The body font is looked up through a term of the
 * current language.
 */
using Flipside.Composition;
using Flipside.Languages;
using Flipside.Tests.Progress;

namespace Flipside.Tests.Languages;

public sealed class LocalizationUtilsTests : IDisposable
{
    private readonly ProgressFixture fixture = new();

    /// <summary>
    /// Each test begins on a German device with nothing stored. A test that needs another device
    /// calls Start again.
    /// </summary>
    public LocalizationUtilsTests() => Start("de_DE.UTF-8");

    public void Dispose()
    {
        fixture.Dispose();
        GameStatics.Reset();
    }

    // A fresh start of the game on a device in the given locale: the package anew, the preferences read from disk.
    private void Start(string? deviceLocale)
    {
        fixture.Reopen();
        // A new package has forgotten the language of the last start, so the next question for the
        // current language has to decide it again.
        var package = LocalizationPackageTests.Package();
        package.SystemLocale = () => deviceLocale;
        Localization.Package = package;
    }

    [Fact]
    public void AGermanDeviceWithNothingStoredPlaysInEnglishAndStoresNothing()
    {
        Assert.Equal("en", LocalizationUtils.GetSystemLocalizationCode());
        Assert.Equal("en", LocalizationUtils.GetCurrentLanguage());
        // Falling back to English must not count as the player's choice, or it would outlast a
        // change of the device's language.
        Assert.False(fixture.Preferences.HasKey(LocalizationUtils.LanguageKey));
    }

    [Fact]
    public void AFrenchDeviceComesUpInFrenchAndSwitchesThePackage()
    {
        Start("fr_FR.UTF-8");
        var notified = 0;
        Localization.Package.Localized += () => notified++;
        // Asking is what switches the package, so this call raises the notification. The second
        // one finds the language already set and raises none.
        Assert.Equal("fr", LocalizationUtils.GetCurrentLanguage());
        Assert.Equal("fr", Localization.Package.CurrentLanguageCode);
        Assert.Equal(1, notified);
        Assert.Equal("fr", LocalizationUtils.GetCurrentLanguage());
        Assert.Equal(1, notified);
        Assert.False(fixture.Preferences.HasKey(LocalizationUtils.LanguageKey));
    }

    [Fact]
    public void TheChosenLanguageIsStoredOnDiskAndWinsOverTheDeviceAtTheNextStart()
    {
        LocalizationUtils.SetCurrentLanguage("pt");
        Assert.Equal("pt", Localization.Package.CurrentLanguageCode);
        Assert.Equal("pt", fixture.Preferences.GetString(LocalizationUtils.LanguageKey));
        // SetCurrentLanguage saves by itself, so the choice is not lost if the game ends without
        // another save.
        Assert.False(fixture.Preferences.HasUnsavedChanges);

        // The new device is Chinese, so "pt" can only come from the stored choice.
        Start("zh_CN.UTF-8");
        Assert.Equal("pt", LocalizationUtils.GetCurrentLanguage());
        Assert.Equal("Novo recorde!", Localization.Package.GetTranslation("DYNAMIC/NEW_RECORD"));
    }

    /// <summary>
    /// An unknown code is kept as the language and its texts fall back to English. An empty one
    /// counts as nothing stored.
    /// </summary>
    [Theory]
    [InlineData("de")]
    [InlineData("")]
    public void AStoredCodeThePackageDoesNotOffer(string stored)
    {
        fixture.Preferences.SetString(LocalizationUtils.LanguageKey, stored);
        var code = LocalizationUtils.GetCurrentLanguage();
        if (stored.Length == 0)
        {
            // Nothing usable is stored: the device's language.
            Assert.Equal("en", code);
            return;
        }

        Assert.Equal(stored, code);
        Assert.Equal(stored, Localization.Package.CurrentLanguageCode);
        Assert.Equal("New record!", Localization.Package.GetTranslation("DYNAMIC/NEW_RECORD"));
    }

    [Fact]
    public void TheBodyFontIsTheAssetTheCurrentLanguageNames()
    {
        // The text of this term is the name of an asset, not something to display: GetTranslation
        // gives "body-zh" or "body", and the font of that name is fetched.
        var package = LocalizationPackageTests.Package(("FONTS/BODY_FONT", ["body-zh", "body", "body", "body", "body"]));
        package.Assets.Add(new FontAsset("body", "body.ttf"));
        package.Assets.Add(new FontAsset("body-zh", "body-zh.otf"));
        Localization.Package = package;
        Assert.Equal("body", LocalizationUtils.BodyFont()?.Name);
        LocalizationUtils.SetCurrentLanguage("zh");
        Assert.Equal("body-zh", LocalizationUtils.BodyFont()?.Name);

        Localization.Package = LocalizationPackageTests.Package();
        // This package has neither the font term nor any asset, and the answer is null and not an
        // exception.
        Assert.Null(LocalizationUtils.BodyFont());
    }
}
