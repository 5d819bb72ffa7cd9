using Flipside.Languages;

namespace Flipside.UI;

/// <summary>The language side of the interface: the options screen's language arrows and the texts the game builds from terms.</summary>
public sealed partial class GameHUD
{
    /// <summary>The next language of <see cref="languageCodes"/>, after the last the first; remembered for the next start.</summary>
    public void NextLanguage()
    {
        if (languageCodes.Length == 0)
        {
            return;
        }

        languageIndex = (languageIndex + 1) % languageCodes.Length;
        LocalizationUtils.SetCurrentLanguage(languageCodes[languageIndex]);
    }

    /// <summary>The previous language of <see cref="languageCodes"/>, before the first the last; remembered for the next start.</summary>
    public void PreviousLanguage()
    {
        if (languageCodes.Length == 0)
        {
            return;
        }

        languageIndex = (languageCodes.Length + languageIndex - 1) % languageCodes.Length;
        LocalizationUtils.SetCurrentLanguage(languageCodes[languageIndex]);
    }

    /// <summary>
    /// The texts the game builds from terms with a number, again in the current language. Each is rebuilt only while it
    /// shows something: an emptied text stays empty, and every shown one changes language (the menu's "new record"
    /// line outlives the flag that put it there).
    /// </summary>
    public void OnLocalize()
    {
        var progress = gameController.gameInfo;
        if (currentScore.Value.Length > 0)
        {
            Texts.SetTerm(currentScore, Localization.Format(CurrentDistanceTerm, Number(gameController.RunRecord.RoundedRunDistance)));
        }

        if (bestScore.Value.Length > 0)
        {
            Texts.SetTerm(bestScore, Localization.Format(BestDistanceTerm, Number(progress.LongestRunDistance)));
        }

        if (newRecordText.Value.Length > 0)
        {
            Texts.SetTerm(newRecordText, Localization.GetTranslation(NewRecordTerm));
        }

        Offer.SoulsChoiceLabel();
    }

    // The language is fixed here, on the first frame: the stored choice, else the device's.
    private void FillLanguages()
    {
        languageCodes = LocalizationUtils.GetLanguageCodes();
        languageIndex = Math.Max(0, Array.IndexOf(languageCodes, LocalizationUtils.GetCurrentLanguage()));
    }
}
