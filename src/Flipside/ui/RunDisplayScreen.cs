using System.Numerics;
using Flipside.Analytics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.UI;

/// <summary>
/// The in-run display: the distance at the top centre and the souls at the top left, each on a card so they read over
/// anything the world draws, the pause button in the top-right corner for the mouse and touch, the transient message
/// line above the track, the lead-in's count after a pause or a continue in the middle, the tutorial's "Jump!" beside
/// the runner, and the best distance's line on the track. On a portrait screen the souls and the distance stand in a
/// row just above the world's strip, where the eyes already are, the message line just below it, and the count and
/// "Jump!" are drawn smaller with the world; the pause button keeps its corner.
/// </summary>
public sealed class RunDisplayScreen : HudScreen
{
    private const int DistanceCacheSize = 16384;

    private readonly NumberTexts distanceTexts = new(DistanceCacheSize, Units.WholeDistance);
    private FrameTask? messageTask;
    private bool messageHeldByPause;
    private int shownDistance = -1;
    private int shownSouls = -1;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Main;

    /// <summary>The run's distance.</summary>
    public Text Distance { get; private set; } = null!;

    /// <summary>The souls picked up in the run.</summary>
    public Text Souls { get; private set; } = null!;

    /// <summary>The soul icon beside <see cref="Souls"/>, pulsed on each soul.</summary>
    public RectElement SoulIcon { get; private set; } = null!;

    /// <summary>The transient message line.</summary>
    public Text Message { get; private set; } = null!;

    /// <summary>The pause button, shown only while the runner runs.</summary>
    public Button PauseButton { get; private set; } = null!;

    /// <summary>The "Jump!" of the tutorial's timing cues.</summary>
    public JumpCueDisplay JumpCue { get; private set; } = null!;

    /// <summary>The message line's card takes the width of its text.</summary>
    public bool MessageFitsText { get; set; }

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        Panel = kit.Panel(kit.Canvas, "In-Run Display");
        var root = Panel.GameObject;

        var distanceCard = kit.Card(root, "Run Score", InterfaceKit.Top, new Vector2(0f, 16f), new Vector2(250f, 72f), 0.6f);
        Distance = distanceCard.GameObject.AddComponent<Text>();
        Distance.FontSize = 54f;
        Distance.FontName = "heading";
        Distance.Material = kit.Materials.Text;

        var soulsCard = kit.Card(root, "Souls Card", InterfaceKit.TopLeft, new Vector2(20f, 20f), new Vector2(190f, 64f), 0.6f);
        SoulIcon = kit.SoulIcon(soulsCard.GameObject, "Coin Icon", new Vector2(0f, 0.5f), new Vector2(34f, 0f), 40f);
        SoulIcon.Pivot = new Vector2(0.5f, 0.5f);
        Souls = kit.Label(soulsCard.GameObject, "Coin Amount", new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(116f, 56f), 44f, alignment: TextAlignment.Left, font: "heading");
        Souls.Color = InterfaceKit.White;

        BuildPauseButton(kit, root);

        var message = kit.Card(root, "Text Message", InterfaceKit.Center, new Vector2(0f, -200f), new Vector2(900f, 60f), 0.6f);
        Message = message.GameObject.AddComponent<Text>();
        Message.FontSize = 34f;
        Message.Color = InterfaceKit.White;
        message.GameObject.SetActive(false);
        MessageFitsText = true;

        var count = kit.Label(root, "Countdown", InterfaceKit.Center, new Vector2(0f, -40f), new Vector2(240f, 200f), 150f, palette: true, font: "heading");
        root.AddComponent<CountdownDisplay>().number = count;

        var jump = kit.Label(root, "Jump Cue", InterfaceKit.Center, JumpCueDisplay.Offset, new Vector2(300f, 80f), 56f, palette: true, font: "heading");
        JumpCue = root.AddComponent<JumpCueDisplay>();
        JumpCue.word = jump;
        BestLine.Build(kit, root);
        LayOutPortrait(distanceCard, soulsCard, message, count, jump);
    }

    private void LayOutPortrait(Component distance, Component souls, Component message, Component count, Component jump)
    {
        const float rowGap = 24f;
        PortraitLayout.HasOwnLayout(Panel);
        var distanceBox = PortraitLayout.AboveStrip(distance, 0f, rowGap, distance.GetComponent<RectElement>()!.SizeDelta);
        var soulsSize = souls.GetComponent<RectElement>()!.SizeDelta;
        var left = 16f - (UiSystem.PortraitScreenWidth / 2f);
        PortraitLayout.Place(souls, PortraitLayout.Middle, new Vector2(0f, 1f), new Vector2(left, -PortraitLayout.StripHalfHeight - rowGap - ((distanceBox.SizeDelta.Y - soulsSize.Y) / 2f)), soulsSize);

        // The message's card is fitted to its text each time (CallTextMessage).
        PortraitLayout.BelowStrip(message, 0f, rowGap, new Vector2(PortraitLayout.MaximumWidth, message.GetComponent<RectElement>()!.SizeDelta.Y));
        var countBox = count.GetComponent<RectElement>()!;
        PortraitLayout.Place(countBox, InterfaceKit.Center, countBox.AnchoredPosition * PortraitLayout.WorldScale, countBox.SizeDelta, 0.6f);
        PortraitLayout.Place(jump, InterfaceKit.Center, JumpCueDisplay.Offset * PortraitLayout.WorldScale, jump.GetComponent<RectElement>()!.SizeDelta, 0.75f);
    }

    /// <summary>A run has begun: the ranking is read again, the souls count shows 0 with its pulse, the distance 0 m.</summary>
    public void OnGameStarted()
    {
        Hud.ranking.Refresh(true);

        // The record line belongs to the screen that found the record; it must not follow the player into the run.
        Hud.newRecordText.Value = string.Empty;

        // The count shows 0 with its pulse whatever else pulses as the run starts (the start button's, the distance's
        // at 0 m): the shared pulse flag would hold it off every time.
        var souls = Controller.RunRecord.Souls;
        shownSouls = souls;
        Souls.Value = Hud.Number(souls);
        Hud.StartTask(Hud.ItemTween(SoulIcon, 1f, 1.3f, 0.08f, 1));
        shownDistance = -1;
        OnUpdateDistanceTraveled(0f);
    }

    /// <summary>A soul was collected: the count and, unless a pulse plays, a pulse of the icon.</summary>
    public void OnCoinCollected()
    {
        var souls = Controller.RunRecord.Souls;
        if (souls != shownSouls)
        {
            shownSouls = souls;
            Souls.Value = Hud.Number(souls);
        }

        if (!Hud.isPlayingTween)
        {
            Hud.StartTask(Hud.ItemTween(SoulIcon, 1f, 1.3f, 0.08f, 1));
        }
    }

    /// <summary>Every running frame: the run's whole metres, pulsed at each multiple of 50.</summary>
    public void OnUpdateDistanceTraveled(float run)
    {
        // The text changes once a metre; a new string every frame would be garbage every frame.
        var metres = (int)MathF.Round(run);
        if (metres != shownDistance)
        {
            shownDistance = metres;
            Distance.Value = DistanceText(metres, run);
        }

        if (run % 50f == 0f)
        {
            Hud.StartTask(Hud.ItemTween(Distance, 1f, 1.3f, 0.3f, 1));
        }
    }

    /// <summary>Shows a transient message for some seconds, with one slow pulse when asked.</summary>
    public void CallTextMessage(string message, float time, bool shouldTween)
    {
        Message.Value = message;
        Localization.ApplyFont(Message);
        if (MessageFitsText && Message.GetComponent<RectElement>() is { } card)
        {
            var width = Message.Measure().X + (Message.FontSize * 1.6f);
            PortraitLayout.Resize(card, new Vector2(MathF.Max(card.SizeDelta.Y * 3f, width), card.SizeDelta.Y));
        }

        // A newer message owns the line for its whole time: the older one's timer must not hide it early.
        Hud.StopTask(messageTask);
        messageTask = Hud.StartTask(Hud.DisplayTextMessage(time, Message));
        if (shouldTween)
        {
            Hud.StartTask(Hud.ItemTween(Message, 1f, 1.2f, 2f, 1));
        }
    }

    /// <summary>
    /// The pause card lies where the message line is: the line (a tutorial hint, say) steps aside while the run is
    /// paused and comes back on resuming if its time is not up.
    /// </summary>
    public void HoldMessageForPause(bool paused)
    {
        if (paused)
        {
            messageHeldByPause = Message.GameObject.ActiveSelf;
            Message.GameObject.SetActive(false);
        }
        else if (messageHeldByPause)
        {
            messageHeldByPause = false;
            if (messageTask is { IsRunning: true })
            {
                Message.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>The run is left from its pause: a held message does not come back.</summary>
    public void DropHeldMessage() => messageHeldByPause = false;

    /// <summary>
    /// The pause button: the back key's operation while the run's pause is its top entry, so the button and Escape keep
    /// the back-key entries alike.
    /// </summary>
    public void PauseFromButton()
    {
        // A replay has no pause menu of its own: the button holds it, as Space does.
        if (Controller.IsReplaying && Hud.Scene.FindObjectOfType<Replays.RunReplayer>() is { } replayer)
        {
            replayer.TogglePause();
            return;
        }

        var stack = Controller.returnCallbackStack;
        if (!Controller.isBlockingReturnCallback && stack.Count > 0 && stack.Peek() == Hud.TogglePauseMenuCallback)
        {
            stack.Peek()();
        }
    }

    // A card like the souls pill with two rounded bars. It stays out of the focus navigator: during a run Space and
    // Enter belong to the runner, and Escape already pauses. A button catches its press, so the input surface under it never sees a jump.
    private void BuildPauseButton(InterfaceKit kit, GameObject root)
    {
        var card = kit.Card(root, "Pause Button", InterfaceKit.TopRight, new Vector2(-20f, 20f), new Vector2(64f, 64f), 0.6f);
        var obj = card.GameObject;
        kit.Shape(obj, "Left Bar", InterfaceKit.Center, new Vector2(-8f, 0f), new Vector2(10f, 28f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        kit.Shape(obj, "Right Bar", InterfaceKit.Center, new Vector2(8f, 0f), new Vector2(10f, 28f), SpriteShape.RoundedRectangle, InterfaceKit.White, 1f);
        PauseButton = obj.AddComponent<Button>();
        PauseButton.Click += () => obj.Scene.PlaySound(SoundEvents.Button);
        PauseButton.Click += PauseFromButton;
        obj.AddComponent<ButtonClickReporter>();
        var visibility = root.AddComponent<RunPauseButton>();
        visibility.hud = kit.Hud;
        visibility.button = obj;
    }

    // The distance in whole metres and its unit; the whole metres of a run repeat from run to run, so each is made once.
    private string DistanceText(int metres, float run) =>
        metres == run ? distanceTexts.Get(metres) : Units.WholeDistance((long)Math.Round((double)run, MidpointRounding.AwayFromZero));
}
