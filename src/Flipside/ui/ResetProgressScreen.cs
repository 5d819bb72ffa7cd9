using System.Numerics;
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>The confirmation screen for resetting all progress, in the options screen's place while it shows.</summary>
public sealed class ResetProgressScreen : HudScreen
{
    private Action? backOperation;

    /// <inheritdoc />
    public override ScreenLayer Layer => ScreenLayer.Side;

    /// <summary>The line that says the cloud save goes too; shown only while signed in.</summary>
    public Text CloudWarning { get; private set; } = null!;

    private Action BackOperation => backOperation ??= Hud.CancelResetGameProgress;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        Panel = kit.Panel(kit.Canvas, "Reset Progress");
        MenuControls.PlaceBeside(Panel, 1);
        var root = Panel.GameObject;
        var card = MenuControls.Card(kit, root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(760f, 380f), 0.12f);
        kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -124f), new Vector2(700f, 64f), 50f, "SENTENCES/RESET_TITLE", font: "heading");
        var warning = kit.Label(card, "Warning", InterfaceKit.Center, new Vector2(0f, -46f), new Vector2(700f, 36f), 26f, "SENTENCES/RESET_WARNING");
        warning.Color = InterfaceKit.Muted;
        CloudWarning = kit.Label(card, "Cloud Warning", InterfaceKit.Center, new Vector2(0f, -8f), new Vector2(700f, 32f), 22f, "SENTENCES/RESET_CLOUD_WARNING");
        CloudWarning.Color = InterfaceKit.Muted;

        // Keeping the progress is the default: a stray Enter must not wipe it.
        kit.Button(card, "Cancel Reset Button", InterfaceKit.Center, new Vector2(-150f, 100f), new Vector2(260f, 68f), "SENTENCES/RESET_CANCEL", CancelResetGameProgress, ButtonStyle.Primary, priority: 8);
        kit.Button(card, "Confirm Reset Button", InterfaceKit.Center, new Vector2(150f, 100f), new Vector2(260f, 68f), "SENTENCES/RESET_CONFIRM", ConfirmResetGameProgress, ButtonStyle.Secondary, fontSize: 30f);
        root.SetActive(false);
    }

    /// <summary>Asks whether to reset all progress, in the options screen's place.</summary>
    public void RequestResetGameProgress()
    {
        Hud.BlockClicks(0.5f);
        Hud.PushBack(BackOperation);
        Hud.Focus?.Remember(Panel);
        CloudWarning.GameObject.SetActive(GameServices.IsConnected);
        Open(GameHUD.MenuFadeSeconds, GameHUD.MenuFadeSeconds);
    }

    /// <summary>Back to the options screen without resetting.</summary>
    public void CancelResetGameProgress() => BackToOptions();

    /// <summary>Resets all progress (the cloud copy too while signed in) and brings the carousel back to the first character.</summary>
    public void ConfirmResetGameProgress()
    {
        BackToOptions();
        GameServices.ResetGame();
        Hud.Screen<MainMenuScreen>().Unlock.SelectFirstCharacter();
        Controller.gameInfo.ResetToDefault(false);
        Hud.Screen<MainMenuScreen>().StopSoulCounts();
        Hud.totalCoins.Value = Hud.Number(Controller.gameInfo.SoulsAvailable);
        if (!GameServices.IsConnected)
        {
            Hud.UpdateGameUI();
        }
    }

    private void BackToOptions()
    {
        Hud.BlockClicks(0.5f);
        Hud.PopBack(BackOperation);
        Hud.Focus?.Return();
        Hud.Screen<OptionsScreen>().Open(GameHUD.MenuFadeSeconds, GameHUD.MenuFadeSeconds);
    }
}
