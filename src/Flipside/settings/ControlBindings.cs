using Flipside.Engine;

namespace Flipside.Settings;

/// <summary>
/// The player's control bindings: a keyboard key and a gamepad button for each of jump, back and confirm. The scene's
/// input routes every physical key through them, so every screen and the scripted input see the bound keys as the
/// actions and the keys they replaced as nothing. A key already bound to another action, or one the menus need for
/// moving the focus, is refused and nothing changes. Bindings are kept in the preferences store as key names.
/// </summary>
public sealed class ControlBindings : Component
{
    /// <summary>Preferences key prefix; the key is the prefix, the action and "Key" or "Pad" ("BindJumpKey").</summary>
    public const string KeyPrefix = "Bind";

    private static readonly ControlAction[] Actions = [ControlAction.Jump, ControlAction.Back, ControlAction.Confirm];

    // Kept for moving the focus and editing text; binding them would leave the menus unusable.
    private static readonly Key[] Reserved = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Backspace, Key.F11, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight];

    private readonly Key[] keys = new Key[Actions.Length];
    private readonly Key[] pads = new Key[Actions.Length];

    /// <summary>Where the bindings are kept; none keeps them for this session only.</summary>
    public PreferencesStore? preferences;

    /// <summary>Makes the default bindings.</summary>
    public ControlBindings() => SetDefaults();

    /// <summary>Raised after a binding changed.</summary>
    public event Action? Changed;

    /// <summary>The action key the game reads for an action.</summary>
    public static Key ActionKey(ControlAction action) => action switch
    {
        ControlAction.Jump => Key.Space,
        ControlAction.Back => Key.Escape,
        _ => Key.Enter,
    };

    /// <summary>The default keyboard key of an action.</summary>
    public static Key DefaultKey(ControlAction action) => ActionKey(action);

    /// <summary>The default gamepad button of an action.</summary>
    public static Key DefaultPad(ControlAction action) => action switch
    {
        ControlAction.Jump => Key.PadA,
        ControlAction.Back => Key.PadB,
        _ => Key.PadStart,
    };

    /// <summary>Whether a key is a gamepad button.</summary>
    public static bool IsPad(Key key) => key is >= Key.PadA and <= Key.PadRight;

    /// <summary>The keyboard key bound to an action.</summary>
    public Key KeyOf(ControlAction action) => keys[(int)action];

    /// <summary>The gamepad button bound to an action.</summary>
    public Key PadOf(ControlAction action) => pads[(int)action];

    /// <summary>The action a key or button is bound to, if any.</summary>
    public ControlAction? ActionOf(Key key)
    {
        foreach (var a in Actions)
        {
            if (keys[(int)a] == key || pads[(int)a] == key)
            {
                return a;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (preferences is not null)
        {
            Restore(preferences);
        }

        Route();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Scene.Input.SetRoutes(null);

    /// <summary>
    /// Binds a key (or, for a gamepad button, the action's button) to an action. Refused, changing nothing, when the
    /// key is bound to another action (that action is returned in <paramref name="taken"/>) or is reserved for the menus.
    /// </summary>
    public BindResult TryBind(ControlAction action, Key key, out ControlAction? taken)
    {
        taken = null;
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0)
        {
            return BindResult.Reserved;
        }

        if (ActionOf(key) is { } other && other != action)
        {
            taken = other;
            return BindResult.Taken;
        }

        var slots = IsPad(key) ? pads : keys;
        if (slots[(int)action] != key)
        {
            slots[(int)action] = key;
            Remember();
        }

        return BindResult.Bound;
    }

    /// <summary>Puts every action back on its default key and button.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        Remember();
    }

    /// <summary>The preferences key of an action's key or button.</summary>
    public static string PreferenceKey(ControlAction action, bool pad) => KeyPrefix + action + (pad ? "Pad" : "Key");

    private void SetDefaults()
    {
        foreach (var a in Actions)
        {
            keys[(int)a] = DefaultKey(a);
            pads[(int)a] = DefaultPad(a);
        }
    }

    // A stored set that does not make sense (an unknown name, a key bound twice, a button where a key belongs) is
    // dropped whole, with a warning: half of it could leave an action on no key at all.
    private void Restore(PreferencesStore store)
    {
        var k = (Key[])keys.Clone();
        var p = (Key[])pads.Clone();
        foreach (var a in Actions)
        {
            if (!Read(store, PreferenceKey(a, false), false, ref k[(int)a]) || !Read(store, PreferenceKey(a, true), true, ref p[(int)a]))
            {
                Log.Warning($"The control bindings in {store.FilePath} are not valid; the default controls apply.");
                return;
            }
        }

        var all = k.Concat(p).ToArray();
        if (all.Distinct().Count() != all.Length)
        {
            Log.Warning($"The control bindings in {store.FilePath} bind one key twice; the default controls apply.");
            return;
        }

        k.CopyTo(keys, 0);
        p.CopyTo(pads, 0);
    }

    private static bool Read(PreferencesStore store, string name, bool pad, ref Key key)
    {
        if (!store.HasKey(name))
        {
            return true;
        }

        if (!Enum.TryParse<Key>(store.GetString(name, string.Empty), false, out var k) || !Enum.IsDefined(k) || k == Key.None || IsPad(k) != pad || Array.IndexOf(Reserved, k) >= 0)
        {
            return false;
        }

        key = k;
        return true;
    }

    // Every physical key reaches the game as the action it is bound to; the default keys of the actions and the
    // gamepad's spare buttons reach it as nothing unless bound; the rest are themselves.
    private void Route()
    {
        var table = new Key[InputState.RouteCount];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = InputState.DefaultRoute((Key)i);
        }

        foreach (var a in Actions)
        {
            table[(int)DefaultKey(a)] = Key.None;
            table[(int)DefaultPad(a)] = Key.None;
        }

        // The gamepad's Back button also goes back while nothing else uses it.
        table[(int)Key.PadBack] = ActionOf(Key.PadBack) is null ? Key.Escape : Key.None;
        foreach (var a in Actions)
        {
            table[(int)keys[(int)a]] = ActionKey(a);
            table[(int)pads[(int)a]] = ActionKey(a);
        }

        Scene.Input.SetRoutes(table);
    }

    private void Remember()
    {
        Route();
        if (preferences is not null)
        {
            foreach (var a in Actions)
            {
                preferences.SetString(PreferenceKey(a, false), keys[(int)a].ToString());
                preferences.SetString(PreferenceKey(a, true), pads[(int)a].ToString());
            }

            try
            {
                preferences.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The bindings still apply now; only their memory for the next start is lost.
                Log.Warning($"Could not remember the control bindings in {preferences.FilePath}: {e.Message}");
            }
        }

        Changed?.Invoke();
    }
}
