using Flipside.Engine;

namespace Flipside;

/// <summary>The menu side of the interface: pause, the volumes, the game-services option groups and the main menu's numbers.</summary>
public sealed partial class GameHUD
{
    /// <summary>Volume when none is stored.</summary>
    public const float DefaultVolume = AudioSystem.DefaultVolume;

    private AudioSystem? audio;

    /// <summary>Pauses or resumes a playing run; does nothing when no run is playing.</summary>
    public void TogglePauseMenu()
    {
        if (!gameController.isPlaying)
        {
            return;
        }

        var wasOpen = pauseMenuActive;
        pauseMenuActive = !wasOpen;
        if (wasOpen)
        {
            gameController.ResumeGame();
            FadePanel(pauseMenu, false, 0.25f);
        }
        else
        {
            gameController.PauseGame();
            FadePanel(pauseMenu, true, 0.25f);
        }
    }

    /// <summary>Signed in: the signed-in option group.</summary>
    public void OnGameServicesConnected()
    {
        connectedOptions.GameObject.SetActive(true);
        disconnectedOptions.GameObject.SetActive(false);
    }

    /// <summary>Signed out: the signed-out option group.</summary>
    public void OnGameServicesDisconnected()
    {
        connectedOptions.GameObject.SetActive(false);
        disconnectedOptions.GameObject.SetActive(true);
    }

    /// <summary>Refreshes the main menu's numbers.</summary>
    public void UpdateGameUI()
    {
        var progress = gameController.gameInfo;
        currentScore.Value = string.Empty;
        SetTermText(bestScore, Localization.Format(BestDistanceTerm, Number(progress.LongestRunDistance)));
        totalCoins.Value = Number(progress.SoulsAvailable);
        availableSoulsText.Value = Number(progress.SoulsAvailable);
    }

    /// <summary>Sets the effects volume: its bus and stored value (through the sound system) and both effects sliders.</summary>
    public void SetSfxVolume(float value)
    {
        audio?.SetSfxVolume(value);
        SetSliders(value, optionsSfxVolumeSlider, pauseSfxVolumeSlider);
    }

    /// <summary>Sets the music volume: its bus and stored value (through the sound system) and both music sliders.</summary>
    public void SetMusicVolume(float value)
    {
        audio?.SetMusicVolume(value);
        SetSliders(value, optionsMusicVolumeSlider, pauseMusicVolumeSlider);
    }

    // A slider set to what it holds reports nothing, so these do not call back here without end.
    private static void SetSliders(float value, Slider options, Slider pause)
    {
        options.Value = value;
        pause.Value = value;
    }

    private void AttachVolumeSliders()
    {
        optionsSfxVolumeSlider.ValueChanged += SetSfxVolume;
        pauseSfxVolumeSlider.ValueChanged += SetSfxVolume;
        optionsMusicVolumeSlider.ValueChanged += SetMusicVolume;
        pauseMusicVolumeSlider.ValueChanged += SetMusicVolume;
    }

    // The sound system read the stored volumes (10 when none) as it was created.
    private void RestoreVolumes()
    {
        audio = Scene.FindObjectOfType<AudioSystem>();
        SetSfxVolume(audio?.SfxVolume ?? DefaultVolume);
        SetMusicVolume(audio?.MusicVolume ?? DefaultVolume);
    }
}
