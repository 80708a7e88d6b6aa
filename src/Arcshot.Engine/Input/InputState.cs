using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>This frame's and the last frame's input, with the edges (pressed this frame, released this frame).</summary>
public sealed class InputState
{
    readonly IInputSource source;
    InputFrame current = new();
    InputFrame previous = new();

    internal InputState(IInputSource source) => this.source = source;

    public IInputSource Source => source;

    internal void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.Typed.Clear();
        source.Poll(current);
    }

    public InputFrame Current => current;

    public Vector2 PointerPosition => current.PointerPosition;
    public Vector2 PointerDelta => current.PointerPosition - previous.PointerPosition;
    public Vector2 Scroll => current.Scroll;
    public IReadOnlyList<char> TypedCharacters => current.Typed;

    public bool GetPointer(PointerButton b = PointerButton.Left) => current.Pointer[(int)b];
    public bool GetPointerDown(PointerButton b = PointerButton.Left) => current.Pointer[(int)b] && !previous.Pointer[(int)b];
    public bool GetPointerUp(PointerButton b = PointerButton.Left) => !current.Pointer[(int)b] && previous.Pointer[(int)b];

    public bool GetKey(Key k) => current.Keys[(int)k];
    public bool GetKeyDown(Key k) => current.Keys[(int)k] && !previous.Keys[(int)k];
    public bool GetKeyUp(Key k) => !current.Keys[(int)k] && previous.Keys[(int)k];

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetButton(GamepadButton b) => current.Gamepad[(int)b];
    public bool GetButtonDown(GamepadButton b) => current.Gamepad[(int)b] && !previous.Gamepad[(int)b];
    public bool GetButtonUp(GamepadButton b) => !current.Gamepad[(int)b] && previous.Gamepad[(int)b];
    public float GetAxis(GamepadAxis a) => current.Axes[(int)a];
}
