using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The screens of an interface, in the order they were registered, and the one rule for which close when one opens:
/// the other open screens of its layer.
/// </summary>
public sealed class ScreenSet
{
    private readonly GameHUD hud;
    private readonly List<HudScreen> screens = new();
    private readonly Dictionary<RectElement, HudScreen> byPanel = new();

    /// <summary>The screens of an interface component.</summary>
    public ScreenSet(GameHUD hud) => this.hud = hud ?? throw new ArgumentNullException(nameof(hud));

    /// <summary>The screens, in the order they were registered.</summary>
    public IReadOnlyList<HudScreen> All => screens;

    /// <summary>Registers a screen and builds it.</summary>
    public T Add<T>(T screen, InterfaceKit kit)
        where T : HudScreen
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(kit);
        screen.Attach(hud);
        screens.Add(screen);
        screen.Build(kit);
        byPanel[screen.Panel ?? throw new InvalidOperationException($"{typeof(T).Name} built no panel.")] = screen;
        return screen;
    }

    /// <summary>The registered screen of a kind.</summary>
    public T Get<T>()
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

    /// <summary>The interface's creation step, for every screen.</summary>
    public void Created()
    {
        foreach (var screen in screens)
        {
            screen.OnCreate();
        }
    }

    /// <summary>The interface's first frame, for every screen.</summary>
    public void FirstFrame()
    {
        foreach (var screen in screens)
        {
            screen.OnFirstFrame();
        }
    }

    /// <summary>The scene goes away, for every screen.</summary>
    public void Left()
    {
        foreach (var screen in screens)
        {
            screen.OnLeave();
        }
    }

    /// <summary>The texts were localised again, for every screen.</summary>
    public void Localized()
    {
        foreach (var screen in screens)
        {
            screen.OnLocalize();
        }
    }

    /// <summary>Runs every screen's step after the frame's updates.</summary>
    public void LateUpdate()
    {
        foreach (var screen in screens)
        {
            screen.OnLateUpdate();
        }
    }

    /// <summary>The screen whose panel this is, if any.</summary>
    public HudScreen? Of(RectElement panel) => byPanel.GetValueOrDefault(panel);

    /// <summary>Fades the other open screens of the screen's layer out over othersSeconds, then the screen in over seconds.</summary>
    public void Open(HudScreen screen, float seconds, float othersSeconds)
    {
        ArgumentNullException.ThrowIfNull(screen);
        foreach (var other in screens)
        {
            if (other != screen && other.Layer == screen.Layer && other.IsOpen)
            {
                hud.FadePanel(other.Panel, false, othersSeconds);
            }
        }

        hud.FadePanel(screen.Panel, true, seconds);
    }

    /// <summary>Opens the screen of a panel by <see cref="Open"/>; a panel of no screen only fades in.</summary>
    public void OpenPanel(RectElement panel, float seconds, float othersSeconds)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (Of(panel) is { } screen)
        {
            Open(screen, seconds, othersSeconds);
        }
        else
        {
            hud.FadePanel(panel, true, seconds);
        }
    }
}
