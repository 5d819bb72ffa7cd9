using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// Saving that fails is said in the game: a notice card at the bottom of the window over whatever screen is up when the
/// first save fails, with the reason, and a line on the options screen under the columns for as long as saving keeps failing.
/// </summary>
public sealed class SaveNotice : HudScreen
{
    /// <summary>Term of the notice, <c>{0}</c> what went wrong.</summary>
    public const string SaveFailedTerm = "SENTENCES/SAVE_FAILED";

    /// <summary>Seconds the notice stays up.</summary>
    public const float SaveNoticeSeconds = 6f;

    /// <summary>The warning's colour: a soft red that reads on the dark cards.</summary>
    public static readonly Color WarningColor = new(1f, 0.62f, 0.55f, 1f);

    private Action? saveStatusHandler;
    private FrameTask? noticeTask;
    private bool joined;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Notice;

    /// <summary>The notice's text.</summary>
    public Text NoticeText { get; private set; } = null!;

    /// <summary>The options screen's line saying that progress is not being saved.</summary>
    public Text OptionsWarning { get; private set; } = null!;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var card = kit.Card(kit.Canvas, "Save Notice", InterfaceKit.Bottom, new Vector2(0f, -14f), new Vector2(1100f, 52f), 0.5f);
        card.Color = MenuControls.MenuCardColor;
        NoticeText = kit.Label(card.GameObject, "Save Notice Text", InterfaceKit.Center, Vector2.Zero, new Vector2(1070f, 48f), 22f);
        NoticeText.Color = WarningColor;
        Panel = card.GetComponent<RectElement>()!;
        card.GameObject.SetActive(false);

        OptionsWarning = kit.Label(kit.Hud.optionsPanel.GameObject, "Save Warning", InterfaceKit.Top, new Vector2(0f, OptionsScreen.ColumnTop + OptionsScreen.ColumnHeight + 2f), new Vector2(1270f, 30f), 20f);
        OptionsWarning.Color = WarningColor;
        OptionsWarning.GameObject.SetActive(false);
    }

    /// <summary>Saving started failing or works again: the notice at the first failure, and the options line.</summary>
    public void OnSaveStatusChanged()
    {
        var failure = GameServices.SaveFailure;
        OptionsWarning.GameObject.SetActive(failure is not null);
        if (failure is not null)
        {
            Texts.SetTerm(OptionsWarning, Localization.Format(SaveFailedTerm, failure));
        }

        Hud.StopTask(noticeTask);
        if (failure is null)
        {
            Panel.GameObject.SetActive(false);
            return;
        }

        Texts.SetTerm(NoticeText, Localization.Format(SaveFailedTerm, failure));
        noticeTask = Hud.StartTask(Hud.DisplayTextMessage(SaveNoticeSeconds, Panel));
    }

    /// <inheritdoc />
    protected internal override void OnFirstFrame()
    {
        saveStatusHandler ??= OnSaveStatusChanged;
        GameServices.SaveStatusChanged += saveStatusHandler;
        joined = true;
        OptionsWarning.GameObject.SetActive(false);
        Panel.GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected internal override void OnLeave()
    {
        if (joined && saveStatusHandler is not null)
        {
            GameServices.SaveStatusChanged -= saveStatusHandler;
        }
    }
}
