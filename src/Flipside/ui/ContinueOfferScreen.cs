using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// The continue offer: a card over the dimmed world with the countdown in a draining ring, the player's souls, the souls choice
/// (with its price), the rewarded-video choice (shown only while a video is ready) and the decline.
/// </summary>
public sealed class ContinueOfferScreen : HudScreen
{
    /// <summary>Term of the souls choice, a format with the price.</summary>
    public const string SoulsChoiceTerm = "SENTENCES/CONTINUE_SOULS";

    /// <summary>Term of the message after a continue.</summary>
    public const string ContinuePlayTerm = "DYNAMIC/CONTINUE_PLAY";

    /// <summary>Seconds the offer waits for a choice.</summary>
    public const float OfferSeconds = 4f;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Main;

    /// <summary>The ring, drained as the countdown runs.</summary>
    public Image TimerRing { get; private set; } = null!;

    /// <summary>The countdown.</summary>
    public Text TimeCounter { get; private set; } = null!;

    /// <summary>The player's soul balance.</summary>
    public Text AvailableSouls { get; private set; } = null!;

    /// <summary>The souls choice; its label carries the price.</summary>
    public Button SoulsButton { get; private set; } = null!;

    /// <summary>The rewarded-video part, shown only while a video is ready.</summary>
    public RectElement VideoPanel { get; private set; } = null!;

    /// <summary>The rewarded-video choice, inside <see cref="VideoPanel"/>.</summary>
    public Button VideoButton { get; private set; } = null!;

    /// <summary>The decline.</summary>
    public Button DeclineButton { get; private set; } = null!;

    /// <summary>The countdown's frame task.</summary>
    public FrameTask? Countdown { get; private set; }

    /// <summary>The offer accepts a choice: only while it counts down; every choice clears it first.</summary>
    public bool Accepting { get; private set; }

    /// <summary>Seconds left, from 4 down to 0.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>How much of the time is left: 1 as the offer opens, 0 when it has run out.</summary>
    public float Fill => Math.Clamp(SecondsLeft / OfferSeconds, 0f, 1f);

    /// <summary>Where the decline sits: under the video choice, or in its place when no video is offered.</summary>
    public static float DeclineY(bool videoShown) => videoShown ? 210f : 140f;

    /// <summary>The card's height: shorter by the video choice's row when none is offered.</summary>
    public static float CardHeight(bool videoShown) => videoShown ? 500f : 430f;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        Panel = kit.Panel(kit.Canvas, "Continue Offer");
        var root = Panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.45f));

        kit.Card(root, "Card Back", InterfaceKit.Center, Vector2.Zero, new Vector2(600f, CardHeight(true)), 0.12f);
        var card = kit.Box(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(600f, CardHeight(true))).GameObject;
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -196f), new Vector2(560f, 60f), 52f, "SENTENCES/CONTINUE_TITLE", font: "heading");

        // The ring drains over the countdown; a faint full ring under it shows the time already gone.
        kit.Shape(card, "Timer Track", InterfaceKit.Center, new Vector2(0f, -106f), new Vector2(108f, 108f), SpriteShape.Ring, new Color(1f, 1f, 1f, 0.14f));
        TimerRing = kit.Shape(card, "Timer Ring", InterfaceKit.Center, new Vector2(0f, -106f), new Vector2(108f, 108f), SpriteShape.Ring, InterfaceKit.White);
        kit.Tint(TimerRing, kit.Materials.Text, Text.FaceColorParameter);
        TimeCounter = kit.Label(card, "Time Counter", InterfaceKit.Center, new Vector2(0f, -106f), new Vector2(108f, 108f), 50f, palette: true, font: "heading");

        var balance = kit.Box(card, "Balance", InterfaceKit.Center, new Vector2(0f, -22f), new Vector2(320f, 40f)).GameObject;
        var have = kit.Label(balance, "Label", new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(150f, 40f), 26f, "SENTENCES/YOUR_SOULS", TextAlignment.Right);
        have.Color = InterfaceKit.Muted;
        kit.SoulIcon(balance, "Icon", new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), 30f);
        AvailableSouls = kit.Label(balance, "Available Souls", new Vector2(0.5f, 0.5f), new Vector2(36f, 0f), new Vector2(150f, 40f), 30f, alignment: TextAlignment.Left, palette: true);
        AvailableSouls.GetComponent<RectElement>()!.Pivot = new Vector2(0f, 0.5f);

        SoulsButton = kit.Button(card, "Continue Souls Button", InterfaceKit.Center, new Vector2(0f, 54f), new Vector2(440f, 72f), null, ContinueUsingSouls, ButtonStyle.Primary, priority: 20);

        VideoPanel = kit.Panel(card, "Rewarded Video Panel");
        VideoPanel.Place(InterfaceKit.Center, new Vector2(0f, 138f), new Vector2(440f, 64f));
        VideoButton = kit.Button(VideoPanel.GameObject, "Continue Video Button", InterfaceKit.Center, Vector2.Zero, new Vector2(440f, 64f), "SENTENCES/CONTINUE_VIDEO", ShowRewardedVideo, priority: 15, fontSize: 30f);

        DeclineButton = kit.Button(card, "No Thanks Button", InterfaceKit.Center, new Vector2(0f, DeclineY(true)), new Vector2(280f, 52f), "SENTENCES/NO_THANKS", CancelExtraLifeTimer, ButtonStyle.Quiet, priority: 5, fontSize: 28f);
    }

    /// <summary>The runner died and may continue: the balance, the price, and the countdown.</summary>
    public void OnContinue()
    {
        // A replay takes the offer (or not) from its log; the offer is not opened over it.
        if (Controller.IsReplaying)
        {
            return;
        }

        var balance = Controller.gameInfo.SoulsAvailable;
        AvailableSouls.Value = Hud.Number(balance);

        // The price is on the button; a choice the balance cannot pay for is drawn unavailable and, pressed, says
        // what is missing, and the focus starts on a choice that can be taken.
        Hud.Shortfall.Stop();
        SoulsChoiceLabel();
        InterfaceKit.SetAvailable(SoulsButton, balance >= Controller.ContinueGameSoulsCost);
        Countdown = Hud.StartTask(ExtraLifeTimer());
    }

    /// <summary>The countdown; when it runs out (or is cancelled) the run ends.</summary>
    public IEnumerator<Wait> ExtraLifeTimer()
    {
        Open(0.25f, 0.1f);

        // A choice that is not offered is not faded out over the offer fading in: it is not there at all.
        var videoReady = GameServices.IsRewardedReady;
        Arrange(videoReady);
        Hud.FadePanel(VideoPanel, videoReady, videoReady ? 0.25f : 0f);
        SecondsLeft = OfferSeconds;
        Hud.StartTask(Hud.ItemTween(TimeCounter, 1f, 1.2f, 0.5f, Math.Max(1, (int)SecondsLeft)));
        Accepting = true;
        var shown = -1;
        while (Accepting)
        {
            TimerRing.Fill = Fill;
            var seconds = (int)MathF.Ceiling(SecondsLeft);
            if (seconds != shown)
            {
                shown = seconds;
                TimeCounter.Value = Units.Countdown(seconds);
                Hud.Scene.PlaySound(SoundEvents.CountdownTick);
            }

            yield return Wait.NextFrame;
            SecondsLeft = MathF.Max(0f, SecondsLeft - Hud.Time.DeltaTime);
            if (SecondsLeft == 0f)
            {
                Accepting = false;
            }
        }

        SecondsLeft = 0f;
        TimerRing.Fill = Fill;
        Close(0.25f);
        yield return Wait.Seconds(0.25);
        SkipContinue();
    }

    /// <summary>The souls choice; refused (offer unchanged) when the balance is short.</summary>
    public void ContinueUsingSouls()
    {
        if (!Accepting)
        {
            return;
        }

        if (!Controller.ContinueGame(false))
        {
            Hud.Shortfall.Show(InterfaceKit.LabelOf(SoulsButton), Controller.ContinueGameSoulsCost, SoulsChoiceLabel);
            return;
        }

        EndCountdown();
        ResumeAfterContinue();
    }

    /// <summary>The video choice: a continue when the video is watched to its reward, else the end of the run.</summary>
    public void ShowRewardedVideo()
    {
        if (!Accepting)
        {
            return;
        }

        EndCountdown();
        GameServices.RequestRewardedVideo(success =>
        {
            if (success)
            {
                Controller.StartTask(Controller.ContinueGameCoroutine(true));
                ResumeAfterContinue();
            }
            else
            {
                SkipContinue();
            }
        });
    }

    /// <summary>Declines: the countdown ends at its next frame.</summary>
    public void CancelExtraLifeTimer() => Accepting = false;

    /// <summary>Ends the run after a declined or failed continue.</summary>
    public void SkipContinue() => Controller.EndGame();

    /// <summary>Shows the balance as the progress record has it.</summary>
    public void ShowBalance() => AvailableSouls.Value = Hud.Number(Controller.gameInfo.SoulsAvailable);

    /// <summary>The souls choice's label with the price, in the current language.</summary>
    public void SoulsChoiceLabel() =>
        Texts.SetTerm(InterfaceKit.LabelOf(SoulsButton), Localization.Format(SoulsChoiceTerm, Hud.Number(Controller.ContinueGameSoulsCost)));

    /// <summary>Lays the offer out for whether the video choice is shown.</summary>
    public void Arrange(bool videoShown)
    {
        if (DeclineButton.GetComponent<RectElement>() is { } decline)
        {
            decline.AnchoredPosition = new Vector2(0f, DeclineY(videoShown));
        }

        if (Panel.GameObject.FindDescendant("Card Back")?.GetComponent<RectElement>() is { } card)
        {
            // The card's back ends under the last choice; its top, title and countdown stay put.
            card.SizeDelta = new Vector2(card.SizeDelta.X, CardHeight(videoShown));
            card.AnchoredPosition = new Vector2(0f, (CardHeight(videoShown) - CardHeight(true)) * 0.5f);
        }
    }

    /// <inheritdoc />
    protected internal override void OnLocalize() => SoulsChoiceLabel();

    private void EndCountdown()
    {
        Accepting = false;
        SecondsLeft = 0f;
        Hud.StopTask(Countdown);
        Close(0.25f);
    }

    private void ResumeAfterContinue()
    {
        Hud.colorMixer?.Blend(3f);
        Hud.Screen<RunDisplayScreen>().Open(0.1f, 0.25f);
        Hud.CallTextMessage(Localization.GetTranslation(ContinuePlayTerm), 2f, true);
    }
}
