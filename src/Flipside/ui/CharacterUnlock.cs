using System.Globalization;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.UI;

/// <summary>
/// The main menu's locked and available states: the unlock button in the start button's place with the price, the
/// padlock and the soul particles by a locked character, and the unlock (the particles scatter, the price counts down,
/// the padlock opens). The carousel builds the controls into it.
/// </summary>
public sealed class CharacterUnlock
{
    /// <summary>The price line of a locked character, <c>{0}</c> the price.</summary>
    public const string ConsumeSoulsTerm = "DYNAMIC/CONSUME_X_SOULS";

    /// <summary>The price line while the unlock plays.</summary>
    public const string UnlockingSoulTerm = "DYNAMIC/UNLOCKING_SOUL";

    /// <summary>Seconds of the unlock controls' fades.</summary>
    public const float UnlockFadeSeconds = 0.25f;

    /// <summary>How fast, at most, the soul particles scatter when the price is paid (world units a second, each axis).</summary>
    public const float UnlockBurstSpeed = 12f;

    private readonly MainMenuScreen menu;

    /// <summary>The locked and available states of a main menu.</summary>
    public CharacterUnlock(MainMenuScreen menu) => this.menu = menu ?? throw new ArgumentNullException(nameof(menu));

    /// <summary>The character carousel.</summary>
    public CharacterSelector Selector { get; set; } = null!;

    /// <summary>The unlock button, in the start button's place for a locked character.</summary>
    public RectElement Button { get; set; } = null!;

    /// <summary>The unlock button's label: the price.</summary>
    public Text PriceText { get; set; } = null!;

    /// <summary>The closed padlock.</summary>
    public RectElement LockClosed { get; set; } = null!;

    /// <summary>The open padlock.</summary>
    public RectElement LockOpen { get; set; } = null!;

    /// <summary>The burst of an unlock.</summary>
    public ParticleEmitter Burst { get; set; } = null!;

    /// <summary>The soul particles around a locked character.</summary>
    public ParticleEmitter Souls { get; set; } = null!;

    /// <summary>The line that says how to start a run; hidden while a locked character is on show.</summary>
    public RectElement? StartHint { get; set; }

    /// <summary>Price of the locked character on show.</summary>
    public int SelectedSoulCost { get; private set; }

    /// <summary>The unlock is playing: pointer input is off and the carousel and the back key wait.</summary>
    public bool IsUnlocking { get; private set; }

    private GameHUD Hud => menu.Hud;

    private GameController Controller => menu.Hud.gameController;

    /// <summary>Shows the locked state with its price; a second locked character only changes the price.</summary>
    public void SetLockPanel(int soulCost)
    {
        SelectedSoulCost = soulCost;
        Hud.Shortfall.Stop();
        PriceLine();
        if (Button.GetComponent<Button>() is { } unlock)
        {
            InterfaceKit.SetAvailable(unlock, Controller.gameInfo.SoulsAvailable >= soulCost);
        }

        if (Button.GameObject.ActiveSelf)
        {
            return;
        }

        menu.PlayButton.GameObject.SetActive(false);
        Hud.FadePanel(Button, true, UnlockFadeSeconds);
        Button.GameObject.SetActive(true);
        LockClosed.GameObject.SetActive(true);
        Hud.FadePanel(LockClosed, true, UnlockFadeSeconds);

        Souls.VelocityOverLifetimeEnabled = true;
        Souls.VelocityOverLifetimeX = 0f;
        Souls.VelocityOverLifetimeY = 0f;
        Souls.Play();
        Souls.Loop = true;
        menu.BackgroundButton.Interactable = false;
        StartHint?.GameObject.SetActive(false);
    }

    /// <summary>Shows the available state: the start button and the background button, no lock or price.</summary>
    public void SetUnlockedPanel()
    {
        var play = menu.PlayButton;
        if (play.GameObject.ActiveSelf)
        {
            return;
        }

        PriceText.Value = string.Empty;
        play.GameObject.SetActive(true);
        Hud.FadePanel(play, true, UnlockFadeSeconds);
        Button.GameObject.SetActive(false);
        Hud.FadePanel(Button, false, UnlockFadeSeconds);
        LockClosed.GameObject.SetActive(false);
        Hud.FadePanel(LockClosed, false, UnlockFadeSeconds);
        Souls.Clear();
        Souls.Stop();
        menu.BackgroundButton.Interactable = true;
        StartHint?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The unlock button: pays for the character on show and plays the unlock; a refused payment, or a press while the
    /// carousel is still swapping, changes nothing.
    /// </summary>
    public void ClickUnlockChar()
    {
        // Mid-swap the runner still wears the character that is sliding out, not the one whose price comes next.
        if (IsUnlocking || Selector is { IsSwapping: true })
        {
            return;
        }

        if (!Controller.UnlockSelectedModifier())
        {
            Hud.Shortfall.Show(PriceText, SelectedSoulCost, PriceLine);
            return;
        }

        Hud.Shortfall.Stop();

        // The pointer is off for the whole animation; the keys and the back key wait too, so that nothing else (the
        // carousel, the options, quitting) can start in the middle of it.
        menu.StopSoulCounts();
        IsUnlocking = true;
        Hud.Scene.Ui.PointerInputEnabled = false;
        Hud.clickBlocker.GameObject.SetActive(true);
        Controller.isBlockingReturnCallback = true;
        Hud.StartTask(UnlockCharacter());
    }

    /// <summary>The unlock animation, about 2.55 seconds, ending in the available state.</summary>
    public IEnumerator<Wait> UnlockCharacter()
    {
        Texts.SetTerm(PriceText, Localization.GetTranslation(UnlockingSoulTerm));
        var coins = Souls;
        coins.Stop();
        coins.Loop = false;
        coins.VelocityOverLifetimeEnabled = true;
        yield return Wait.For(TweenCoroutine.Tween(0f, UnlockBurstSpeed, 0.1f, Ease.Linear, t =>
        {
            coins.VelocityOverLifetimeX = new FloatRange(-t.Value, t.Value);
            coins.VelocityOverLifetimeY = new FloatRange(-t.Value, t.Value);
            coins.RedrawLifetimeVelocities();
        }));

        menu.PriceCountTask = Hud.StartTask(DecreaseSoulAnimation(Controller.gameInfo.SoulsAvailable, -SelectedSoulCost));
        Hud.FadePanel(Button, false, UnlockFadeSeconds);
        yield return Wait.Seconds(0.75);

        Burst.Play();
        yield return Wait.Seconds(0.5);

        Hud.FadePanel(LockClosed, false, 0f);
        Hud.FadePanel(LockOpen, true, 0f);
        yield return Wait.Seconds(1.2);

        Hud.FadePanel(LockOpen, false, UnlockFadeSeconds);
        Hud.UpdateGameUI();
        Hud.Scene.Ui.PointerInputEnabled = true;
        Hud.clickBlocker.GameObject.SetActive(false);
        Controller.isBlockingReturnCallback = false;
        IsUnlocking = false;
        SetUnlockedPanel();
    }

    /// <summary>
    /// The price count-down: the paid amount (negative) pulses, then counts up to 0 while the balance counts down from
    /// what it was before paying to what it is now, over 2 seconds.
    /// </summary>
    public IEnumerator<Wait> DecreaseSoulAnimation(int totalSouls, int spentSouls)
    {
        var before = totalSouls - spentSouls;
        menu.CountTarget = totalSouls;
        var spent = menu.NewSouls;
        spent.Value = Signed(spentSouls);
        yield return Wait.For(Hud.ItemTween(spent, 1f, 1.1f, 0.1f, 1));
        yield return Wait.Seconds(0.2);

        var balance = menu.TotalCoins;
        var hud = Hud;
        menu.SideCountTask = Hud.StartTask(TweenCoroutine.Tween(spentSouls, 0f, 2f, Ease.Linear, t => spent.Value = Signed(Whole(t.Value))));
        yield return Wait.For(TweenCoroutine.Tween(before, totalSouls, 2f, Ease.Linear, t => balance.Value = hud.Number(Whole(t.Value))));
        spent.Value = string.Empty;
    }

    /// <summary>After a progress reset the carousel goes back to the first character.</summary>
    public void SelectFirstCharacter()
    {
        if (Selector is not null)
        {
            Selector.SelectFirstCharacter();
            return;
        }

        var modifiers = Controller.modifiers;
        if (modifiers.Length > 0 && Hud.Scene.FindObjectOfType<RunnerController2D>() is { } runner)
        {
            runner.ApplyModifier(modifiers[0]);
        }

        SetUnlockedPanel();
    }

    private void PriceLine() => Texts.SetTerm(PriceText, Localization.Format(ConsumeSoulsTerm, Hud.Number(SelectedSoulCost)));

    // Halves go to the even neighbour, so the count lands on whole numbers the same way both ways.
    private static int Whole(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    private static string Signed(int value) => value.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
