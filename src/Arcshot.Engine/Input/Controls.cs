/*
 * Forwards static input queries to the input state of the current engine, so game code needs no
 * reference to it. It keeps no state itself: down and up answers come from comparing that state's
 * last two polled frames, and so hold for one frame.
 */
using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>The running game's input, reached statically.</summary>
public static class Controls
{
    /// <summary>
    /// Looked up on each call rather than cached, so queries follow whichever engine is current.
    /// </summary>
    static InputState S => Engine.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetPointer(PointerButton b = PointerButton.Left) => S.GetPointer(b);
    public static bool GetPointerDown(PointerButton b = PointerButton.Left) => S.GetPointerDown(b);
    public static bool GetPointerUp(PointerButton b = PointerButton.Left) => S.GetPointerUp(b);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static bool GetButtonUp(GamepadButton b) => S.GetButtonUp(b);
    public static float GetAxis(GamepadAxis a) => S.GetAxis(a);
}
