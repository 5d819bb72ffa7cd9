namespace Flipside;

/// <summary>The confirmation screen for resetting all progress, over the options screen.</summary>
public static class ResetProgressScreen
{
    /// <summary>Builds the confirmation screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Hud.resetProgressPanel = kit.Panel(kit.Canvas, "Reset Progress");
        kit.Hud.resetProgressPanel.GameObject.SetActive(false);
    }
}
