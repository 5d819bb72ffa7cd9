using Flipside.Audio;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The menu members of the interface: the pause menu, the options screen beside the main menu with the screens beyond
/// it, the reset of progress, the game services, the volumes, the language and the screen moves, each kept by its
/// screen (<see cref="PauseMenuScreen"/>, <see cref="OptionsScreen"/>, <see cref="StatsScreen"/>,
/// <see cref="CreditsScreen"/>, <see cref="ResetProgressScreen"/>) or by <see cref="ScreenSlide"/>.
/// </summary>
public sealed partial class GameHUD
{
    /// <summary>Volume when none is stored.</summary>
    public const float DefaultVolume = AudioSystem.DefaultVolume;

    /// <summary>Seconds of the panel fades of the menus.</summary>
    public const float MenuFadeSeconds = 0.25f;

    private AudioSystem? audio;
    private PauseMenuScreen? pauseScreen;
    private OptionsScreen? optionsScreen;
    private StatsScreen? statsScreen;
    private CreditsScreen? creditsScreen;
    private ResetProgressScreen? resetScreen;
    private ScreenSlide? slide;

    /// <summary>The display settings the options screen changes; found by type on the first frame.</summary>
    public DisplaySettings? displaySettings;

    /// <summary>The comfort options; found by type on the first frame.</summary>
    public ComfortSettings? comfortSettings;

    private PauseMenuScreen Pause => pauseScreen ??= Screen<PauseMenuScreen>();

    private OptionsScreen Options => optionsScreen ??= Screen<OptionsScreen>();

    private StatsScreen Stats => statsScreen ??= Screen<StatsScreen>();

    private CreditsScreen Credits => creditsScreen ??= Screen<CreditsScreen>();

    private ResetProgressScreen Reset => resetScreen ??= Screen<ResetProgressScreen>();

    /// <summary>The camera's moves between the screens beside one another.</summary>
    public ScreenSlide Slide => slide ??= new ScreenSlide(this);

    /// <summary>Whether reduce motion is on: pulses and slides are left out.</summary>
    public bool ReduceMotion => (comfortSettings ??= Scene.FindObjectOfType<ComfortSettings>()) is { ReduceMotion: true };

    /// <summary>Pause menu.</summary>
    public RectElement pauseMenu => Pause.Panel;

    /// <summary>Effects volume on the pause menu.</summary>
    public Slider pauseSfxVolumeSlider => Pause.SfxVolume;

    /// <summary>Music volume on the pause menu.</summary>
    public Slider pauseMusicVolumeSlider => Pause.MusicVolume;

    /// <summary>The pause menu is open.</summary>
    public bool pauseMenuActive => Pause.IsPaused;

    /// <summary>Options screen.</summary>
    public RectElement optionsPanel => Options.Panel;

    /// <summary>Effects volume on the options screen.</summary>
    public Slider optionsSfxVolumeSlider => Options.SfxVolume;

    /// <summary>Music volume on the options screen.</summary>
    public Slider optionsMusicVolumeSlider => Options.MusicVolume;

    /// <summary>Option group shown when signed in to the game services.</summary>
    public RectElement connectedOptions => Options.ConnectedOptions;

    /// <summary>Option group shown when signed out of the game services.</summary>
    public RectElement disconnectedOptions => Options.DisconnectedOptions;

    /// <summary>The options screen is open.</summary>
    public bool optionScreenActive => Options.IsActive;

    /// <summary>Index of the current language in <see cref="languageCodes"/>.</summary>
    public int languageIndex => Options.LanguageIndex;

    /// <summary>Language codes offered.</summary>
    public string[] languageCodes => Options.LanguageCodes;

    /// <summary>Statistics screen.</summary>
    public RectElement statsPanel => Stats.Panel;

    /// <summary>The statistics screen is open.</summary>
    public bool statsPanelActive => Stats.IsActive;

    /// <summary>Credits screen.</summary>
    public RectElement creditPanel => Credits.Panel;

    /// <summary>The credits screen is open.</summary>
    public bool credtisScreenActive => Credits.IsActive;

    /// <summary>Confirmation screen for resetting progress.</summary>
    public RectElement resetProgressPanel => Reset.Panel;

    /// <summary>Pauses or resumes a playing run; does nothing when no run is playing.</summary>
    public void TogglePauseMenu() => Pause.TogglePauseMenu();

    /// <summary>Abandons the run from the pause menu and goes back to the main menu.</summary>
    public void HomeFromPause() => Pause.HomeFromPause();

    /// <summary>Abandons the run from the pause menu and starts a new one.</summary>
    public void RestartFromPause() => Pause.RestartFromPause();

    /// <summary>Opens or closes the options screen beside the main menu.</summary>
    public void ToggleOptionsMenu() => Options.Toggle();

    /// <summary>Opens or closes the statistics screen beyond the options; the figures are read again at every opening.</summary>
    public void ToggleStats() => Stats.Toggle();

    /// <summary>Opens or closes the credits screen beyond the options.</summary>
    public void ToggleCredits() => Credits.Toggle();

    /// <summary>Asks whether to reset all progress, in the options screen's place.</summary>
    public void RequestResetGameProgress() => Reset.RequestResetGameProgress();

    /// <summary>Back to the options screen without resetting.</summary>
    public void CancelResetGameProgress() => Reset.CancelResetGameProgress();

    /// <summary>Resets all progress (the cloud copy too while signed in) and brings the carousel back to the first character.</summary>
    public void ConfirmResetGameProgress() => Reset.ConfirmResetGameProgress();

    /// <summary>Starts the platform's sign-in.</summary>
    public void ConnectToGameServices() => GameServices.Connect();

    /// <summary>Signs out; the progress in memory is cleared (not written) and the menu shows it.</summary>
    public void DisconnectFromGameServices() => Options.DisconnectFromGameServices();

    /// <summary>The platform's achievements screen.</summary>
    public void OpenAchievements() => GameServices.ShowAchievementsUI();

    /// <summary>The platform's leaderboard screen.</summary>
    public void OpenLeaderboards() => GameServices.ShowLeaderboardUI();

    /// <summary>The platform's saved-game selection screen.</summary>
    public void OpenSavedGames() => GameServices.ShowSavedGamesUI();

    /// <summary>Signed in: the signed-in option group, the saved game loaded and the ranking refreshed.</summary>
    public void OnGameServicesConnected() => Options.OnGameServicesConnected();

    /// <summary>Signed out: the signed-out option group, and no last distance.</summary>
    public void OnGameServicesDisconnected() => Options.OnGameServicesDisconnected();

    /// <summary>The next language of <see cref="languageCodes"/>, after the last the first; remembered for the next start.</summary>
    public void NextLanguage() => Options.NextLanguage();

    /// <summary>The previous language of <see cref="languageCodes"/>, before the first the last; remembered for the next start.</summary>
    public void PreviousLanguage() => Options.PreviousLanguage();

    /// <summary>Refreshes the main menu's numbers.</summary>
    public void UpdateGameUI()
    {
        Menu.Refresh();
        Offer.ShowBalance();

        // What is unlocked may have changed with the record: a character it no longer lists must show its lock again.
        characterSelector?.RefreshLock();
    }

    /// <summary>Sets the effects volume: its bus and stored value (through the sound system) and both effects sliders.</summary>
    public void SetSfxVolume(float value)
    {
        audio?.SetSfxVolume(value);

        // A slider set to what it holds reports nothing, so these do not call back here without end.
        optionsSfxVolumeSlider.Value = value;
        pauseSfxVolumeSlider.Value = value;
    }

    /// <summary>Sets the music volume: its bus and stored value (through the sound system) and both music sliders.</summary>
    public void SetMusicVolume(float value)
    {
        audio?.SetMusicVolume(value);
        optionsMusicVolumeSlider.Value = value;
        pauseMusicVolumeSlider.Value = value;
    }

    /// <summary>Slides the interface camera from one x to another, then fades a panel out when one is given.</summary>
    public IEnumerator<Wait> MoveScreen(float initial, float final, RectElement? panelToFade) => Slide.Move(initial, final, panelToFade);

    /// <summary>A screen move with the runner preview blinking out before it (fadeOn false) or in after it (fadeOn true).</summary>
    public IEnumerator<Wait> FadePlayerAndMoveScreen(float initial, float final, RectElement? panelToFade, bool fadeOn) => Slide.FadePlayerAndMove(initial, final, panelToFade, fadeOn);

    /// <summary>Fades the background tint from one colour to another over the screen-move time.</summary>
    public IEnumerator<Wait> ToggleBG(Color initialColor, Color finalColor) => Slide.Tint(initialColor, finalColor);

    /// <summary>Tints the background for a side screen.</summary>
    public void BlurOn() => StartTask(ToggleBG(BG_Off, BG_On));

    /// <summary>Clears the background tint.</summary>
    public void BlurOff() => StartTask(ToggleBG(BG_On, BG_Off));

    /// <inheritdoc />
    protected override void OnApplicationPause(bool pause) => Pause.OnApplicationPause(pause);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focus) => Pause.OnApplicationFocus(focus);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        foreach (var screen in screens)
        {
            screen.OnLateUpdate();
        }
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
        displaySettings ??= Scene.FindObjectOfType<DisplaySettings>();
        SetSfxVolume(audio?.SfxVolume ?? DefaultVolume);
        SetMusicVolume(audio?.MusicVolume ?? DefaultVolume);
    }
}
