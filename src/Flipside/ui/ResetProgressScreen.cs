using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>The confirmation screen for resetting all progress, in the options screen's place while it shows.</summary>
public static class ResetProgressScreen
{
    /// <summary>Builds the confirmation screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        hud.resetProgressPanel = kit.Panel(kit.Canvas, "Reset Progress");
        MenuControls.PlaceBeside(hud.resetProgressPanel, 1);
        var root = hud.resetProgressPanel.GameObject;
        var card = MenuControls.Card(kit, root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(760f, 380f), 0.12f);
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -124f), new Vector2(700f, 64f), 50f, "SENTENCES/RESET_TITLE", font: "heading");
        var warning = kit.Label(card, "Warning", InterfaceKit.Center, new Vector2(0f, -46f), new Vector2(700f, 36f), 26f, "SENTENCES/RESET_WARNING");
        warning.Color = InterfaceKit.Muted;
        var cloud = kit.Label(card, "Cloud Warning", InterfaceKit.Center, new Vector2(0f, -8f), new Vector2(700f, 32f), 22f, "SENTENCES/RESET_CLOUD_WARNING");
        cloud.Color = InterfaceKit.Muted;
        hud.resetCloudWarning = cloud;

        // Keeping the progress is the default: a stray Enter must not wipe it.
        kit.Button(card, "Cancel Reset Button", InterfaceKit.Center, new Vector2(-150f, 100f), new Vector2(260f, 68f), "SENTENCES/RESET_CANCEL", hud.CancelResetGameProgress, ButtonStyle.Primary, priority: 8);
        kit.Button(card, "Confirm Reset Button", InterfaceKit.Center, new Vector2(150f, 100f), new Vector2(260f, 68f), "SENTENCES/RESET_CONFIRM", hud.ConfirmResetGameProgress, ButtonStyle.Secondary, fontSize: 30f);
        root.SetActive(false);
    }
}
