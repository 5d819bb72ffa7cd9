using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.UI;

/// <summary>
/// The character carousel of the main menu: the runner stands as the preview of the character on show, a sideways drag
/// (or the arrows) walks through the run controller's characters with a slide out and in, and the name, description
/// and locked or available state follow. Applying a character to the runner is the selection.
/// </summary>
public sealed class CharacterSelector : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Sideways distance, in world units, at which a character is out of view during a swap.</summary>
    public const float OffscreenOffset = 4.5f;

    /// <summary>World units of drag beyond which releasing the drag changes the character.</summary>
    public const float SwipeThreshold = 1f;

    /// <summary>The share of the way to the target the preview moves each frame.</summary>
    public const float FollowFactor = 0.1f;

    private readonly Action localizeHandler;
    private bool joinedLocalize;
    private FocusNavigator? navigator;
    private Focusable? pendingFocus;
    private RectElement? lastMain;
    private bool mainHadFocus;

    /// <summary>The runner, used as the preview.</summary>
    public RunnerController2D character = null!;

    /// <summary>Description of the character on show.</summary>
    public Text soulDescriptionText = null!;

    /// <summary>Name of the character on show.</summary>
    public Text soulDescriptionTitle = null!;

    /// <summary>The price line; emptied on the first frame.</summary>
    public Text? unlockSoulText;

    /// <summary>Seconds of each half of a swap.</summary>
    public float characterTransitionTime = 0.3f;

    /// <summary>Where the preview rests: the runner's place on the rig on the first frame.</summary>
    public Vector3 characterRestPosition;

    /// <summary>Current drag distance in world units (positive to the right).</summary>
    public float worldDelta;

    /// <summary>Where the preview is drawn towards.</summary>
    public Vector3 target;

    /// <summary>The canvas element that holds the selector; its height maps pointer pixels to world units.</summary>
    public RectElement canvasRect = null!;

    /// <summary>The swap in progress; null when none.</summary>
    public FrameTask? swipeCoroutine;

    /// <summary>The run controller; found by type on the first frame.</summary>
    public GameController gameController = null!;

    /// <summary>The selector's own group fade: the name and description fade with the character.</summary>
    public CanvasGroup canvasGroup = null!;

    /// <summary>The interface component; found by type on the first frame.</summary>
    public GameHUD hud = null!;

    /// <summary>Index of the character on show in the run controller's characters.</summary>
    public int selectedIndex;

    /// <summary>The world camera whose half height scales a drag; found on the first frame.</summary>
    public Camera? mainCamera;

    /// <summary>Joins nothing until the first frame.</summary>
    public CharacterSelector() => localizeHandler = OnLocalize;

    /// <summary>Whether a swap is under way.</summary>
    public bool IsSwapping => swipeCoroutine is { IsRunning: true };

    /// <inheritdoc />
    protected override void Start()
    {
        gameController ??= Scene.FindObjectOfType<GameController>()!;
        hud ??= Scene.FindObjectOfType<GameHUD>()!;
        character ??= Scene.FindObjectOfType<RunnerController2D>()!;
        canvasGroup ??= GetComponent<CanvasGroup>()!;
        canvasRect ??= GetComponentInParent<Canvas>()!;
        mainCamera ??= FindWorldCamera();
        if (gameController is null || hud is null || character is null || canvasGroup is null || canvasRect is null)
        {
            throw new InvalidOperationException("The character selector needs the run controller, the interface, the runner, its own group fade and a canvas.");
        }

        characterRestPosition = character.Transform.LocalPosition;
        target = characterRestPosition;
        unlockSoulText?.Value = string.Empty;
        Localization.Localized += localizeHandler;
        joinedLocalize = true;
        navigator = hud.GetComponent<FocusNavigator>();

        // The first character is on the runner already (the run controller put it there); its name shows from the start.
        UpdateSoul(true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (joinedLocalize)
        {
            Localization.Localized -= localizeHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // A swap ends with the menu that runs it; its last half must still land the preview and the texts.
        if (swipeCoroutine is not null && !IsDestroyed)
        {
            swipeCoroutine = null;
            canvasGroup?.Alpha = 1f;
            if (character is not null)
            {
                character.Transform.LocalPosition = characterRestPosition;
                UpdateSoul(false);
            }
        }

        worldDelta = 0f;
        target = characterRestPosition;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Only the title's runner is the menu's to move: a paused run's runner (dead too, while it waits) keeps its place,
        // and so does one blinking out where it died.
        if (character.isDead && !IsSwapping && gameController.IsIdle)
        {
            FollowTarget();
        }

        // The start and unlock buttons take each other's place; the focus goes along once the new one fades in far enough.
        var main = hud.playButton.GameObject.ActiveSelf ? hud.playButton : hud.unlockButton;
        if (main != lastMain)
        {
            if (mainHadFocus)
            {
                pendingFocus = main.GetComponent<Focusable>();
            }

            lastMain = main;
        }
        else if (main.GetComponent<Focusable>() is { CanFocus: true })
        {
            // While the main button fades (or the unlock plays) the focus waits elsewhere for it.
            mainHadFocus = navigator?.Current?.GameObject == main.GameObject;
        }

        if (pendingFocus is { CanFocus: true } focus && navigator is not null)
        {
            navigator.Focus(focus);
            pendingFocus = null;
        }
    }

    /// <summary>The previous character, the last before the first; ignored while a swap runs.</summary>
    public void SelectPreviousCharacter()
    {
        if (IsSwapping || Count == 0)
        {
            return;
        }

        selectedIndex = (selectedIndex + Count - 1) % Count;
        swipeCoroutine = StartTask(SwapCharacterCoroutine(+1));
    }

    /// <summary>The next character, the first after the last; ignored while a swap runs.</summary>
    public void SelectNextCharacter()
    {
        if (IsSwapping || Count == 0)
        {
            return;
        }

        selectedIndex = (selectedIndex + 1) % Count;
        swipeCoroutine = StartTask(SwapCharacterCoroutine(-1));
    }

    /// <summary>Back to the first character, whether or not a swap runs (after a progress reset).</summary>
    public void SelectFirstCharacter()
    {
        selectedIndex = 0;
        if (!IsActiveAndEnabled)
        {
            // The menu is not on show: the change lands at once.
            UpdateSoul(false);
            return;
        }

        swipeCoroutine = StartTask(SwapCharacterCoroutine(+1));
    }

    /// <summary>Steps the carousel: −1 the previous character, +1 the next.</summary>
    public void Step(int direction)
    {
        if (direction < 0)
        {
            SelectPreviousCharacter();
        }
        else if (direction > 0)
        {
            SelectNextCharacter();
        }
    }

    /// <summary>The swap: the character on show slides out towards the direction, the new one slides in from the other side.</summary>
    public IEnumerator<Wait> SwapCharacterCoroutine(int direction)
    {
        var group = canvasGroup;
        yield return Wait.For(TweenCoroutine.Tween(worldDelta, direction * OffscreenOffset, characterTransitionTime, Ease.CubicOut, t =>
        {
            Place(t.Value);
            group.Alpha = 1f - t.Progress;
        }));

        UpdateSoul(false);

        yield return Wait.For(TweenCoroutine.Tween(-direction * OffscreenOffset, 0f, characterTransitionTime, Ease.CubicOut, t =>
        {
            Place(t.Value);
            group.Alpha = t.Progress;
        }));

        swipeCoroutine = null;
    }

    /// <summary>Shows the character at <see cref="selectedIndex"/> and, unless only the language changed, applies it to the runner.</summary>
    public void UpdateSoul(bool onLocalize)
    {
        if (Count == 0)
        {
            return;
        }

        var modifier = gameController.modifiers[Math.Clamp(selectedIndex, 0, Count - 1)];
        if (!onLocalize)
        {
            character.ApplyModifier(modifier);
        }

        SetTerm(soulDescriptionText, "SOULS/" + modifier.soulDescription);
        SetTerm(soulDescriptionTitle, "SOULS/" + modifier.soulName);
        if (IsLocked(modifier))
        {
            hud.SetLockPanel(modifier.costToUnlock);
        }
        else
        {
            hud.SetUnlockedPanel();
        }
    }

    /// <summary>
    /// Shows the locked or available state again from the progress record as it is now (after a load, a reset or a
    /// sign-out changed what is unlocked); the runner keeps its character.
    /// </summary>
    public void RefreshLock()
    {
        // Before the first frame the record has not been read yet; during the unlock the animation lands the state itself.
        if (gameController is null || Count == 0 || hud.isUnlocking)
        {
            return;
        }

        var modifier = gameController.modifiers[Math.Clamp(selectedIndex, 0, Count - 1)];
        if (IsLocked(modifier))
        {
            hud.SetLockPanel(modifier.costToUnlock);
        }
        else
        {
            hud.SetUnlockedPanel();
        }
    }

    /// <summary>Whether a character costs souls and the progress record does not list it as unlocked.</summary>
    public bool IsLocked(CharacterModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        return modifier.costToUnlock != 0 && !gameController.gameInfo.IsModifierUnlocked(modifier);
    }

    /// <summary>One smoothing step of the preview towards <see cref="target"/>.</summary>
    public void FollowTarget()
    {
        var t = character.Transform;
        t.LocalPosition = Vector3.Lerp(t.LocalPosition, target, FollowFactor);
    }

    /// <summary>The texts again in the current language; the runner keeps its character.</summary>
    public void OnLocalize() => UpdateSoul(true);

    /// <inheritdoc />
    public void OnBeginDrag(in PointerEventData eventData) => worldDelta = 0f;

    /// <inheritdoc />
    public void OnDrag(in PointerEventData eventData)
    {
        worldDelta = DragToWorld(eventData.Position.X - eventData.PressPosition.X);
        target = characterRestPosition + new Vector3(worldDelta, 0f, 0f);
    }

    /// <inheritdoc />
    public void OnEndDrag(in PointerEventData eventData)
    {
        target = characterRestPosition;
        if (worldDelta > SwipeThreshold)
        {
            SelectPreviousCharacter();
        }
        else if (worldDelta < -SwipeThreshold)
        {
            SelectNextCharacter();
        }
    }

    /// <summary>
    /// A sideways drag in interface pixels as world units: the camera's full height over the height of the world's
    /// picture, so the preview follows the pointer on any shape of screen.
    /// </summary>
    public float DragToWorld(float pixels)
    {
        var halfHeight = mainCamera?.OrthographicSize ?? 0f;
        var height = Scene.Ui.WorldRect.Height;
        return height > 0f ? 2f * halfHeight / height * pixels : 0f;
    }

    private int Count => gameController.modifiers.Length;

    private void Place(float offset) => character.Transform.LocalPosition = characterRestPosition + new Vector3(offset, 0f, 0f);

    private static void SetTerm(Text text, string term)
    {
        text.Value = Localization.GetTranslation(term);
        Localization.ApplyFont(text);
    }

    private Camera? FindWorldCamera()
    {
        var cameras = new List<Camera>();
        Scene.FindObjectsOfType(cameras);
        foreach (var camera in cameras)
        {
            if (!camera.IsInterfaceCamera)
            {
                return camera;
            }
        }

        return null;
    }
}
