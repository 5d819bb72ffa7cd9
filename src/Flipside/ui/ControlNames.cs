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

    /// <summary>The term naming an action.</summary>
    public static string ActionTerm(ControlAction action) => action switch
    {
        ControlAction.Jump => "SENTENCES/ACTION_JUMP",
        ControlAction.Back => "SENTENCES/ACTION_BACK",
        _ => "SENTENCES/ACTION_CONFIRM",
    };
}
