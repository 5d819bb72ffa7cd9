namespace Flipside;

/// <summary>The language side of the interface.</summary>
public sealed partial class GameHUD
{
    /// <summary>The texts built from terms, again in the current language.</summary>
    public void OnLocalize()
    {
        var progress = gameController.gameInfo;
        if (currentScore.Value.Length > 0)
        {
            SetTermText(currentScore, Localization.Format(CurrentDistanceTerm, Number(gameController.RunRecord.RoundedRunDistance)));
        }

        SetTermText(bestScore, Localization.Format(BestDistanceTerm, Number(progress.LongestRunDistance)));
        SoulsChoiceLabel();
        if (newRecordText.Value.Length > 0)
        {
            SetTermText(newRecordText, Localization.GetTranslation(NewRecordTerm));
        }
    }

    private void FillLanguages()
    {
        var languages = Localization.Table.Languages;
        languageCodes = [.. languages];
        languageIndex = Math.Max(0, Array.IndexOf(languageCodes, Localization.CurrentLanguage));
    }
}
