using Flipside.Engine;

namespace Flipside;

/// <summary>The menu side of the interface: pause, the volumes, the game-services option groups and the main menu's numbers.</summary>
public sealed partial class GameHUD
{
    /// <summary>Preferences key of the effects volume.</summary>
    public const string SfxKey = "SFX";

    /// <summary>Preferences key of the music volume.</summary>
    public const string MusicKey = "Music";

    /// <summary>Volume when none is stored.</summary>
    public const float DefaultVolume = 10f;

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

    /// <summary>Sets the effects volume: its bus, both effects sliders and the stored value.</summary>
    public void SetSfxVolume(float value) => SetVolume(AudioMixer.SfxBus, SfxKey, value, optionsSfxVolumeSlider, pauseSfxVolumeSlider);

    /// <summary>Sets the music volume: its bus, both music sliders and the stored value.</summary>
    public void SetMusicVolume(float value) => SetVolume(AudioMixer.MusicBus, MusicKey, value, optionsMusicVolumeSlider, pauseMusicVolumeSlider);

    private void SetVolume(string bus, string key, float value, Slider options, Slider pause)
    {
        AudioMixer.GetBus(bus).Volume = value * 0.1f;

        // A slider set to what it holds reports nothing, so these do not call back here without end.
        options.Value = value;
        pause.Value = value;
        GameServices.Preferences?.SetFloat(key, value);
    }

    private void AttachVolumeSliders()
    {
        optionsSfxVolumeSlider.ValueChanged += SetSfxVolume;
        pauseSfxVolumeSlider.ValueChanged += SetSfxVolume;
        optionsMusicVolumeSlider.ValueChanged += SetMusicVolume;
        pauseMusicVolumeSlider.ValueChanged += SetMusicVolume;
    }

    private void RestoreVolumes()
    {
        var preferences = GameServices.Preferences;
        SetSfxVolume(preferences?.GetFloat(SfxKey, DefaultVolume) ?? DefaultVolume);
        SetMusicVolume(preferences?.GetFloat(MusicKey, DefaultVolume) ?? DefaultVolume);
    }
}
