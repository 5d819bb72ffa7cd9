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
    /// <summary>Seconds of the panel fades of the menus.</summary>
    public const float MenuFadeSeconds = 0.25f;

    private VolumeSliders? volumes;
    private ScreenSlide? slide;

    /// <summary>The display settings the options screen changes; found by type on the first frame.</summary>
    public DisplaySettings? displaySettings;

    /// <summary>The comfort options; found by type on the first frame.</summary>
    public ComfortSettings? comfortSettings;

    private VolumeSliders Volumes => volumes ??= new VolumeSliders(this);

    /// <summary>The camera's moves between the screens beside one another.</summary>
    public ScreenSlide Slide => slide ??= new ScreenSlide(this);

    /// <summary>Whether reduce motion is on: pulses and slides are left out.</summary>
    public bool ReduceMotion => (comfortSettings ??= Scene.FindObjectOfType<ComfortSettings>()) is { ReduceMotion: true };

    /// <summary>Pause menu.</summary>
    public RectElement pauseMenu => Screen<PauseMenuScreen>().Panel;
    /// <summary>Effects volume on the pause menu.</summary>
    public Slider pauseSfxVolumeSlider => Screen<PauseMenuScreen>().SfxVolume;
    /// <summary>Music volume on the pause menu.</summary>
    public Slider pauseMusicVolumeSlider => Screen<PauseMenuScreen>().MusicVolume;
    /// <summary>The pause menu is open.</summary>
    public bool pauseMenuActive => Screen<PauseMenuScreen>().IsPaused;

    /// <summary>Options screen.</summary>
    public RectElement optionsPanel => Screen<OptionsScreen>().Panel;
    /// <summary>Effects volume on the options screen.</summary>
    public Slider optionsSfxVolumeSlider => Screen<OptionsScreen>().SfxVolume;
    /// <summary>Music volume on the options screen.</summary>
    public Slider optionsMusicVolumeSlider => Screen<OptionsScreen>().MusicVolume;
    /// <summary>Option group shown when signed in to the game services.</summary>
    public RectElement connectedOptions => Screen<OptionsScreen>().ConnectedOptions;
    /// <summary>Option group shown when signed out of the game services.</summary>
    public RectElement disconnectedOptions => Screen<OptionsScreen>().DisconnectedOptions;
    /// <summary>The options screen is open.</summary>
    public bool optionScreenActive => Screen<OptionsScreen>().IsActive;
    /// <summary>Index of the current language in <see cref="languageCodes"/>.</summary>
    public int languageIndex => Screen<OptionsScreen>().LanguageIndex;
    /// <summary>Language codes offered.</summary>
    public string[] languageCodes => Screen<OptionsScreen>().LanguageCodes;

    /// <summary>Statistics screen.</summary>
    public RectElement statsPanel => Screen<StatsScreen>().Panel;
    /// <summary>The statistics screen is open.</summary>
    public bool statsPanelActive => Screen<StatsScreen>().IsActive;

    /// <summary>Credits screen.</summary>
    public RectElement creditPanel => Screen<CreditsScreen>().Panel;
    /// <summary>The credits screen is open.</summary>
    public bool credtisScreenActive => Screen<CreditsScreen>().IsActive;

    /// <summary>Confirmation screen for resetting progress.</summary>
    public RectElement resetProgressPanel => Screen<ResetProgressScreen>().Panel;

    /// <summary>Pauses or resumes a playing run; does nothing when no run is playing.</summary>
    public void TogglePauseMenu() => Screen<PauseMenuScreen>().TogglePauseMenu();

    /// <summary>Abandons the run from the pause menu and goes back to the main menu.</summary>
    public void HomeFromPause() => Screen<PauseMenuScreen>().HomeFromPause();

    /// <summary>Abandons the run from the pause menu and starts a new one.</summary>
    public void RestartFromPause() => Screen<PauseMenuScreen>().RestartFromPause();

    /// <summary>Opens or closes the options screen beside the main menu.</summary>
    public void ToggleOptionsMenu() => Screen<OptionsScreen>().Toggle();

    /// <summary>Opens or closes the statistics screen beyond the options; the figures are read again at every opening.</summary>
    public void ToggleStats() => Screen<StatsScreen>().Toggle();

    /// <summary>Opens or closes the credits screen beyond the options.</summary>
    public void ToggleCredits() => Screen<CreditsScreen>().Toggle();

    /// <summary>Asks whether to reset all progress, in the options screen's place.</summary>
    public void RequestResetGameProgress() => Screen<ResetProgressScreen>().RequestResetGameProgress();

    /// <summary>Back to the options screen without resetting.</summary>
    public void CancelResetGameProgress() => Screen<ResetProgressScreen>().CancelResetGameProgress();

    /// <summary>Resets all progress (the cloud copy too while signed in) and brings the carousel back to the first character.</summary>
    public void ConfirmResetGameProgress() => Screen<ResetProgressScreen>().ConfirmResetGameProgress();

    /// <summary>Starts the platform's sign-in.</summary>
    public void ConnectToGameServices() => GameServices.Connect();

    /// <summary>Signs out; the progress in memory is cleared (not written) and the menu shows it.</summary>
    public void DisconnectFromGameServices() => Screen<OptionsScreen>().DisconnectFromGameServices();

    /// <summary>The platform's achievements screen.</summary>
    public void OpenAchievements() => GameServices.ShowAchievementsUI();

    /// <summary>The platform's leaderboard screen.</summary>
    public void OpenLeaderboards() => GameServices.ShowLeaderboardUI();

    /// <summary>The platform's saved-game selection screen.</summary>
    public void OpenSavedGames() => GameServices.ShowSavedGamesUI();

    /// <summary>Signed in: the signed-in option group, the saved game loaded and the ranking refreshed.</summary>
    public void OnGameServicesConnected() => Screen<OptionsScreen>().OnGameServicesConnected();

    /// <summary>Signed out: the signed-out option group, and no last distance.</summary>
    public void OnGameServicesDisconnected() => Screen<OptionsScreen>().OnGameServicesDisconnected();

    /// <summary>The next language of <see cref="languageCodes"/>, after the last the first; remembered for the next start.</summary>
    public void NextLanguage() => Screen<OptionsScreen>().NextLanguage();

    /// <summary>The previous language of <see cref="languageCodes"/>, before the first the last; remembered for the next start.</summary>
    public void PreviousLanguage() => Screen<OptionsScreen>().PreviousLanguage();

    /// <summary>Refreshes the main menu's numbers.</summary>
    public void UpdateGameUI()
    {
        Screen<MainMenuScreen>().Refresh();
        Screen<ContinueOfferScreen>().ShowBalance();

        // What is unlocked may have changed with the record: a character it no longer lists must show its lock again.
        characterSelector?.RefreshLock();
    }

    /// <summary>Sets the effects volume: its bus and stored value (through the sound system) and both effects sliders.</summary>
    public void SetSfxVolume(float value) => Volumes.SetSfx(value);

    /// <summary>Sets the music volume: its bus and stored value (through the sound system) and both music sliders.</summary>
    public void SetMusicVolume(float value) => Volumes.SetMusic(value);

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
    protected override void OnApplicationPause(bool pause) => Screen<PauseMenuScreen>().OnApplicationPause(pause);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focus) => Screen<PauseMenuScreen>().OnApplicationFocus(focus);

    /// <inheritdoc />
    protected override void LateUpdate() => screenSet.LateUpdate();
}
