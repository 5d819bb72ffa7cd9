using Flipside.Engine;
using Flipside.Run;

namespace Flipside.UI;

/// <summary>
/// One screen of the interface. It builds its controls into its own panel and keeps them, shows and hides itself, and
/// holds the operations its buttons and the back key run; its frame tasks run on the interface component, so they live
/// as long as the scene. Opening a screen hides the other open screens of its <see cref="Layer"/> (the one rule, in
/// <see cref="GameHUD.OpenScreen"/>), so no screen names its siblings. A new screen is a subclass in a file of its own
/// and one registration line where the interface is assembled.
/// </summary>
public abstract class HudScreen
{
    /// <summary>The interface component the screen belongs to; set as it is registered.</summary>
    public GameHUD Hud { get; private set; } = null!;

    /// <summary>The panel shown and hidden as a whole; made first by <see cref="Build"/>.</summary>
    public RectElement Panel { get; protected set; } = null!;

    /// <summary>The screens this one excludes.</summary>
    public abstract ScreenLayer Layer { get; }

    /// <summary>Its panel is active and not on its way out (a panel fading out is already closed).</summary>
    public bool IsOpen => Panel is { GameObject.ActiveSelf: true } && (ShownAsked || !PanelFade.IsFading(Hud.Scene, Panel));

    /// <summary>What the newest fade of the panel asked for; a panel fading out no longer counts as open.</summary>
    internal bool ShownAsked { get; set; } = true;

    /// <summary>The run controller.</summary>
    protected GameController Controller => Hud.gameController;

    /// <summary>Shows the screen over some seconds and hides the other open screens of its layer over others.</summary>
    public void Open(float seconds, float othersSeconds) => Hud.OpenScreen(this, seconds, othersSeconds);

    /// <summary>Hides the screen over some seconds (0: at once).</summary>
    public void Close(float seconds) => Hud.FadePanel(Panel, false, seconds);

    /// <summary>Builds the panel and its controls; called once, as the interface is assembled.</summary>
    protected internal abstract void Build(InterfaceKit kit);

    /// <summary>The interface's creation step: the run controller is known.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>The interface's first frame: the scene's other objects are there to be found and joined.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>The scene goes away: leave what the first frame joined.</summary>
    protected internal virtual void OnLeave()
    {
    }

    /// <summary>The texts were localised again (a language change): those built from terms with a number are made again.</summary>
    protected internal virtual void OnLocalize()
    {
    }

    /// <summary>After every update of a frame.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    internal void Attach(GameHUD hud) => Hud = hud;
}
