using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Run;
using Flipside.Services;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The menu side of the interface: the pause menu and the pause when the application is interrupted, the options screen
/// beside the main menu with the statistics and credits screens beyond it, the volumes, the display settings, the reset
/// of progress, the game-services controls and the main menu's numbers.
/// </summary>
public sealed partial class GameHUD
{
    /// <summary>Volume when none is stored.</summary>
    public const float DefaultVolume = AudioSystem.DefaultVolume;

    /// <summary>Seconds of the panel fades of the menus.</summary>
    public const float MenuFadeSeconds = 0.25f;

    private readonly List<RectElement> screensBeyondOptions = new();
    private AudioSystem? audio;
    private Action? toggleOptionsCallback;
    private Action? toggleStatsCallback;
    private Action? toggleCreditsCallback;
    private Action? cancelResetCallback;
    private int screenMoves;
    private int moveGeneration;
    private FocusNavigator? focus;
    private RectElement? screenBeyondOptions;

    /// <summary>The main menu's button that opens the options screen.</summary>
    public Button? optionsButton;

    /// <summary>Options screen: fullscreen or windowed.</summary>
    public OptionToggle? fullscreenToggle;

    /// <summary>Options screen: vertical sync.</summary>
    public OptionToggle? vsyncToggle;

    /// <summary>Options screen: where the cloud saved games are kept.</summary>
    public Text? cloudFolderText;

    /// <summary>The line under the cloud folder that says when it cannot be reached or written.</summary>
    public Text? cloudProblemText;

    // The problem term the line shows now.
    private string? shownProblem;

    /// <summary>Reset confirmation: the line that says the cloud save goes too; shown only while signed in.</summary>
    public Text? resetCloudWarning;

    /// <summary>The display settings the options screen changes; found by type on the first frame.</summary>
    public DisplaySettings? displaySettings;

    /// <summary>The options screen's columns, left to right; a new option goes below a column's last row.</summary>
    public GameObject[] optionsColumns = [];

    /// <summary>The statistics screen's lines; on <see cref="statsPanel"/>.</summary>
    public StatsPanel? statsList;

    private FocusNavigator? Focus => focus ??= GetComponent<FocusNavigator>();

    private Action ToggleOptionsCallback => toggleOptionsCallback ??= ToggleOptionsMenu;

    private Action ToggleStatsCallback => toggleStatsCallback ??= ToggleStats;

    private Action ToggleCreditsCallback => toggleCreditsCallback ??= ToggleCredits;

    private Action CancelResetCallback => cancelResetCallback ??= CancelResetGameProgress;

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
            FadePanel(pauseMenu, false, MenuFadeSeconds);
            RunDisplay.HoldMessageForPause(false);
        }
        else
        {
            gameController.PauseGame();
            FadePanel(pauseMenu, true, MenuFadeSeconds);
            RunDisplay.HoldMessageForPause(true);
        }
    }

    /// <summary>Abandons the run from the pause menu and goes back to the main menu.</summary>
    public void HomeFromPause() => LeavePause(restart: false);

    /// <summary>Abandons the run from the pause menu and starts a new one.</summary>
    public void RestartFromPause() => LeavePause(restart: true);

    /// <inheritdoc />
    protected override void OnApplicationPause(bool pause)
    {
        Log.Info("app pause " + (pause ? "True" : "False"));
        if (gameController.isPlaying && !gameController.isPaused && !pause)
        {
            Log.Info("Pause on app pause");
            TogglePauseMenu();
        }
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focus)
    {
        Log.Info("app focus " + (focus ? "True" : "False"));
        if (gameController.isPlaying && !gameController.isPaused && !focus)
        {
            Log.Info("Pause on app focus");
            TogglePauseMenu();
        }
    }

    /// <summary>Opens or closes the options screen beside the main menu.</summary>
    public void ToggleOptionsMenu()
    {
        BlockClicks(1f);
        var wasOpen = optionScreenActive;
        optionScreenActive = !wasOpen;
        if (!wasOpen)
        {
            PushBack(ToggleOptionsCallback);
            Focus?.Remember(optionsPanel);
            RefreshOptions();
            FadePanel(optionsPanel, true, MenuFadeSeconds);
            StartTask(FadePlayerAndMoveScreen(0f, ScreenX(optionsPanel), null, false));
            BlurOn();
        }
        else
        {
            PopBack(ToggleOptionsCallback);
            Focus?.Return();
            StartTask(FadePlayerAndMoveScreen(ScreenX(optionsPanel), 0f, optionsPanel, true));
            BlurOff();
        }
    }

    /// <summary>
    /// Makes a panel one of the screens beyond the options (its builder's one registration line): opening any of them
    /// hides all the others, so a new one needs no sibling to know of it.
    /// </summary>
    public void AddScreenBeyondOptions(RectElement panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!screensBeyondOptions.Contains(panel))
        {
            screensBeyondOptions.Add(panel);
        }
    }

    /// <summary>Opens or closes the statistics screen beyond the options; the figures are read again at every opening.</summary>
    public void ToggleStats()
    {
        if (ToggleBeyondOptions(ref statsPanelActive, statsPanel, ToggleStatsCallback))
        {
            (statsList ??= statsPanel.GetComponent<StatsPanel>())?.RefreshStats();
        }
    }

    /// <summary>Opens or closes the credits screen beyond the options.</summary>
    public void ToggleCredits() => ToggleBeyondOptions(ref credtisScreenActive, creditPanel, ToggleCreditsCallback);

    /// <summary>Slides the interface camera from one x to another, then fades a panel out when one is given.</summary>
    public IEnumerator<Wait> MoveScreen(float initial, float final, RectElement? panelToFade) => MoveScreenAs(++moveGeneration, initial, final, panelToFade);

    // A newer move supersedes one under way (a screen closed while it still slid in): the older one stops writing the
    // camera and leaves its panel alone, and the newer one starts from where the camera is.
    private IEnumerator<Wait> MoveScreenAs(int generation, float initial, float final, RectElement? panelToFade)
    {
        var camera = UICamera.Transform;
        var from = screenMoves > 0 ? camera.Position.X : initial;
        screenMoves++;
        try
        {
            // Without motion the view cuts to the screen, which fades in on its own.
            if (ReduceMotion)
            {
                var p = camera.Position;
                camera.Position = new Vector3(final, p.Y, p.Z);
                yield return Wait.Seconds(MenuFadeSeconds);
            }
            else
            {
                yield return Wait.For(TweenCoroutine.Tween(from, final, tweenCameraDuration, Ease.QuadInOut, t =>
                {
                    if (generation == moveGeneration)
                    {
                        var p = camera.Position;
                        camera.Position = new Vector3(t.Value, p.Y, p.Z);
                    }
                }));
            }
        }
        finally
        {
            screenMoves--;
        }

        if (panelToFade is not null && generation == moveGeneration)
        {
            FadePanel(panelToFade, false, MenuFadeSeconds);
        }
    }

    /// <summary>
    /// A screen move with the runner preview: leaving the main menu (fadeOn false) the runner blinks out before the
    /// camera slides; coming back (fadeOn true) it blinks in after.
    /// </summary>
    public IEnumerator<Wait> FadePlayerAndMoveScreen(float initial, float final, RectElement? panelToFade, bool fadeOn)
    {
        var generation = ++moveGeneration;
        screenMoves++;
        try
        {
            if (!fadeOn && playerVisualController is not null)
            {
                yield return Wait.For(StartTask(playerVisualController.BlinkOff()));
            }

            if (generation != moveGeneration)
            {
                yield break;
            }

            yield return Wait.For(StartTask(MoveScreenAs(generation, initial, final, panelToFade)));
        }
        finally
        {
            screenMoves--;
        }

        if (fadeOn && playerVisualController is not null && generation == moveGeneration)
        {
            yield return Wait.For(StartTask(playerVisualController.BlinkOn()));
        }
    }

    /// <summary>Fades the background tint from one colour to another over the screen-move time.</summary>
    public IEnumerator<Wait> ToggleBG(Color initialColor, Color finalColor)
    {
        var bg = BG;
        return TweenCoroutine.Tween(initialColor, finalColor, tweenCameraDuration, Ease.QuadInOut, t => bg.Color = t.Value);
    }

    /// <summary>Tints the background for a side screen.</summary>
    public void BlurOn() => StartTask(ToggleBG(BG_Off, BG_On));

    /// <summary>Clears the background tint.</summary>
    public void BlurOff() => StartTask(ToggleBG(BG_On, BG_Off));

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

    /// <summary>Asks whether to reset all progress, over the options screen.</summary>
    public void RequestResetGameProgress()
    {
        BlockClicks(0.5f);
        PushBack(CancelResetCallback);
        Focus?.Remember(resetProgressPanel);
        resetCloudWarning?.GameObject.SetActive(GameServices.IsConnected);
        FadePanel(optionsPanel, false, MenuFadeSeconds);
        FadePanel(resetProgressPanel, true, MenuFadeSeconds);
    }

    /// <summary>Back to the options screen without resetting.</summary>
    public void CancelResetGameProgress()
    {
        BlockClicks(0.5f);
        PopBack(CancelResetCallback);
        Focus?.Return();
        FadePanel(optionsPanel, true, MenuFadeSeconds);
        FadePanel(resetProgressPanel, false, MenuFadeSeconds);
    }

    /// <summary>Resets all progress (the cloud copy too while signed in) and brings the carousel back to the first character.</summary>
    public void ConfirmResetGameProgress()
    {
        BlockClicks(0.5f);
        PopBack(CancelResetCallback);
        Focus?.Return();
        FadePanel(optionsPanel, true, MenuFadeSeconds);
        FadePanel(resetProgressPanel, false, MenuFadeSeconds);
        GameServices.ResetGame();
        SelectFirstCharacter();
        gameController.gameInfo.ResetToDefault(false);
        Menu.StopSoulCounts();
        totalCoins.Value = Number(gameController.gameInfo.SoulsAvailable);
        if (!GameServices.IsConnected)
        {
            UpdateGameUI();
        }
    }

    /// <summary>Starts the platform's sign-in.</summary>
    public void ConnectToGameServices() => GameServices.Connect();

    /// <summary>Signs out; the progress in memory is cleared (not written) and the menu shows it.</summary>
    public void DisconnectFromGameServices()
    {
        GameServices.Disconnect();
        gameController.gameInfo.ResetToDefault(true);
        UpdateGameUI();
    }

    /// <summary>The platform's achievements screen.</summary>
    public void OpenAchievements() => GameServices.ShowAchievementsUI();

    /// <summary>The platform's leaderboard screen.</summary>
    public void OpenLeaderboards() => GameServices.ShowLeaderboardUI();

    /// <summary>The platform's saved-game selection screen.</summary>
    public void OpenSavedGames() => GameServices.ShowSavedGamesUI();

    /// <summary>Signed in: the signed-in option group, the saved game loaded and the ranking refreshed.</summary>
    public void OnGameServicesConnected()
    {
        connectedOptions.GameObject.SetActive(true);
        disconnectedOptions.GameObject.SetActive(false);
        ShowSignedInName();

        // The start-up sign-in is followed by the start-up load; a second load would settle a cloud conflict twice.
        if (gameController.HasLoadedProgress)
        {
            GameServices.LoadGame();
        }

        ranking.Refresh(true);
    }

    /// <summary>Signed out: the signed-out option group, and no last distance.</summary>
    public void OnGameServicesDisconnected()
    {
        connectedOptions.GameObject.SetActive(false);
        disconnectedOptions.GameObject.SetActive(true);
        currentScore.Value = string.Empty;
    }

    /// <summary>Term of the account group's line naming the signed-in player, <c>{0}</c> the name.</summary>
    public const string SignedInAsTerm = "SENTENCES/SIGNED_IN_AS";

    /// <summary>Options screen, signed in: the line naming the signed-in player.</summary>
    public Text? signedInNameText;

    // The name comes from the platform a moment later; a sign-out in between leaves the line empty.
    private void ShowSignedInName()
    {
        if (signedInNameText is not { } line)
        {
            return;
        }

        line.Value = string.Empty;
        GameServices.RequestPlayerName(name =>
        {
            if (name is not null && GameServices.IsConnected)
            {
                Texts.SetTerm(line, Localization.Format(SignedInAsTerm, name));
            }
        });
    }

    /// <summary>Refreshes the main menu's numbers.</summary>
    public void UpdateGameUI()
    {
        var progress = gameController.gameInfo;
        Menu.StopSoulCounts();
        currentScore.Value = string.Empty;
        Texts.SetTerm(bestScore, Localization.Format(BestDistanceTerm, Number(progress.LongestRunDistance)));
        totalCoins.Value = Number(progress.SoulsAvailable);
        availableSoulsText.Value = Number(progress.SoulsAvailable);

        // What is unlocked may have changed with the record: a character it no longer lists must show its lock again.
        characterSelector?.RefreshLock();
    }

    /// <summary>Switches fullscreen from the options screen: applied by the window at once and remembered.</summary>
    public void SetFullscreen(bool on) => displaySettings?.SetFullscreen(on);

    /// <summary>Switches vertical sync from the options screen: applied by the window at once and remembered.</summary>
    public void SetVSync(bool on) => displaySettings?.SetVSync(on);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (optionScreenActive)
        {
            RefreshServicesProblem();
        }

        // A side screen stays in view when the window changes shape under it (the screens' x follow its width).
        if (optionScreenActive && screenMoves == 0)
        {
            var x = ScreenX(screenBeyondOptions ?? optionsPanel);
            var camera = UICamera.Transform;
            var p = camera.Position;
            if (p.X != x)
            {
                camera.Position = new Vector3(x, p.Y, p.Z);
            }
        }
    }

    // A screen beyond the options (statistics, credits, comfort, or one more of the kind): opening fades it in and every
    // other one out, then slides there; closing slides back, then fades it out. True when it opened.
    private bool ToggleBeyondOptions(ref bool active, RectElement panel, Action callback)
    {
        BlockClicks(1f);
        active = !active;
        screenBeyondOptions = active ? panel : null;
        if (active)
        {
            PushBack(callback);
            Focus?.Remember(panel);
            FadePanel(panel, true, MenuFadeSeconds);
            foreach (var other in screensBeyondOptions)
            {
                if (other != panel)
                {
                    FadePanel(other, false, MenuFadeSeconds);
                }
            }

            StartTask(MoveScreen(ScreenX(optionsPanel), ScreenX(panel), null));
        }
        else
        {
            PopBack(callback);
            Focus?.Return();
            StartTask(MoveScreen(ScreenX(panel), ScreenX(optionsPanel), panel));
        }

        return active;
    }

    // The interface camera's x that shows a screen: the left edge of its panel on the canvas.
    private static float ScreenX(RectElement panel) => panel.Rect.X;

    private void LeavePause(bool restart)
    {
        BlockClicks(0.5f);
        pauseMenuActive = false;
        RunDisplay.DropHeldMessage();
        FadePanel(pauseMenu, false, MenuFadeSeconds);
        gameController.CancelGame(restart);
    }

    // The options show what is in force now: the window may have changed (F11) since they were last open.
    private void RefreshOptions()
    {
        if (displaySettings is not null)
        {
            fullscreenToggle?.Set(displaySettings.Fullscreen, notify: false);
            vsyncToggle?.Set(displaySettings.VSync, notify: false);
        }

        if (cloudFolderText is not null)
        {
            cloudFolderText.Value = GameServices.CloudDirectory ?? string.Empty;
        }

        // Written afresh on opening, in the language now in use.
        shownProblem = null;
        RefreshServicesProblem();
    }

    // The folder may go out of reach, or come back, while the options are open.
    private void RefreshServicesProblem()
    {
        if (cloudProblemText is null)
        {
            return;
        }

        var term = GameServices.ServicesProblem;
        if (term != shownProblem)
        {
            shownProblem = term;
            Texts.SetTerm(cloudProblemText, term is null ? string.Empty : Localization.GetTranslation(term));
        }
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
        fullscreenToggle?.Changed += SetFullscreen;
        vsyncToggle?.Changed += SetVSync;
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
