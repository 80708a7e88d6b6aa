using System.Numerics;
using Arcshot.Engine.Input;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Arcshot.Desktop;

/// <summary>Reads mouse, keyboard and the first gamepad through raylib, in the engine's screen convention (origin bottom-left).</summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    static readonly (Engine.Input.GamepadButton Ours, RlButton Theirs)[] ButtonMap =
    {
        (Engine.Input.GamepadButton.A, RlButton.RightFaceDown),
        (Engine.Input.GamepadButton.B, RlButton.RightFaceRight),
        (Engine.Input.GamepadButton.X, RlButton.RightFaceLeft),
        (Engine.Input.GamepadButton.Y, RlButton.RightFaceUp),
        (Engine.Input.GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (Engine.Input.GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (Engine.Input.GamepadButton.Back, RlButton.MiddleLeft),
        (Engine.Input.GamepadButton.Start, RlButton.MiddleRight),
        (Engine.Input.GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (Engine.Input.GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (Engine.Input.GamepadButton.DPadRight, RlButton.LeftFaceRight),
        (Engine.Input.GamepadButton.LeftStick, RlButton.LeftThumb),
        (Engine.Input.GamepadButton.RightStick, RlButton.RightThumb),
    };

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    public void Poll(InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerInWindow = Raylib.IsCursorOnScreen();
        frame.Pointer[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Pointer[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.Pointer[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Scroll = Raylib.GetMouseWheelMoveV();

        for (int k = 1; k < KeyMap.Length; k++)
            frame.Keys[k] = KeyMap[k] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[k]);

        frame.Typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 0xD800 or > 0xDFFF and <= 0xFFFF) frame.Typed.Add((char)c);

        bool pad = Raylib.IsGamepadAvailable(0);
        frame.GamepadConnected = pad;
        foreach (var (ours, theirs) in ButtonMap)
            frame.Gamepad[(int)ours] = pad && Raylib.IsGamepadButtonDown(0, theirs);
        frame.Axes[(int)Engine.Input.GamepadAxis.LeftX] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.LeftY] = pad ? -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.RightX] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.RightX) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.RightY] = pad ? -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.LeftTrigger] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.RightTrigger] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger) : 0f;
    }
}
