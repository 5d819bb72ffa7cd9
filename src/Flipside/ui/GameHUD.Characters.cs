using System.Globalization;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.UI;

/// <summary>
/// The character unlock side of the interface: the locked and available states of the main menu, the unlock button and
/// its animation (the soul particles scatter, the price counts down, the padlock opens).
/// </summary>
public sealed partial class GameHUD
{
    /// <summary>The price line of a locked character, <c>{0}</c> the price.</summary>
    public const string ConsumeSoulsTerm = "DYNAMIC/CONSUME_X_SOULS";

    /// <summary>The price line while the unlock plays.</summary>
    public const string UnlockingSoulTerm = "DYNAMIC/UNLOCKING_SOUL";

    /// <summary>Seconds of the unlock controls' fades.</summary>
    public const float UnlockFadeSeconds = 0.25f;

    /// <summary>How fast, at most, the soul particles scatter when the price is paid (world units a second, each axis).</summary>
    public const float UnlockBurstSpeed = 12f;

    /// <summary>The character carousel of the main menu.</summary>
    public CharacterSelector? characterSelector;

    /// <summary>The main menu's line that says how to start a run; hidden while a locked character is on show.</summary>
    public RectElement? startHint;

    /// <summary>The unlock animation is playing: pointer input is off and the carousel and the back key wait.</summary>
    public bool isUnlocking { get; private set; }

    /// <summary>Shows the locked state with its price; a second locked character only changes the price.</summary>
    public void SetLockPanel(int soulCost)
    {
        selectedSoulCost = soulCost;
        StopShortfall();
        PriceLine();
        if (unlockButton.GetComponent<Button>() is { } unlock)
        {
            InterfaceKit.SetAvailable(unlock, gameController.gameInfo.SoulsAvailable >= soulCost);
        }

        if (unlockButton.GameObject.ActiveSelf)
        {
            return;
        }

        playButton.GameObject.SetActive(false);
        FadePanel(unlockButton, true, UnlockFadeSeconds);
        unlockButton.GameObject.SetActive(true);
        lockClosed.GameObject.SetActive(true);
        FadePanel(lockClosed, true, UnlockFadeSeconds);

        unlockCoinsParticle.VelocityOverLifetimeEnabled = true;
        unlockCoinsParticle.VelocityOverLifetimeX = 0f;
        unlockCoinsParticle.VelocityOverLifetimeY = 0f;
        unlockCoinsParticle.Play();
        unlockCoinsParticle.Loop = true;
        backgroundButton.Interactable = false;
        startHint?.GameObject.SetActive(false);
    }

    /// <summary>Shows the available state: the start button and the background button, no lock or price.</summary>
    public void SetUnlockedPanel()
    {
        if (playButton.GameObject.ActiveSelf)
        {
            return;
        }

        unlockSoulText.Value = string.Empty;
        playButton.GameObject.SetActive(true);
        FadePanel(playButton, true, UnlockFadeSeconds);
        unlockButton.GameObject.SetActive(false);
        FadePanel(unlockButton, false, UnlockFadeSeconds);
        lockClosed.GameObject.SetActive(false);
        FadePanel(lockClosed, false, UnlockFadeSeconds);
        unlockCoinsParticle.Clear();
        unlockCoinsParticle.Stop();
        backgroundButton.Interactable = true;
        startHint?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The unlock button: pays for the character on show and plays the unlock; a refused payment, or a press while the
    /// carousel is still swapping, changes nothing.
    /// </summary>
    public void ClickUnlockChar()
    {
        // Mid-swap the runner still wears the character that is sliding out, not the one whose price comes next.
        if (isUnlocking || characterSelector is { IsSwapping: true })
        {
            return;
        }

        if (!gameController.UnlockSelectedModifier())
        {
            ShowShortfall(unlockSoulText, selectedSoulCost, PriceLine);
            return;
        }

        StopShortfall();

        // The pointer is off for the whole animation; the keys and the back key wait too, so that nothing else (the
        // carousel, the options, quitting) can start in the middle of it.
        Menu.StopSoulCounts();
        isUnlocking = true;
        Scene.Ui.PointerInputEnabled = false;
        clickBlocker.GameObject.SetActive(true);
        gameController.isBlockingReturnCallback = true;
        StartTask(UnlockCharacter());
    }

    /// <summary>The unlock animation, about 2.55 seconds, ending in the available state.</summary>
    public IEnumerator<Wait> UnlockCharacter()
    {
        Texts.SetTerm(unlockSoulText, Localization.GetTranslation(UnlockingSoulTerm));
        var coins = unlockCoinsParticle;
        coins.Stop();
        coins.Loop = false;
        coins.VelocityOverLifetimeEnabled = true;
        yield return Wait.For(TweenCoroutine.Tween(0f, UnlockBurstSpeed, 0.1f, Ease.Linear, t =>
        {
            coins.VelocityOverLifetimeX = new FloatRange(-t.Value, t.Value);
            coins.VelocityOverLifetimeY = new FloatRange(-t.Value, t.Value);
            coins.RedrawLifetimeVelocities();
        }));

        Menu.PriceCountTask = StartTask(DecreaseSoulAnimation(gameController.gameInfo.SoulsAvailable, -selectedSoulCost));
        FadePanel(unlockButton, false, UnlockFadeSeconds);
        yield return Wait.Seconds(0.75);

        unlockParticle.Play();
        yield return Wait.Seconds(0.5);

        FadePanel(lockClosed, false, 0f);
        FadePanel(lockOpen, true, 0f);
        yield return Wait.Seconds(1.2);

        FadePanel(lockOpen, false, UnlockFadeSeconds);
        UpdateGameUI();
        Scene.Ui.PointerInputEnabled = true;
        clickBlocker.GameObject.SetActive(false);
        gameController.isBlockingReturnCallback = false;
        isUnlocking = false;
        SetUnlockedPanel();
    }

    /// <summary>
    /// The price count-down: the paid amount (negative) pulses, then counts up to 0 while the balance counts down from
    /// what it was before paying to what it is now, over 2 seconds.
    /// </summary>
    public IEnumerator<Wait> DecreaseSoulAnimation(int totalSouls, int spentSouls)
    {
        var before = totalSouls - spentSouls;
        Menu.CountTarget = totalSouls;
        newSoulsText.Value = Signed(spentSouls);
        yield return Wait.For(ItemTween(newSoulsText, 1f, 1.1f, 0.1f, 1));
        yield return Wait.Seconds(0.2);

        var spent = newSoulsText;
        var balance = totalCoins;
        Menu.SideCountTask = StartTask(TweenCoroutine.Tween(spentSouls, 0f, 2f, Ease.Linear, t => spent.Value = Signed(Whole(t.Value))));
        yield return Wait.For(TweenCoroutine.Tween(before, totalSouls, 2f, Ease.Linear, t => balance.Value = Number(Whole(t.Value))));
        newSoulsText.Value = string.Empty;
    }

    private void PriceLine() => Texts.SetTerm(unlockSoulText, Localization.Format(ConsumeSoulsTerm, Number(selectedSoulCost)));

    // After a progress reset the carousel goes back to the first character.
    private void SelectFirstCharacter()
    {
        if (characterSelector is not null)
        {
            characterSelector.SelectFirstCharacter();
            return;
        }

        var modifiers = gameController.modifiers;
        if (modifiers.Length > 0 && Scene.FindObjectOfType<RunnerController2D>() is { } runner)
        {
            runner.ApplyModifier(modifiers[0]);
        }

        SetUnlockedPanel();
    }

    // Halves go to the even neighbour, so the count lands on whole numbers the same way both ways.
    private static int Whole(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    private static string Signed(int value) => value.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
