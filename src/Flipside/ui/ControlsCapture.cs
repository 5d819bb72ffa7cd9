using Flipside.Engine;
using Flipside.Languages;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// Waits for the key or gamepad button a player wants for an action ("press a key…"), binds it, and says why when it
/// cannot. Escape or a click elsewhere cancels. While it waits the game's own key reads see nothing, so the key is
/// neither a jump nor a back press; the capture ends one step after the key, so that key never reaches the game either.
/// </summary>
public sealed class ControlsCapture : Component
{
    private const float NameFontSize = 24f;
    private const float PromptFontSize = 17f;

    /// <summary>The bound keys' labels, by action.</summary>
    public Text[] keyLabels = new Text[3];

    /// <summary>The bound buttons' labels, by action.</summary>
    public Text[] padLabels = new Text[3];

    /// <summary>The line that says what became of the last capture.</summary>
    public Text? message;

    /// <summary>The bindings changed; found by type on the first frame.</summary>
    public ControlBindings? bindings;

    private ControlAction? capturing;
    private bool capturingPad;
    private long startedAt;
    private long releaseAt = -1;
    private bool captured;

    // Found on first use: the screen may be asked before its first frame.
    private ControlBindings? Bindings => bindings ??= Scene.FindObjectOfType<ControlBindings>();

    /// <summary>The action waiting for a key, if any.</summary>
    public ControlAction? Capturing => capturing;

    /// <inheritdoc />
    protected override void Start()
    {
        Refresh();
        SetMessage(string.Empty);
        Localization.Localized += Refresh;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Localization.Localized -= Refresh;

    /// <inheritdoc />
    protected override void OnDisable() => Cancel();

    /// <summary>Starts waiting for a key (or a gamepad button) for an action.</summary>
    public void Begin(ControlAction action, bool pad)
    {
        if (Bindings is null)
        {
            return;
        }

        Refresh();
        capturing = action;
        capturingPad = pad;
        startedAt = Time.FrameCount;
        releaseAt = -1;
        Scene.Input.KeyboardCaptured = captured = true;
        var label = (pad ? padLabels : keyLabels)[(int)action];
        Show(label, Localization.GetTranslation(pad ? "SENTENCES/PRESS_A_BUTTON" : "SENTENCES/PRESS_A_KEY"));

        // The prompt is longer than a key's name; it takes a smaller size while it shows.
        label?.FontSize = PromptFontSize;
        SetMessage(Localization.GetTranslation("SENTENCES/ESCAPE_CANCELS"));
    }

    /// <summary>Stops waiting; nothing changes.</summary>
    public void Cancel()
    {
        if (capturing is null)
        {
            return;
        }

        End();
        SetMessage(string.Empty);
    }

    /// <summary>Puts the default controls back.</summary>
    public void ResetToDefaults()
    {
        Cancel();
        Bindings?.ResetToDefaults();
        Refresh();
        SetMessage(Localization.GetTranslation("SENTENCES/CONTROLS_RESET"));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Scene.Input;
        if (releaseAt >= 0 && Time.FrameCount >= releaseAt)
        {
            releaseAt = -1;
            if (captured)
            {
                captured = false;
                input.KeyboardCaptured = false;
            }
        }

        if (capturing is not { } action || Bindings is not { } bound)
        {
            return;
        }

        // The press that asked for the capture is not the key to bind.
        if (Time.FrameCount <= startedAt)
        {
            while (input.TakeRawKeyDown(out _))
            {
            }

            return;
        }

        if (input.PointerDown)
        {
            Cancel();
            return;
        }

        while (input.TakeRawKeyDown(out var key))
        {
            if (key == Key.Escape)
            {
                Cancel();
                return;
            }

            if (ControlBindings.IsPad(key) != capturingPad)
            {
                continue;
            }

            var result = bound.TryBind(action, key, out var taken);
            End();
            SetMessage(result switch
            {
                BindResult.Taken => Localization.Format("SENTENCES/KEY_TAKEN", Localization.GetTranslation(ControlNames.ActionTerm(taken!.Value))),
                BindResult.Reserved => Localization.GetTranslation("SENTENCES/KEY_RESERVED"),
                _ => string.Empty,
            });
            return;
        }
    }

    /// <summary>Shows the bound keys and buttons.</summary>
    public void Refresh()
    {
        if (Bindings is not { } bound)
        {
            return;
        }

        foreach (var action in new[] { ControlAction.Jump, ControlAction.Back, ControlAction.Confirm })
        {
            Show(keyLabels[(int)action], ControlNames.Of(bound.KeyOf(action)));
            Show(padLabels[(int)action], ControlNames.Of(bound.PadOf(action)));
            keyLabels[(int)action]?.FontSize = NameFontSize;
            padLabels[(int)action]?.FontSize = NameFontSize;
        }
    }

    private void End()
    {
        capturing = null;
        releaseAt = Time.FrameCount + 1;
        Refresh();
    }

    private void SetMessage(string text)
    {
        if (message is not null)
        {
            Show(message, text);
        }
    }

    private static void Show(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
            Localization.ApplyFont(text);
        }
    }
}
