namespace Flipside;

/// <summary>The character unlock side of the interface.</summary>
public sealed partial class GameHUD
{
    /// <summary>Shows the available state: the start button and the background button, no lock or price.</summary>
    public void SetUnlockedPanel()
    {
        selectedSoulCost = 0;
        playButton.GameObject.SetActive(true);
        unlockButton.GameObject.SetActive(false);
        lockClosed.GameObject.SetActive(false);
        lockOpen.GameObject.SetActive(false);
        unlockSoulText.Value = string.Empty;
        backgroundButton.Interactable = true;
    }
}
