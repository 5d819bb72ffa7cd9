using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// A screen beyond the options (statistics, credits, comfort, or one more of the kind), one screen further right:
/// opening it fades it in and slides there from the options, closing slides back and then fades it out, and the back
/// key closes it while it is open.
/// </summary>
public abstract class BeyondOptionsScreen : HudScreen
{
    private Action? backOperation;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.BeyondOptions;

    /// <summary>The screen is open.</summary>
    public bool IsActive { get; private set; }

    /// <summary>What its back button and the back key run: by default <see cref="Toggle"/>.</summary>
    protected virtual Action BackOperation => backOperation ??= Toggle;

    /// <summary>Opens or closes the screen.</summary>
    public void Toggle()
    {
        Hud.BlockClicks(1f);
        IsActive = !IsActive;
        var slide = Hud.Slide;
        slide.Beyond = IsActive ? Panel : null;
        var options = ScreenSlide.ScreenX(Hud.optionsPanel);
        if (IsActive)
        {
            Hud.PushBack(BackOperation);
            Hud.Focus?.Remember(Panel);
            Open(GameHUD.MenuFadeSeconds, GameHUD.MenuFadeSeconds);
            Hud.StartTask(slide.Move(options, ScreenSlide.ScreenX(Panel), null));
            Opened();
        }
        else
        {
            Hud.PopBack(BackOperation);
            Hud.Focus?.Return();
            Hud.StartTask(slide.Move(ScreenX(), options, Panel));
            Closed();
        }
    }

    /// <inheritdoc />
    protected internal override void OnFirstFrame()
    {
        IsActive = false;
        Panel.GameObject.SetActive(false);
    }

    /// <summary>Just opened: what the screen shows is read again.</summary>
    protected virtual void Opened()
    {
    }

    /// <summary>Just closed.</summary>
    protected virtual void Closed()
    {
    }

    /// <summary>Makes the screen's panel, one screen beyond the options.</summary>
    protected RectElement PanelBeyondOptions(InterfaceKit kit, string name)
    {
        ArgumentNullException.ThrowIfNull(kit);
        Panel = kit.Panel(kit.Canvas, name);
        MenuControls.PlaceBeside(Panel, 2);
        return Panel;
    }

    private float ScreenX() => ScreenSlide.ScreenX(Panel);
}
