using Flipside.Engine;
using Flipside.Languages;
using Flipside.Settings;

namespace Flipside.UI;

/// <summary>How a key or gamepad button is named on the controls screen: a letter or digit as it is printed on the key, the others through a term.</summary>
public static class ControlNames
{
    /// <summary>The name of a key or button in the current language.</summary>
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftBumper => "LB",
        Key.PadRightBumper => "RB",
        _ => Localization.GetTranslation(TermOf(key)),
    };

    /// <summary>The term of a key named in words.</summary>
    public static string TermOf(Key key) => key switch
    {
        Key.Space => "KEYS/SPACE",
        Key.Enter => "KEYS/ENTER",
        Key.Escape => "KEYS/ESCAPE",
        Key.LeftShift => "KEYS/LEFT_SHIFT",
        Key.RightShift => "KEYS/RIGHT_SHIFT",
        Key.LeftControl => "KEYS/LEFT_CTRL",
        Key.RightControl => "KEYS/RIGHT_CTRL",
        Key.PadStart => "KEYS/PAD_START",
        Key.PadBack => "KEYS/PAD_BACK",
        _ => "KEYS/OTHER",
    };

    /// <summary>
    /// The name of the control that jumps for this player: the bound gamepad button when the last input came from a
    /// gamepad, else the bound key, in the current language.
    /// </summary>
    public static string JumpName(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var bindings = scene.FindObjectOfType<ControlBindings>();
        if (scene.Input.LastInputFromGamepad)
        {
            return Of(bindings?.PadOf(ControlAction.Jump) ?? ControlBindings.DefaultPad(ControlAction.Jump));
        }

        return Of(bindings?.KeyOf(ControlAction.Jump) ?? ControlBindings.DefaultKey(ControlAction.Jump));
    }

    /// <summary>
    /// A hint that names the jump control, in the current language: the term's gamepad form (the term followed by
    /// "_PAD") after gamepad input when there is one, with the jump control's name in place of <c>{0}</c>.
    /// </summary>
    public static string Hint(Scene scene, string term)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(term);
        var padTerm = term + PadSuffix;
        if (scene.Input.LastInputFromGamepad && Localization.HasTerm(padTerm))
        {
            term = padTerm;
        }

        var text = Localization.GetTranslation(term);
        return text.Contains("{0}", StringComparison.Ordinal) ? Localization.Format(term, JumpName(scene)) : text;
    }

    /// <summary>Whether a hint term names a control (its text has the control's place in it).</summary>
    public static bool NamesAControl(string term) => Localization.GetTranslation(term).Contains("{0}", StringComparison.Ordinal);

    /// <summary>What a hint term's gamepad form adds to its name.</summary>
    public const string PadSuffix = "_PAD";

    /// <summary>The term naming an action.</summary>
    public static string ActionTerm(ControlAction action) => action switch
    {
        ControlAction.Jump => "SENTENCES/ACTION_JUMP",
        ControlAction.Back => "SENTENCES/ACTION_BACK",
        _ => "SENTENCES/ACTION_CONFIRM",
    };
}
