using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Look;
using Flipside.Progress;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// The one interface component: it holds every panel, text and control of every screen, listens to the run controller
/// and the game services, and calls back into the run controller for every player action. This file is the frame (the
/// fields, creation and first frame, and the four shared primitives: <see cref="FadePanel"/>, <see cref="ItemTween"/>,
/// <see cref="BlockClicks"/> and the back key); each screen's operations live in a file of their own beside it.
/// </summary>
public sealed partial class GameHUD : Component
{
    /// <summary>The key prefix of a panel's fade in the value-tweening facility.</summary>
    public const string FadeKeyPrefix = "fade ";

    private readonly Action<float> distanceHandler;
    private readonly Action<bool> gameOverHandler;
    private readonly Action<float> continueHandler;
    private readonly Action coinHandler;
    private readonly Action gameStartedHandler;
    private readonly Action servicesConnectedHandler;
    private readonly Action servicesDisconnectedHandler;
    private readonly Action gameLoadedHandler;
    private readonly Action localizeHandler;
    private const int NumberCacheSize = 16384;

    /// <summary>Term of what a choice that cannot be paid for is missing, <c>{0}</c> the souls.</summary>
    public const string MoreSoulsTerm = "DYNAMIC/MORE_SOULS_NEEDED";

    /// <summary>Seconds a refused choice's label says what is missing before it shows its price again.</summary>
    public const float ShortfallSeconds = 1.6f;

    private readonly List<HudScreen> screens = new();
    private readonly Dictionary<RectElement, HudScreen> screenOfPanel = new();
    private FrameTask? shortfallTask;
    private readonly Dictionary<(Transform, float), List<Tween<float>>> pulses = new();
    private readonly NumberTexts numberTexts = new(NumberCacheSize, static v => NumberStyle.Current.Whole(v));
    private bool joinedFirstFrameLists;

    /// <summary>The camera that renders the interface; moved sideways to switch screens.</summary>
    public Camera UICamera = null!;

    /// <summary>Full-screen element that swallows all pointer input while active.</summary>
    public RectElement clickBlocker = null!;

    /// <summary>Full-screen plane carrying the blur material; the world is shown unblurred, so it draws nothing.</summary>
    public Image blurPlane = null!;

    /// <summary>The blur plane's shared material, taken from it on the first frame.</summary>
    public Material? blurPlaneMat;

    /// <summary>Seconds of screen moves and background colour changes.</summary>
    public float tweenCameraDuration = 150f;

    /// <summary>Full-screen background tint behind the side screens.</summary>
    public Image BG = null!;

    /// <summary>Background tint with a side screen open.</summary>
    public Color BG_On = new(0f, 0f, 0f, 0.6f);

    /// <summary>Background tint with no side screen open.</summary>
    public Color BG_Off = new(0f, 0f, 0f, 0f);

    /// <summary>Options screen.</summary>
    public RectElement optionsPanel = null!;

    /// <summary>Credits screen.</summary>
    public RectElement creditPanel = null!;

    /// <summary>Statistics screen.</summary>
    public RectElement statsPanel = null!;

    /// <summary>Pause menu.</summary>
    public RectElement pauseMenu = null!;

    /// <summary>Confirmation screen for resetting progress.</summary>
    public RectElement resetProgressPanel = null!;

    /// <summary>Option group shown when signed in to the game services.</summary>
    public RectElement connectedOptions = null!;

    /// <summary>Option group shown when signed out of the game services.</summary>
    public RectElement disconnectedOptions = null!;

    /// <summary>Effects volume on the options screen.</summary>
    public Slider optionsSfxVolumeSlider = null!;

    /// <summary>Music volume on the options screen.</summary>
    public Slider optionsMusicVolumeSlider = null!;

    /// <summary>Closed padlock.</summary>
    public RectElement lockClosed = null!;

    /// <summary>Open padlock.</summary>
    public RectElement lockOpen = null!;

    /// <summary>Burst played when a character is unlocked.</summary>
    public ParticleEmitter unlockParticle = null!;

    /// <summary>Unlock button that replaces <see cref="playButton"/> for a locked character.</summary>
    public RectElement unlockButton = null!;

    /// <summary>Soul particles around a locked character.</summary>
    public ParticleEmitter unlockCoinsParticle = null!;

    /// <summary>Price line of a locked character.</summary>
    public Text unlockSoulText = null!;

    /// <summary>New-record line.</summary>
    public Text newRecordText = null!;

    /// <summary>Effects volume on the pause menu.</summary>
    public Slider pauseSfxVolumeSlider = null!;

    /// <summary>Music volume on the pause menu.</summary>
    public Slider pauseMusicVolumeSlider = null!;

    /// <summary>The run controller; found by type at creation.</summary>
    public GameController gameController = null!;

    /// <summary>The options screen is open.</summary>
    public bool optionScreenActive;

    /// <summary>The pause menu is open.</summary>
    public bool pauseMenuActive;

    /// <summary>The credits screen is open.</summary>
    public bool credtisScreenActive;

    /// <summary>The statistics screen is open.</summary>
    public bool statsPanelActive;

    /// <summary>The last finished run set a new best distance; cleared once the main menu has shown it.</summary>
    public bool isNewRecord;

    /// <summary>Price of the locked character on show.</summary>
    public int selectedSoulCost;

    /// <summary>Index of the current language in <see cref="languageCodes"/>.</summary>
    public int languageIndex;

    /// <summary>Language codes offered.</summary>
    public string[] languageCodes = [];

    /// <summary>The colour mixer; found by type on the first frame.</summary>
    public ColorMixer? colorMixer;

    /// <summary>The runner's look; found by type on the first frame.</summary>
    public PlayerVisualController? playerVisualController;

    /// <summary>Joins nothing until the scene creates it.</summary>
    public GameHUD()
    {
        distanceHandler = OnUpdateDistanceTraveled;
        gameOverHandler = OnGameOver;
        continueHandler = OnContinue;
        coinHandler = OnCoinCollected;
        gameStartedHandler = OnGameStarted;
        servicesConnectedHandler = OnGameServicesConnected;
        servicesDisconnectedHandler = OnGameServicesDisconnected;
        gameLoadedHandler = UpdateGameUI;
        localizeHandler = OnLocalize;
        TogglePauseMenuCallback = TogglePauseMenu;
        BackToMainMenuCallback = BackToMainMenu;
    }

    /// <summary>The run's back-key entry: the pause, for the whole run.</summary>
    internal Action TogglePauseMenuCallback { get; }

    /// <summary>The final score's back-key entry.</summary>
    internal Action BackToMainMenuCallback { get; }

    /// <summary>A pulse is running; the first pulse to end clears it, even while others still run.</summary>
    public bool isPlayingTween { get; private set; }

    /// <summary>Raised after every screen change made through <see cref="FadePanel"/> that shows a panel, with its name.</summary>
    public event Action<RectElement>? PanelShown;

    /// <inheritdoc />
    protected override void Awake()
    {
        gameController ??= Scene.FindObjectOfType<GameController>()!;
        if (gameController is null)
        {
            throw new InvalidOperationException("The interface needs the run controller in its scene.");
        }

        gameController.DistanceTraveledUpdated += distanceHandler;
        gameController.GameOver += gameOverHandler;
        gameController.ContinueRequested += continueHandler;
        gameController.SoulCollected += coinHandler;
        gameController.GameStarted += gameStartedHandler;
        AttachVolumeSliders();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (GameServices.IsConnected)
        {
            OnGameServicesConnected();
        }
        else
        {
            OnGameServicesDisconnected();
        }

        GameServices.ServicesConnected += servicesConnectedHandler;
        GameServices.ServicesDisconnected += servicesDisconnectedHandler;
        GameServices.GameLoaded += gameLoadedHandler;
        JoinSaveStatus();
        AskBeforeQuitting();
        joinedFirstFrameLists = true;

        optionScreenActive = false;
        credtisScreenActive = false;
        statsPanelActive = false;
        statsPanel.GameObject.SetActive(false);
        creditPanel.GameObject.SetActive(false);
        pauseMenu.GameObject.SetActive(false);
        FadePanel(optionsPanel, false, 0.25f);
        SetUnlockedPanel();

        Menu.Clear();
        textMessage.Value = string.Empty;
        newRecordText.Value = string.Empty;
        Menu.Open(0f, 0f);

        // The canvas fills the interface screen, which keeps the design height and takes the window's shape, so
        // there is nothing to resize here: the host keeps that screen in step with the window, resizes included.

        blurPlaneMat = blurPlane.Material;
        if (blurPlaneMat is not null)
        {
            blurPlaneMat.SetColor("_Color", new Color(1f, 1f, 1f, 1f));
            blurPlaneMat.SetFloat("_Offset", 0f);
        }

        colorMixer = Scene.FindObjectOfType<ColorMixer>();
        colorMixer?.StartAutoBlend();
        playerVisualController = Scene.FindObjectOfType<PlayerVisualController>();

        StartTask(ItemTween(playButton, 1f, 1.1f, 1.2f, 1));
        RestoreVolumes();
        AttachComfort();
        FillLanguages();
        Localization.Localized += localizeHandler;
        UpdateGameUI();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The scene is going away; the static lists must not keep calling into it.
        if (joinedFirstFrameLists)
        {
            GameServices.ServicesConnected -= servicesConnectedHandler;
            GameServices.ServicesDisconnected -= servicesDisconnectedHandler;
            GameServices.GameLoaded -= gameLoadedHandler;
            LeaveSaveStatus();
            Localization.Localized -= localizeHandler;
        }
    }

    /// <summary>Registers a screen and builds it; its one line where the interface is assembled.</summary>
    public T AddScreen<T>(T screen, InterfaceKit kit)
        where T : HudScreen
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(kit);
        screen.Attach(this);
        screens.Add(screen);
        screen.Build(kit);
        screenOfPanel[screen.Panel ?? throw new InvalidOperationException($"{typeof(T).Name} built no panel.")] = screen;
        return screen;
    }

    /// <summary>The registered screen of a kind.</summary>
    public T Screen<T>()
        where T : HudScreen
    {
        foreach (var screen in screens)
        {
            if (screen is T found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"The interface has no {typeof(T).Name}.");
    }

    /// <summary>
    /// The one rule for which screens close when one opens: the other open screens of its layer fade out over
    /// othersSeconds, and it fades in over seconds.
    /// </summary>
    public void OpenScreen(HudScreen screen, float seconds, float othersSeconds)
    {
        ArgumentNullException.ThrowIfNull(screen);
        foreach (var other in screens)
        {
            if (other != screen && other.Layer == screen.Layer && other.IsOpen)
            {
                FadePanel(other.Panel, false, othersSeconds);
            }
        }

        FadePanel(screen.Panel, true, seconds);
    }

    /// <summary>Whether a fade of the panel is under way.</summary>
    public bool IsFading(RectElement panel) => Scene.Tweens.IsKeyRunning(FadeKeyPrefix + panel?.Name);

    /// <summary>Opens the screen of a panel by <see cref="OpenScreen"/>; a panel of no screen only fades in.</summary>
    public void OpenPanel(RectElement panel, float seconds, float othersSeconds)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (screenOfPanel.TryGetValue(panel, out var screen))
        {
            OpenScreen(screen, seconds, othersSeconds);
        }
        else
        {
            FadePanel(panel, true, seconds);
        }
    }

    /// <summary>
    /// Shows or hides a panel, faded over some seconds (0: at once). A panel without a group-fade setting is switched
    /// on or off at once whatever the duration. The newest fade of a panel decides.
    /// </summary>
    public void FadePanel(RectElement panel, bool state, float duration)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (screenOfPanel.TryGetValue(panel, out var screen))
        {
            screen.ShownAsked = state;
        }

        var group = panel.GetComponent<CanvasGroup>();
        if (group is not null && duration != 0f)
        {
            if (state)
            {
                panel.GameObject.SetActive(true);
                PanelShown?.Invoke(panel);
            }

            var obj = panel.GameObject;
            Scene.Tweens.RunKeyed(
                FadeKeyPrefix + panel.Name,
                state ? 0f : 1f,
                state ? 1f : 0f,
                duration,
                Ease.Linear,
                t => SetGroup(group, t.Value),
                _ =>
                {
                    if (!state)
                    {
                        obj.SetActive(false);
                    }
                });
            return;
        }

        if (group is not null)
        {
            // An instant change also ends a fade of the same panel still under way.
            Scene.Tweens.CancelKeyed(FadeKeyPrefix + panel.Name);
            group.Alpha = state ? 1f : 0f;
            group.Interactable = state;
            group.BlocksRaycasts = state;
        }

        panel.GameObject.SetActive(state);
        if (state)
        {
            PanelShown?.Invoke(panel);
        }
    }

    /// <summary>Pulses an element's scale between two sizes, each half taking the given seconds, a number of times.</summary>
    public IEnumerator<Wait> ItemTween(Component item, float initial, float top, float time, int repeatTimes)
    {
        ArgumentNullException.ThrowIfNull(item);
        isPlayingTween = true;

        // Without motion the item stays still for as long as the pulse would have run, so what waits on it keeps its time.
        if (ReduceMotion)
        {
            item.Transform.LocalScale = new Vector3(initial, initial, 1f);
            yield return Wait.Seconds(2f * time * Math.Max(0, repeatTimes));
            isPlayingTween = false;
            yield break;
        }

        // The halves are driven here, step for step as the tween routine drives a tween, through one tween kept per
        // element: a pulse on every soul must not cost a handful of objects each time.
        var tween = PulseOf(item.Transform, time);
        for (var i = 0; i < repeatTimes; i++)
        {
            tween.Retarget(initial, top);
            tween.Begin();
            while (!tween.Step(Time.DeltaTime))
            {
                yield return Wait.NextFrame;
            }

            tween.Retarget(top, initial);
            tween.Begin();
            while (!tween.Step(Time.DeltaTime))
            {
                yield return Wait.NextFrame;
            }
        }

        isPlayingTween = false;
    }

    /// <summary>Blocks pointer input and the back key for some seconds.</summary>
    public void BlockClicks(float time) => StartTask(BlockClicksRoutine(time));

    /// <summary>
    /// Registers a screen with the back key: while the callback is on top of the stack, the back key runs it. The
    /// screen's closing operation removes it again with <see cref="PopBack"/>.
    /// </summary>
    public void PushBack(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        gameController.returnCallbackStack.Push(callback);
    }

    /// <summary>
    /// Removes the topmost entry of exactly this callback from the back-key stack, wherever it lies; false (changing
    /// nothing) when the stack does not hold it. The quit callback at the bottom is never removed this way.
    /// </summary>
    public bool PopBack(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var stack = gameController.returnCallbackStack;
        if (stack.Count <= 1)
        {
            return false;
        }

        if (stack.Peek() == callback)
        {
            stack.Pop();
            return true;
        }

        // Rare: a screen closed while another lies above it. Rebuild the stack without that one entry.
        var entries = stack.ToArray();
        var index = Array.IndexOf(entries, callback, 0, entries.Length - 1);
        if (index < 0)
        {
            return false;
        }

        stack.Clear();
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            if (i != index)
            {
                stack.Push(entries[i]);
            }
        }

        return true;
    }

    /// <summary>Whether input is blocked by <see cref="BlockClicks"/> now.</summary>
    public bool IsBlockingClicks => clickBlocker.GameObject.ActiveSelf;

    private IEnumerator<Wait> BlockClicksRoutine(float time)
    {
        clickBlocker.GameObject.SetActive(true);
        gameController.isBlockingReturnCallback = true;
        yield return Wait.Seconds(time);
        clickBlocker.GameObject.SetActive(false);
        gameController.isBlockingReturnCallback = false;
    }

    private static void SetGroup(CanvasGroup group, float alpha)
    {
        group.Alpha = alpha;
        var on = alpha > 0.5f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    // A scale tween of an element and duration that no pulse is running, made once and restarted by later pulses;
    // pulses that overlap (the distance starts one every frame it rests on a multiple of 50) each get their own.
    private Tween<float> PulseOf(Transform transform, float time)
    {
        var key = (transform, time);
        if (!pulses.TryGetValue(key, out var list))
        {
            list = new List<Tween<float>>(1);
            pulses.Add(key, list);
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsRunning)
            {
                return list[i];
            }
        }

        var tween = new Tween<float>(1f, 1f, time, Ease.CubicInOut, t => transform.LocalScale = new Vector3(t.Value, t.Value, 1f));
        list.Add(tween);
        return tween;
    }

    /// <summary>A whole number as shown, made once each: the counters change many times a second during a run.</summary>
    internal string Number(long value) => numberTexts.Get(value);

    /// <summary>A price the balance cannot pay: the label says how many souls are missing for a moment, then restores itself.</summary>
    internal void ShowShortfall(Text label, int price, Action restore)
    {
        var missing = price - gameController.gameInfo.SoulsAvailable;
        if (missing <= 0)
        {
            return;
        }

        StopShortfall();
        Texts.SetTerm(label, Localization.Format(MoreSoulsTerm, Number(missing)));
        shortfallTask = StartTask(RestoreAfter(ShortfallSeconds, restore));
    }

    /// <summary>Ends a shortfall's message without restoring its label.</summary>
    internal void StopShortfall() => StopTask(shortfallTask);

    private static IEnumerator<Wait> RestoreAfter(float seconds, Action restore)
    {
        yield return Wait.Seconds(seconds);
        restore();
    }
}
