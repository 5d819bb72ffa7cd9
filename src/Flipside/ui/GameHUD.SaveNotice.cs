using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// Saving that fails is said in the game: a notice over whatever screen is up when the first save fails, and a line on
/// the options screen for as long as saving keeps failing.
/// </summary>
public sealed partial class GameHUD
{
    /// <summary>Term of the notice, <c>{0}</c> what went wrong.</summary>
    public const string SaveFailedTerm = "SENTENCES/SAVE_FAILED";

    /// <summary>Seconds the notice stays up.</summary>
    public const float SaveNoticeSeconds = 6f;

    private Action? saveStatusHandler;
    private FrameTask? saveNoticeTask;

    /// <summary>The notice card over every screen; its text is <see cref="saveNoticeText"/>.</summary>
    public RectElement? saveNotice;

    /// <summary>The notice's text.</summary>
    public Text? saveNoticeText;

    /// <summary>Options screen: the line saying that progress is not being saved, shown while that lasts.</summary>
    public Text? optionsSaveWarning;

    /// <summary>Saving started failing or works again: the notice at the first failure, and the options line.</summary>
    public void OnSaveStatusChanged()
    {
        var failure = GameServices.SaveFailure;
        if (optionsSaveWarning is not null)
        {
            optionsSaveWarning.GameObject.SetActive(failure is not null);
            if (failure is not null)
            {
                Texts.SetTerm(optionsSaveWarning, Localization.Format(SaveFailedTerm, failure));
            }
        }

        if (saveNotice is null || saveNoticeText is null)
        {
            return;
        }

        StopTask(saveNoticeTask);
        if (failure is null)
        {
            saveNotice.GameObject.SetActive(false);
            return;
        }

        Texts.SetTerm(saveNoticeText, Localization.Format(SaveFailedTerm, failure));
        saveNoticeTask = StartTask(DisplayTextMessage(SaveNoticeSeconds, saveNotice));
    }

    private void JoinSaveStatus()
    {
        saveStatusHandler ??= OnSaveStatusChanged;
        GameServices.SaveStatusChanged += saveStatusHandler;
        optionsSaveWarning?.GameObject.SetActive(false);
        saveNotice?.GameObject.SetActive(false);
    }

    private void LeaveSaveStatus()
    {
        if (saveStatusHandler is not null)
        {
            GameServices.SaveStatusChanged -= saveStatusHandler;
        }
    }
}
