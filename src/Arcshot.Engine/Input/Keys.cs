/*
 * Names the keys, buttons and axes whose numeric values index the arrays in InputFrame. Values
 * therefore run from 0 without gaps, and Count stays last because it sizes those arrays.
 */
namespace Arcshot.Engine.Input;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>
/// Has no Count member: InputFrame.PointerButtons (3) must match it.
/// </summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadButton
{
    A = 0, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStick, RightStick,
    Count,
}

public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }
