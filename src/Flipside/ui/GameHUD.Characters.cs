using Flipside.Engine;

namespace Flipside.UI;

/// <summary>The character unlock members of the interface, kept by the main menu's <see cref="CharacterUnlock"/>.</summary>
public sealed partial class GameHUD
{
    private CharacterUnlock Unlock => Screen<MainMenuScreen>().Unlock;

    /// <summary>The character carousel of the main menu.</summary>
    public CharacterSelector characterSelector => Unlock.Selector;
    /// <summary>Unlock button that replaces <see cref="playButton"/> for a locked character.</summary>
    public RectElement unlockButton => Unlock.Button;
    /// <summary>Price line of a locked character.</summary>
    public Text unlockSoulText => Unlock.PriceText;
    /// <summary>Closed padlock.</summary>
    public RectElement lockClosed => Unlock.LockClosed;
    /// <summary>Open padlock.</summary>
    public RectElement lockOpen => Unlock.LockOpen;
    /// <summary>Burst played when a character is unlocked.</summary>
    public ParticleEmitter unlockParticle => Unlock.Burst;
    /// <summary>Soul particles around a locked character.</summary>
    public ParticleEmitter unlockCoinsParticle => Unlock.Souls;
    /// <summary>Price of the locked character on show.</summary>
    public int selectedSoulCost => Unlock.SelectedSoulCost;
    /// <summary>The unlock animation is playing: pointer input is off and the carousel and the back key wait.</summary>
    public bool isUnlocking => Unlock.IsUnlocking;

    /// <summary>Shows the locked state with its price; a second locked character only changes the price.</summary>
    public void SetLockPanel(int soulCost) => Unlock.SetLockPanel(soulCost);

    /// <summary>Shows the available state: the start button and the background button, no lock or price.</summary>
    public void SetUnlockedPanel() => Unlock.SetUnlockedPanel();

    /// <summary>The unlock button: pays for the character on show and plays the unlock.</summary>
    public void ClickUnlockChar() => Unlock.ClickUnlockChar();

    /// <summary>The unlock animation, about 2.55 seconds, ending in the available state.</summary>
    public IEnumerator<Wait> UnlockCharacter() => Unlock.UnlockCharacter();

    /// <summary>The price count-down: the paid amount counts up to 0 while the balance counts down to what is left.</summary>
    public IEnumerator<Wait> DecreaseSoulAnimation(int totalSouls, int spentSouls) => Unlock.DecreaseSoulAnimation(totalSouls, spentSouls);
}
