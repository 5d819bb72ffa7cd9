namespace Flipside;

/// <summary>The credits screen, reached from the options screen.</summary>
public static class CreditsScreen
{
    /// <summary>Builds the credits screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Hud.creditPanel = kit.Panel(kit.Canvas, "Credits");
    }
}
