using Flipside.Engine;
using Flipside.Languages;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>
/// A hint that names the player's own jump control ("Tap or press J to run"): its term's text with the bound key, or
/// the bound gamepad button after gamepad input, shown again when the language, a binding or the device changes.
/// </summary>
public sealed class ControlHint : Component, ILocalizeTarget
{
    private Text? text;
    private LocalizationPackage? package;
    private ControlBindings? bindings;
    private bool shownForPad;
    private Key shownKey = Key.None;

    /// <summary>The hint's term; its gamepad form is the same term followed by "_PAD".</summary>
    public string term = string.Empty;

    /// <summary>Shows the hint now.</summary>
    public void Refresh()
    {
        text ??= GetComponent<Text>();
        if (text is null || term.Length == 0)
        {
            return;
        }

        shownForPad = Scene.Input.LastInputFromGamepad;
        shownKey = BoundKey();
        text.Value = ControlNames.Hint(Scene, term);
        Localization.ApplyFont(text);
    }

    /// <inheritdoc />
    void ILocalizeTarget.OnLocalize() => Refresh();

    /// <inheritdoc />
    protected override void Awake()
    {
        package = Localization.Package;
        package.AddTarget(this);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        bindings = Scene.FindObjectOfType<ControlBindings>();
        Refresh();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // Two comparisons a frame: the device in hand and the key bound to jump.
        if (Scene.Input.LastInputFromGamepad != shownForPad || BoundKey() != shownKey)
        {
            Refresh();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => package?.RemoveTarget(this);

    private Key BoundKey()
    {
        bindings ??= Scene.FindObjectOfType<ControlBindings>();
        if (bindings is null)
        {
            return Key.None;
        }

        return Scene.Input.LastInputFromGamepad ? bindings.PadOf(ControlAction.Jump) : bindings.KeyOf(ControlAction.Jump);
    }
}
