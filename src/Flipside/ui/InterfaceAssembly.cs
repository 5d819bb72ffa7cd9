using Flipside.Engine;
using Flipside.Look;
using Flipside.Player;

namespace Flipside.UI;

/// <summary>
/// Builds the interface canvas: the input surface under everything, the interface component, the focus navigator,
/// then every screen through its own builder, in drawing order, and the click blocker over all of them. A new screen is
/// a new builder file and one line here.
/// </summary>
public static class InterfaceAssembly
{
    /// <summary>Seconds of the side screens' camera moves and background changes.</summary>
    public const float TweenCameraDuration = 0.45f;

    /// <summary>Builds the canvas and its screens; returns the interface component.</summary>
    public static GameHUD Build(Scene scene, LookMaterials materials, CreditsFile? credits = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(materials);
        var canvasObject = new GameObject(scene, "Canvas");
        var interfaceCamera = canvasObject.AddComponent<Camera>();
        interfaceCamera.IsInterfaceCamera = true;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Camera = interfaceCamera;

        var hud = canvasObject.AddComponent<GameHUD>();
        hud.UICamera = interfaceCamera;
        hud.tweenCameraDuration = TweenCameraDuration;
        var focus = canvasObject.AddComponent<FocusNavigator>();
        var kit = new InterfaceKit(scene, canvasObject, materials, hud, focus) { Credits = credits };

        // The input surface comes first, so every element made after it lies above it and keeps its own presses.
        var inputSurface = new GameObject(scene, "Player Input", canvasObject);
        inputSurface.AddComponent<RectElement>().Stretch();
        inputSurface.AddComponent<PlayerInputTrigger>();

        PortraitBands.Build(kit);
        BackdropLayer.Build(kit);
        hud.AddScreen(new MainMenuScreen(), kit);
        hud.AddScreen(new RunDisplayScreen(), kit);
        hud.AddScreen(new ContinueOfferScreen(), kit);
        hud.AddScreen(new FinalScoreScreen(), kit);
        RecordLine.Build(kit);
        hud.AddScreen(new PauseMenuScreen(), kit);
        hud.AddScreen(new OptionsScreen(), kit);
        hud.AddScreen(new StatsScreen(), kit);
        hud.AddScreen(new CreditsScreen(), kit);
        hud.AddScreen(new ComfortScreen(), kit);
        hud.AddScreen(new ResetProgressScreen(), kit);
        hud.AddScreen(new Replays.ReplayScreen(), kit);
        hud.AddScreen(new QuitConfirmScreen(), kit);
        hud.AddScreen(new SaveNotice(), kit);
        PortraitScreens.Arrange(hud);

        var blocker = new GameObject(scene, "Click Blocker", canvasObject);
        var blockerRect = blocker.AddComponent<RectElement>();
        MenuControls.SpanAllScreens(blockerRect);
        blockerRect.RaycastTarget = true;
        blocker.SetActive(false);
        hud.clickBlocker = blockerRect;
        return hud;
    }
}
