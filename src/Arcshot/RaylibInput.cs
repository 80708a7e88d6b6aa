/*
 * Fills an engine `InputFrame` from raylib each time `Poll` runs, overwriting the pointer,
 * keyboard, text and gamepad fields it handles. Static tables built once per process translate
 * between the two key and button numberings. Held state is sampled at the poll, while presses and
 * releases of keys and mouse buttons are worked out by `InputEdges` from event counts, so a tap
 * shorter than a frame still leaves a trace. Between polls an instance remembers only which keys
 * were down. Polling drains raylib's key and character queues, so a second reader of those queues
 * would lose input.
 */
using System.Numerics;
using Arcshot.Engine.Input;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Arcshot.Desktop;

/// <summary>
/// Reads mouse, keyboard and the first gamepad through raylib, in the engine's screen convention
/// (origin bottom-left), with the presses and releases since the last poll: keys from raylib's
/// queue of presses, mouse buttons from GLFW's events (<see cref="GlfwMouseHook"/>). The gamepad is
/// read by its state at the poll, which is all raylib keeps of it.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Must stay declared above `FromRaylib`: static initialisers run in textual order, and
    /// `BuildReverseMap` reads this table.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    static readonly Key[] FromRaylib = BuildReverseMap();

    /// <summary>
    /// Scratch counts indexed by engine key, reused so that a poll allocates no new array.
    /// </summary>
    readonly int[] queuedPresses = new int[(int)Key.Count];
    /// <summary>
    /// Starts all false, so a key already held at the first poll is compared with "up".
    /// </summary>
    readonly bool[] keysAtLastPoll = new bool[(int)Key.Count];

    public RaylibInput() => GlfwMouseHook.Prepare();

    static Key[] BuildReverseMap()
    {
        // The table is indexed directly by raylib key code, so its length follows the largest
        // mapped code: right Alt is 346, which gives 347 slots. Codes with no engine key keep the
        // enum's zero value.
        int max = 0;
        foreach (var k in KeyMap) max = Math.Max(max, (int)k);
        var reverse = new Key[max + 1];
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) reverse[(int)KeyMap[k]] = (Key)k;
        return reverse;
    }

    /// <summary>
    /// raylib names face buttons by position, so the bottom one is A. Its `Trigger1` buttons are
    /// the shoulders; the analogue triggers are read as axes in `Poll`.
    /// </summary>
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
        // These loops need letters, digits and function keys to be consecutive in both enums: with
        // i = 2, `Key.A + 2` gets raylib's C. A key given no entry in this method stays `Null` and
        // never reads as down.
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
        // raylib measures y from the top: in a window 720 high, a mouse y of 700 becomes 20.
        frame.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerInWindow = Raylib.IsCursorOnScreen();
        bool counted = GlfwMouseHook.Ensure();
        for (int b = 0; b < InputFrame.PointerButtons; b++)
        {
            // GLFW's button numbers are raylib's for the first three: left, right, middle.
            frame.Pointer[b] = Raylib.IsMouseButtonDown((MouseButton)b);
            // A click that starts and ends between polls reads as not down above, yet is counted
            // here. Without the hook both counts are zero.
            var (presses, releases) = counted ? GlfwMouseHook.Take(b) : (0, 0);
            (frame.PointerPressed[b], frame.PointerReleased[b]) = InputEdges.FromEvents(presses, releases);
        }
        frame.Scroll = Raylib.GetMouseWheelMoveV();

        Array.Clear(queuedPresses);
        // Zero means the queue is empty. The unsigned comparison rejects negative codes and those
        // past the table in one test.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)FromRaylib.Length && FromRaylib[k] != Key.None) queuedPresses[(int)FromRaylib[k]]++;
        for (int k = 1; k < KeyMap.Length; k++)
        {
            bool down = KeyMap[k] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[k]);
            frame.Keys[k] = down;
            (frame.KeysPressed[k], frame.KeysReleased[k]) = InputEdges.FromPressQueue(keysAtLastPoll[k], down, queuedPresses[k]);
            // Updated only after the edges are computed, since they need the previous poll's
            // value.
            keysAtLastPoll[k] = down;
        }

        frame.Typed.Clear();
        // Keeps only code points that fit one `char`: control codes below 32, surrogates and
        // anything above 0xFFFF (0x1F600, for example) are dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 0xD800 or > 0xDFFF and <= 0xFFFF) frame.Typed.Add((char)c);

        bool pad = Raylib.IsGamepadAvailable(0);
        frame.GamepadConnected = pad;
        foreach (var (ours, theirs) in ButtonMap)
        {
            // An absent pad reads as released, so unplugging it cannot leave a button held.
            frame.Gamepad[(int)ours] = pad && Raylib.IsGamepadButtonDown(0, theirs);
            frame.GamepadPressed[(int)ours] = false;
            frame.GamepadReleased[(int)ours] = false;
        }
        frame.Axes[(int)Engine.Input.GamepadAxis.LeftX] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX) : 0f;
        // raylib's stick y grows downwards; negating it makes up positive, matching the pointer's
        // convention.
        frame.Axes[(int)Engine.Input.GamepadAxis.LeftY] = pad ? -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.RightX] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.RightX) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.RightY] = pad ? -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.LeftTrigger] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) : 0f;
        frame.Axes[(int)Engine.Input.GamepadAxis.RightTrigger] = pad ? Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger) : 0f;
    }
}
