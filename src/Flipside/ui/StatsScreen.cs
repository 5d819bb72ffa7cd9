namespace Flipside;

/// <summary>The statistics screen, reached from the options screen.</summary>
public static class StatsScreen
{
    /// <summary>Builds the statistics screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Hud.statsPanel = kit.Panel(kit.Canvas, "Statistics");
    }
}
