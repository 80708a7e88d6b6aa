using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>
/// This frame's and the last frame's input, with the edges (pressed since the last frame, released
/// since the last frame). The held state is what the devices show at the poll, so a press and
/// release that both fell between two frames is never held, but it is still one press and one
/// release, seen once, in the frame that follows.
/// </summary>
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
        current.ClearEdges();
        source.Poll(current);
    }

    public InputFrame Current => current;

    public Vector2 PointerPosition => current.PointerPosition;
    public Vector2 PointerDelta => current.PointerPosition - previous.PointerPosition;
    public Vector2 Scroll => current.Scroll;
    public IReadOnlyList<char> TypedCharacters => current.Typed;

    public bool GetPointer(PointerButton b = PointerButton.Left) => current.Pointer[(int)b];
    public bool GetPointerDown(PointerButton b = PointerButton.Left) => WentDown(previous.Pointer, current.Pointer, current.PointerPressed, current.PointerReleased, (int)b);
    public bool GetPointerUp(PointerButton b = PointerButton.Left) => WentUp(previous.Pointer, current.Pointer, current.PointerPressed, current.PointerReleased, (int)b);
    /// <summary>Whether the pointer button was held at the last frame (which orders this frame's release and press).</summary>
    public bool WasPointer(PointerButton b = PointerButton.Left) => previous.Pointer[(int)b];

    public bool GetKey(Key k) => current.Keys[(int)k];
    public bool GetKeyDown(Key k) => WentDown(previous.Keys, current.Keys, current.KeysPressed, current.KeysReleased, (int)k);
    public bool GetKeyUp(Key k) => WentUp(previous.Keys, current.Keys, current.KeysPressed, current.KeysReleased, (int)k);

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetButton(GamepadButton b) => current.Gamepad[(int)b];
    public bool GetButtonDown(GamepadButton b) => WentDown(previous.Gamepad, current.Gamepad, current.GamepadPressed, current.GamepadReleased, (int)b);
    public bool GetButtonUp(GamepadButton b) => WentUp(previous.Gamepad, current.Gamepad, current.GamepadPressed, current.GamepadReleased, (int)b);
    public float GetAxis(GamepadAxis a) => current.Axes[(int)a];

    static bool WentDown(bool[] before, bool[] now, bool[] pressed, bool[] released, int i) => WentDown(before[i], now[i], pressed[i], released[i]);
    static bool WentUp(bool[] before, bool[] now, bool[] pressed, bool[] released, int i) => WentUp(before[i], now[i], pressed[i], released[i]);

    /// <summary>
    /// Whether a button went down since the last frame, from its held state then and now and the
    /// presses and releases latched in between. A change of state is an edge by itself. With the
    /// state unchanged, the latch that leads away from it counts: a press while the button stays up
    /// (it came and went; a keyboard may tell only the press), a release while it stays held (it was
    /// pressed again). A press told while it stays held (a key's auto-repeat) starts no second hold.
    /// </summary>
    public static bool WentDown(bool before, bool now, bool pressed, bool released) =>
        before != now ? now || pressed : now ? released : pressed;

    /// <summary>Whether a button went up since the last frame; the mirror of <see cref="WentDown(bool, bool, bool, bool)"/>.</summary>
    public static bool WentUp(bool before, bool now, bool pressed, bool released) =>
        before != now ? !now || released : now ? released : pressed;
}
