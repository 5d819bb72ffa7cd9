using System.Numerics;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Feeds the window's keyboard, mouse and first gamepad into the scene's device-neutral input. The mouse arrives in
/// interface pixels (the interface spans the whole window); keys and buttons arrive as themselves and the player's bindings route them to the game's actions.
/// Alt+Enter and F11 are the window's own (fullscreen) and never reach the game.
/// </summary>
internal sealed class InputBridge
{
    private const int Gamepad = 0;

    private static readonly (KeyboardKey Device, Key Game)[] Keys = [.. Named(), .. Letters()];

    private static readonly (GamepadButton Device, Key Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX),
        (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftTrigger1, Key.PadLeftBumper),
        (GamepadButton.RightTrigger1, Key.PadRightBumper),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    private static (KeyboardKey Device, Key Game)[] Named() =>
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.RightControl),
    ];

    // Letters and digits, for the player's own bindings.
    private static IEnumerable<(KeyboardKey Device, Key Game)> Letters()
    {
        for (var i = 0; i < 26; i++)
        {
            yield return ((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            yield return ((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.D0 + i));
        }
    }


    private Vector2 lastPointer = new(float.NaN);

    /// <summary>Pushes this frame's input into the scene; true when the player asked to toggle fullscreen.</summary>
    public bool Poll(InputState input, Letterbox letterbox)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        var toggleFullscreen = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enterPressed);

        foreach (var (device, game) in Keys)
        {
            if (Raylib.IsKeyPressed(device) && !(alt && game == Key.Enter))
            {
                input.PushKeyDown(game);
            }
            else if (Raylib.IsKeyReleased(device))
            {
                input.PushKeyUp(game);
            }
        }

        // Typed characters, for the text fields of the screens drawn over the game.
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF)
            {
                input.PushText(char.ConvertFromUtf32(c));
            }
        }

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            foreach (var (device, game) in Buttons)
            {
                if (Raylib.IsGamepadButtonPressed(Gamepad, device))
                {
                    input.PushKeyDown(game);
                }
                else if (Raylib.IsGamepadButtonReleased(Gamepad, device))
                {
                    input.PushKeyUp(game);
                }
            }
        }

        var pointer = letterbox.ToInterface(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PushPointerDown(pointer);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PushPointerUp(pointer);
        }
        else if (pointer != lastPointer)
        {
            input.PushPointerMove(pointer);
        }

        lastPointer = pointer;
        return toggleFullscreen;
    }
}
