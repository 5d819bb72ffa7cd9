/*
 * Checks how the game's language is picked: a stored code first, then the device's locale, then
 * English. The constructor starts each test on a German device, and a test calls Start again to
 * act out a restart or a different device. Start replaces the static LocalizationPackage.Instance,
 * through which LocalizationUtils works, so anything set on the old package is gone afterwards.
 * Because that state is static, Dispose resets the game statics once the fixture is disposed.
 */
using Flipside.Tests.Progress;

namespace Flipside.Tests.Localization;

[Collection("GameScene")]
public sealed class LocalizationUtilsTests : IDisposable
{
    private readonly ProgressFixture fixture = new();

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
        var package = LocalizationPackageTests.Package();
        package.SystemLocale = () => deviceLocale;
        LocalizationPackage.Instance = package;
    }

    [Fact]
    public void A_German_device_with_nothing_stored_plays_in_English_and_stores_nothing()
    {
        // The package has no German, so the locale "de_DE.UTF-8" falls back to "en"; merely asking
        // must not write the key.
        Assert.Equal("en", LocalizationUtils.GetSystemLocalizationCode());
        Assert.Equal("en", LocalizationUtils.GetCurrentLanguage());
        Assert.False(fixture.Preferences.HasKey(LocalizationUtils.LanguageKey));
    }

    [Fact]
    public void A_French_device_comes_up_in_French_and_switches_the_package()
    {
        Start("fr_FR.UTF-8");
        var notified = 0;
        // Subscribed after Start, since Start puts in a new package and a handler on the old one
        // would hear nothing.
        LocalizationPackage.Instance.Localized += () => notified++;
        Assert.Equal("fr", LocalizationUtils.GetCurrentLanguage());
        Assert.Equal("fr", LocalizationPackage.Instance.CurrentLanguageCode);
        Assert.Equal(1, notified);
        // The package is already in French, so the second read must not raise Localized again.
        Assert.Equal("fr", LocalizationUtils.GetCurrentLanguage());
        Assert.Equal(1, notified);
        Assert.False(fixture.Preferences.HasKey(LocalizationUtils.LanguageKey));
    }

    [Fact]
    public void The_chosen_language_is_stored_on_disk_and_wins_over_the_device_at_the_next_start()
    {
        LocalizationUtils.SetCurrentLanguage("pt");
        Assert.Equal("pt", LocalizationPackage.Instance.CurrentLanguageCode);
        Assert.Equal("pt", fixture.Preferences.GetString(LocalizationUtils.LanguageKey));
        // SetCurrentLanguage has to save by itself: the restart below rereads the disk and would
        // lose an unsaved choice.
        Assert.False(fixture.Preferences.HasUnsavedChanges);

        Start("zh_CN.UTF-8");
        Assert.Equal("pt", LocalizationUtils.GetCurrentLanguage());
        Assert.Equal("Novo recorde!", LocalizationPackage.Instance.GetTranslation("DYNAMIC/NEW_RECORD"));
    }

    [Theory]
    [InlineData("de")]
    [InlineData("")]
    public void A_stored_code_the_package_does_not_offer(string stored)
    {
        fixture.Preferences.SetString(LocalizationUtils.LanguageKey, stored);
        var code = LocalizationUtils.GetCurrentLanguage();
        // An empty string counts as nothing stored, so the German device gives "en". A code such
        // as "de" is returned and set as it stands, and only the texts fall back to English.
        if (stored.Length == 0)
        {
            // Nothing usable is stored: the device's language.
            Assert.Equal("en", code);
            return;
        }

        Assert.Equal(stored, code);
        Assert.Equal(stored, LocalizationPackage.Instance.CurrentLanguageCode);
        Assert.Equal("New record!", LocalizationPackage.Instance.GetTranslation("DYNAMIC/NEW_RECORD"));
    }

    [Fact]
    public void The_body_font_is_the_asset_the_current_language_names()
    {
        // One value for each language column, Chinese first: "zh" gets "body-zh" and English gets
        // "body".
        var package = LocalizationPackageTests.Package(("FONTS/BODY_FONT", ["body-zh", "body", "body", "body", "body"]));
        package.Assets.Add(new FontAsset("body", "body.ttf"));
        package.Assets.Add(new FontAsset("body-zh", "body-zh.otf"));
        LocalizationPackage.Instance = package;
        Assert.Equal("body", LocalizationUtils.BodyFont()?.Name);
        LocalizationUtils.SetCurrentLanguage("zh");
        Assert.Equal("body-zh", LocalizationUtils.BodyFont()?.Name);

        // Without a FONTS/BODY_FONT row the answer is null and not an exception.
        LocalizationPackage.Instance = LocalizationPackageTests.Package();
        Assert.Null(LocalizationUtils.BodyFont());
    }
}
