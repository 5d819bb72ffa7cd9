using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Look;
using Flipside.Progress;
using Flipside.Run;
using Flipside.Services;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// The one interface component: it holds every panel, text and control of every screen, listens to the run controller
/// and the game services, and calls back into the run controller for every player action. This file is the frame (the
/// fields, creation and first frame, and the four shared primitives: <see cref="FadePanel"/>, <see cref="ItemTween"/>,
/// <see cref="BlockClicks"/> and the back key); each screen's operations live in a file of their own beside it.
/// </summary>
public sealed partial class GameHUD : Component
{
    private const int NumberCacheSize = 16384;

    private readonly ScreenSet screenSet;
    private readonly Pulses pulses;
    private readonly NumberTexts numberTexts = new(NumberCacheSize, static v => NumberStyle.Current.Whole(v));
    private bool joinedFirstFrameLists;
    private FocusNavigator? focus;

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

    /// <summary>New-record line.</summary>
    public Text newRecordText = null!;

    /// <summary>The run controller; found by type at creation.</summary>
    public GameController gameController = null!;

    /// <summary>The last finished run set a new best distance; cleared once the main menu has shown it.</summary>
    public bool isNewRecord;

    /// <summary>The colour mixer; found by type on the first frame.</summary>
    public ColorMixer? colorMixer;

    /// <summary>The runner's look; found by type on the first frame.</summary>
    public PlayerVisualController? playerVisualController;

    /// <summary>Joins nothing until the scene creates it.</summary>
    public GameHUD()
    {
        screenSet = new ScreenSet(this);
        pulses = new Pulses(this);
        Shortfall = new Shortfall(this);
        TogglePauseMenuCallback = TogglePauseMenu;
        BackToMainMenuCallback = BackToMainMenu;
    }

    /// <summary>The run's back-key entry: the pause, for the whole run.</summary>
    internal Action TogglePauseMenuCallback { get; }

    /// <summary>The final score's back-key entry.</summary>
    internal Action BackToMainMenuCallback { get; }

    /// <summary>The keyboard and gamepad focus, which the screens hand on as they open and close.</summary>
    internal FocusNavigator? Focus => focus ??= GetComponent<FocusNavigator>();

    /// <summary>A pulse is running; the first pulse to end clears it, even while others still run.</summary>
    public bool isPlayingTween => pulses.IsPlaying;

    /// <summary>The message of a price the balance cannot pay.</summary>
    internal Shortfall Shortfall { get; }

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

        gameController.DistanceTraveledUpdated += OnUpdateDistanceTraveled;
        gameController.GameOver += OnGameOver;
        gameController.ContinueRequested += OnContinue;
        gameController.SoulCollected += OnCoinCollected;
        gameController.GameStarted += OnGameStarted;
        Volumes.Attach();
        screenSet.Created();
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

        GameServices.ServicesConnected += OnGameServicesConnected;
        GameServices.ServicesDisconnected += OnGameServicesDisconnected;
        GameServices.GameLoaded += UpdateGameUI;
        comfortSettings ??= Scene.FindObjectOfType<ComfortSettings>();
        screenSet.FirstFrame();

        joinedFirstFrameLists = true;
        pauseMenu.GameObject.SetActive(false);
        FadePanel(optionsPanel, false, 0.25f);
        SetUnlockedPanel();

        Screen<MainMenuScreen>().Clear();
        textMessage.Value = string.Empty;
        newRecordText.Value = string.Empty;
        Screen<MainMenuScreen>().Open(0f, 0f);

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
        displaySettings ??= Scene.FindObjectOfType<DisplaySettings>();
        Volumes.Restore();
        Localization.Localized += OnLocalize;
        UpdateGameUI();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The scene is going away; the static lists must not keep calling into it.
        if (joinedFirstFrameLists)
        {
            GameServices.ServicesConnected -= OnGameServicesConnected;
            GameServices.ServicesDisconnected -= OnGameServicesDisconnected;
            GameServices.GameLoaded -= UpdateGameUI;
            screenSet.Left();
            Localization.Localized -= OnLocalize;
        }
    }

    /// <summary>
    /// The texts the game builds from terms with a number, again in the current language. Each is rebuilt only while it
    /// shows something: an emptied text stays empty, and every shown one changes language (the menu's "new record"
    /// line outlives the flag that put it there).
    /// </summary>
    public void OnLocalize()
    {
        screenSet.Localized();
        if (newRecordText.Value.Length > 0)
        {
            Texts.SetTerm(newRecordText, Localization.GetTranslation(MainMenuScreen.NewRecordTerm));
        }
    }

    /// <summary>Registers a screen and builds it; its one line where the interface is assembled.</summary>
    public T AddScreen<T>(T screen, InterfaceKit kit)
        where T : HudScreen => screenSet.Add(screen, kit);

    /// <summary>The registered screen of a kind.</summary>
    public T Screen<T>()
        where T : HudScreen => screenSet.Get<T>();

    /// <summary>The one rule for which screens close when one opens: the other open screens of its layer.</summary>
    public void OpenScreen(HudScreen screen, float seconds, float othersSeconds) => screenSet.Open(screen, seconds, othersSeconds);

    /// <summary>Opens the screen of a panel by <see cref="OpenScreen"/>; a panel of no screen only fades in.</summary>
    public void OpenPanel(RectElement panel, float seconds, float othersSeconds) => screenSet.OpenPanel(panel, seconds, othersSeconds);

    /// <summary>
    /// Shows or hides a panel, faded over some seconds (0: at once). A panel without a group-fade setting is switched
    /// on or off at once whatever the duration. The newest fade of a panel decides.
    /// </summary>
    public void FadePanel(RectElement panel, bool state, float duration)
    {
        ArgumentNullException.ThrowIfNull(panel);
        screenSet.Of(panel)?.ShownAsked = state;
        PanelFade.Fade(Scene, panel, state, duration, PanelShown);
    }

    /// <summary>Pulses an element's scale between two sizes, each half taking the given seconds, a number of times.</summary>
    public IEnumerator<Wait> ItemTween(Component item, float initial, float top, float time, int repeatTimes) => pulses.Pulse(item, initial, top, time, repeatTimes);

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
    public bool PopBack(Action callback) => BackKeyStack.Remove(gameController.returnCallbackStack, callback);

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

    /// <summary>A whole number as shown, made once each: the counters change many times a second during a run.</summary>
    internal string Number(long value) => numberTexts.Get(value);
}
