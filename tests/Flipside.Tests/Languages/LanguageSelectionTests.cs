/*
 * Drives the language arrows of the real HUD and checks the index, the current language, the
 * stored choice and the texts and fonts on screen. TestGame starts the game with a chosen device
 * locale and data folder. A choice made with the arrows goes to the preferences, while a language
 * taken from the device does not. A change of language must also redraw texts that already hold a
 * result.
 */
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Languages;

/// <summary>The language arrows and the texts on screen, in the real scene.</summary>
public sealed class LanguageSelectionTests
{
    private static Text PlayLabel(TestGame game) => InterfaceKit.LabelOf(game.Hud.playButton.GetComponent<Button>()!);

    [Fact]
    public void TheArrowsWrapRoundTheFiveLanguagesAndTheChoiceIsStored()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        Assert.Equal(["zh", "en", "fr", "pt", "es"], hud.languageCodes);
        // The default test game starts in English, at index 1. Two steps back go to 0 and then
        // wrap to 4, and one step forward wraps to 0 again.
        Assert.Equal(1, hud.languageIndex);

        hud.PreviousLanguage();
        Assert.Equal("zh", Localization.CurrentLanguage);
        hud.PreviousLanguage();
        Assert.Equal((4, "es"), (hud.languageIndex, Localization.CurrentLanguage));
        hud.NextLanguage();
        Assert.Equal((0, "zh"), (hud.languageIndex, Localization.CurrentLanguage));
        // A new store reads the folder afresh, so the choice must already be on disk while the
        // game is still running.
        Assert.Equal("zh", new PreferencesStore(game.DataDirectory).GetString(LocalizationUtils.LanguageKey));
    }

    /// <summary>
    /// The package has no "de", so the language stays "de" while the arrows stand at index 0. Next
    /// gives index 1, en, and two steps back go through 0 to 4, es. For pt at 3 the same steps give
    /// es, pt and fr.
    /// </summary>
    [Theory]
    [InlineData("pt", 3, "es", "fr")]
    [InlineData("de", 0, "en", "es")]
    public void AStoredChoiceWinsOverTheDeviceAndOneThePackageDoesNotOfferStartsTheArrowsAtTheFirst(string stored, int index, string afterNext, string afterTwoBack)
    {
        // The folder is made outside the game because the choice has to be on disk before the game
        // starts.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));
        var preferences = new PreferencesStore(folder);
        preferences.SetString(LocalizationUtils.LanguageKey, stored);
        preferences.Save();

        try
        {
            // The device locale differs from both stored codes, so a result taken from the device
            // would show. The game is disposed at the end of the try block, before the folder is
            // deleted.
            using var game = new TestGame(deviceLocale: "zh_CN.UTF-8", dataDirectory: folder);
            var hud = game.Hud;
            Assert.Equal((index, stored), (hud.languageIndex, Localization.CurrentLanguage));
            hud.NextLanguage();
            Assert.Equal(afterNext, Localization.CurrentLanguage);
            hud.PreviousLanguage();
            hud.PreviousLanguage();
            Assert.Equal(afterTwoBack, Localization.CurrentLanguage);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "JOUER", "heading")]
    [InlineData("zh_CN.UTF-8", "开始", "heading-zh")]
    [InlineData("zh_TW.UTF-8", "PLAY", "heading")]
    [InlineData("de_DE.UTF-8", "PLAY", "heading")]
    public void TheFirstFrameTakesTheDeviceLanguage(string locale, string play, string font)
    {
        using var game = new TestGame(deviceLocale: locale);
        Assert.Equal(play, PlayLabel(game).Value);
        Assert.Equal(font, PlayLabel(game).FontName);
        // Following the device writes no key, so a later change of the device's language still
        // takes effect.
        Assert.False(new PreferencesStore(game.DataDirectory).HasKey(LocalizationUtils.LanguageKey));
    }

    [Fact]
    public void TheScenesParametersGiveTheGamesNameToTranslations()
    {
        using var game = new TestGame(deviceLocale: "fr_FR.UTF-8");
        // The name is filled in by a parameter provider in the scene. Without one the placeholder
        // would stay in the text.
        Assert.Equal("L'équipe de Flipside", Localization.GetTranslation("SENTENCES/CREDITS_DEVELOPERS"));
    }

    [Fact]
    public void ALanguageChangeRelocalisesTheTextsOnScreenAndOnLocalizeLeavesEmptyOnesEmpty()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        // No run has been made yet, so there is no score to show, and localising must not put a
        // text with a made-up number here.
        Assert.Equal(string.Empty, hud.currentScore.Value);
        hud.OnLocalize();
        Assert.Equal(string.Empty, hud.currentScore.Value);

        game.StartRun();
        game.RunAndDie(12);
        game.Until(() => hud.finalScorePanel.GameObject.ActiveInHierarchy, 20);
        game.Seconds(2);
        hud.BackToMainMenu();
        game.Seconds(1);
        // The expected texts take the distance from the run itself. It is inserted without
        // grouping, which holds for distances below 1,000 in the languages checked here.
        var metres = game.Run.RoundedRunDistance;
        Assert.Equal($"Last run {metres} m", hud.currentScore.Value);
        Assert.Equal("New record!", hud.newRecordText.Value);

        hud.NextLanguage();
        Assert.Equal($"Dernière course\u00a0: {metres}\u00a0m", hud.currentScore.Value);
        Assert.Equal($"Record\u00a0: {metres}\u00a0m", hud.bestScore.Value);
        Assert.Equal("Nouveau record\u00a0!", hud.newRecordText.Value);
        Assert.Equal("JOUER", PlayLabel(game).Value);

        // From French, index 2, two steps back pass English and end at Chinese, where the font has
        // to change along with the text.
        hud.PreviousLanguage();
        hud.PreviousLanguage();
        Assert.Equal($"上一局 {metres} 米", hud.currentScore.Value);
        Assert.Equal("body-zh", hud.currentScore.FontName);
        Assert.Equal("heading-zh", PlayLabel(game).FontName);
    }
}
