using System.Globalization;
using System.Numerics;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>
/// Timed input read from a file (--input) and fed to the scene through the same input state as the window's devices,
/// so a script plays exactly as a person's presses would. One event a line, at the step before which it is pushed
/// (steps count from 0); blank lines and lines starting with # are ignored:
/// <code>
/// 120 key space          press and release a key: space, enter, escape, up, down, left, right, tab, backspace,
///                        a to z, 0 to 9, shift, rshift, ctrl, rctrl (through the player's control bindings)
/// 130 hold escape        key down (held until "release")
/// 140 release escape     key up
/// 200 pad a              a gamepad button: a, b, x, y, start, back, lb, rb, up, down, left, right (bindings apply)
/// 300 tap 640 600        pointer down and up at interface pixels (x right, y down)
/// 310 press 640 600      pointer down; "move X Y" and "lift X Y" follow it
/// 400 click Play Button  a tap at the centre of the named interface element, as soon as a tap there would reach it
/// 500 type Ada Lovelace  typed text, as the keyboard's characters (for text fields)
/// </code>
/// A click whose element is not yet shown (or lies under another element) waits, and the events after it wait behind it,
/// so a script can answer a screen that opens at a time the track decides.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Event> events;
    private int next;

    private InputScript(List<Event> events) => this.events = events;

    private enum Kind
    {
        Key,
        Hold,
        Release,
        Tap,
        Press,
        Move,
        Lift,
        Click,
        Type,
    }

    /// <summary>How many events the script holds.</summary>
    public int Count => events.Count;

    /// <summary>Reads a script; a line that is not an event is an error naming the file and the line.</summary>
    public static InputScript Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"--input '{path}': cannot be read: {e.Message}", e);
        }

        return Parse(lines, path);
    }

    /// <summary>Reads a script from its lines; the source names it in errors.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string source)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var events = new List<Event>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (!TryParseLine(line, out var e, out var problem))
            {
                throw new InvalidDataException($"--input '{source}', line {i + 1}: {problem} ('{line}').");
            }

            events.Add(e);
        }

        // Events of one step keep their order in the file.
        var ordered = new List<Event>(events.Count);
        ordered.AddRange(events.OrderBy(static e => e.Step));
        return new InputScript(ordered);
    }

    /// <summary>Pushes the events due before a step (the number of steps run so far) into the scene's input.</summary>
    public void Apply(Scene scene, long step)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var input = scene.Input;
        while (next < events.Count && events[next].Step <= step)
        {
            var e = events[next];
            if (e.Kind == Kind.Click && !TryClick(scene, e.Name))
            {
                return;
            }

            next++;
            switch (e.Kind)
            {
                case Kind.Key:
                    input.PushKeyDown(e.Key);
                    input.PushKeyUp(e.Key);
                    break;
                case Kind.Hold:
                    input.PushKeyDown(e.Key);
                    break;
                case Kind.Release:
                    input.PushKeyUp(e.Key);
                    break;
                case Kind.Tap:
                    input.PushTap(e.Point);
                    break;
                case Kind.Press:
                    input.PushPointerDown(e.Point);
                    break;
                case Kind.Move:
                    input.PushPointerMove(e.Point);
                    break;
                case Kind.Lift:
                    input.PushPointerUp(e.Point);
                    break;
                case Kind.Type:
                    input.PushText(e.Name);
                    break;
            }
        }
    }

    // Taps the element's centre when a tap there would reach it (or something inside it); false to wait.
    private static bool TryClick(Scene scene, string name)
    {
        RectElement? element = null;
        foreach (var root in scene.Roots)
        {
            element = (root.Name == name ? root : root.FindDescendant(name))?.GetComponent<RectElement>();
            if (element is not null)
            {
                break;
            }
        }

        if (element is null || !element.IsActiveAndEnabled)
        {
            return false;
        }

        var center = element.ScreenRect.Center;
        for (var hit = scene.Ui.HitTest(center)?.GameObject; hit is not null; hit = hit.Parent)
        {
            if (hit == element.GameObject)
            {
                if (element.GetComponent<Button>() is { IsInteractable: false })
                {
                    return false;
                }

                scene.Input.PushTap(center);
                return true;
            }
        }

        return false;
    }

    private static bool TryParseLine(string line, out Event e, out string problem)
    {
        e = default;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length < 3)
        {
            problem = "an event is a step number, an action and its argument";
            return false;
        }

        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var step))
        {
            problem = "the step must be a whole number, 0 or more";
            return false;
        }

        var action = parts[1].ToLowerInvariant();
        var argument = parts[2];
        problem = string.Empty;
        switch (action)
        {
            case "key" or "hold" or "release":
                if (!TryKey(argument, out var key))
                {
                    problem = $"unknown key '{argument}'";
                    return false;
                }

                e = new Event(step, action == "key" ? Kind.Key : action == "hold" ? Kind.Hold : Kind.Release, key, default, string.Empty);
                return true;
            case "pad":
                if (!TryPad(argument, out var padKey))
                {
                    problem = $"unknown gamepad button '{argument}'";
                    return false;
                }

                e = new Event(step, Kind.Key, padKey, default, string.Empty);
                return true;
            case "tap" or "press" or "move" or "lift":
                if (!TryPoint(argument, out var point))
                {
                    problem = "a pointer event needs two numbers, x and y in interface pixels";
                    return false;
                }

                var kind = action switch { "tap" => Kind.Tap, "press" => Kind.Press, "move" => Kind.Move, _ => Kind.Lift };
                e = new Event(step, kind, Key.None, point, string.Empty);
                return true;
            case "click":
                e = new Event(step, Kind.Click, Key.None, default, argument);
                return true;
            case "type":
                e = new Event(step, Kind.Type, Key.None, default, argument);
                return true;
            default:
                problem = $"unknown action '{parts[1]}' (key, hold, release, pad, tap, press, move, lift, click, type)";
                return false;
        }
    }

    private static bool TryKey(string name, out Key key)
    {
        var n = name.ToLowerInvariant();
        key = n switch
        {
            "space" => Key.Space,
            "enter" => Key.Enter,
            "escape" or "esc" => Key.Escape,
            "up" => Key.Up,
            "down" => Key.Down,
            "left" => Key.Left,
            "right" => Key.Right,
            "tab" => Key.Tab,
            "backspace" => Key.Backspace,
            "shift" => Key.LeftShift,
            "rshift" => Key.RightShift,
            "ctrl" => Key.LeftControl,
            "rctrl" => Key.RightControl,
            [>= 'a' and <= 'z'] => (Key)((int)Key.A + (n[0] - 'a')),
            [>= '0' and <= '9'] => (Key)((int)Key.D0 + (n[0] - '0')),
            _ => Key.None,
        };
        return key != Key.None;
    }

    private static bool TryPad(string name, out Key key)
    {
        key = name.ToLowerInvariant() switch
        {
            "a" => Key.PadA,
            "b" => Key.PadB,
            "x" => Key.PadX,
            "y" => Key.PadY,
            "start" => Key.PadStart,
            "back" => Key.PadBack,
            "lb" => Key.PadLeftBumper,
            "rb" => Key.PadRightBumper,
            "up" => Key.PadUp,
            "down" => Key.PadDown,
            "left" => Key.PadLeft,
            "right" => Key.PadRight,
            _ => Key.None,
        };
        return key != Key.None;
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        point = new Vector2(x, y);
        return true;
    }

    private readonly record struct Event(long Step, Kind Kind, Key Key, Vector2 Point, string Name);
}
