using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>
/// Input a test scripts: set the pointer, hold and release keys and buttons, type text. What is set
/// is what the next frame sees. Like a real device it latches what happens between two frames: a
/// press and its release before the next frame (<see cref="PressAndRelease(Key)"/>)
/// hold nothing at that frame but are seen there as one press and one release.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputFrame state = new();
    readonly Queue<char> toType = new();

    public Vector2 PointerPosition { get => state.PointerPosition; set => state.PointerPosition = value; }

    public void PressPointer(PointerButton b = PointerButton.Left) => Press(state.Pointer, state.PointerPressed, (int)b);
    public void ReleasePointer(PointerButton b = PointerButton.Left) => Release(state.Pointer, state.PointerReleased, (int)b);
    public void PressKey(Key k) => Press(state.Keys, state.KeysPressed, (int)k);
    public void ReleaseKey(Key k) => Release(state.Keys, state.KeysReleased, (int)k);
    public void PressButton(GamepadButton b) { state.GamepadConnected = true; Press(state.Gamepad, state.GamepadPressed, (int)b); }
    public void ReleaseButton(GamepadButton b) => Release(state.Gamepad, state.GamepadReleased, (int)b);
    public void SetAxis(GamepadAxis a, float value) { state.GamepadConnected = true; state.Axes[(int)a] = value; }
    public void SetScroll(Vector2 scroll) => state.Scroll = scroll;

    /// <summary>A press and its release, both before the next frame (a click faster than a frame).</summary>
    public void PressAndReleasePointer(PointerButton b = PointerButton.Left) { PressPointer(b); ReleasePointer(b); }
    /// <summary>A key pressed and let go before the next frame.</summary>
    public void PressAndRelease(Key k) { PressKey(k); ReleaseKey(k); }
    /// <summary>A gamepad button pressed and let go before the next frame.</summary>
    public void PressAndRelease(GamepadButton b) { PressButton(b); ReleaseButton(b); }

    static void Press(bool[] held, bool[] pressed, int i)
    {
        if (held[i]) return;
        held[i] = true;
        pressed[i] = true;
    }

    static void Release(bool[] held, bool[] released, int i)
    {
        if (!held[i]) return;
        held[i] = false;
        released[i] = true;
    }

    /// <summary>Queues text; it arrives over the next frame(s) as typed characters.</summary>
    public void Type(string text)
    {
        foreach (var c in text) toType.Enqueue(c);
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < state.Pointer.Length; i++) Release(state.Pointer, state.PointerReleased, i);
        for (int i = 0; i < state.Keys.Length; i++) Release(state.Keys, state.KeysReleased, i);
        for (int i = 0; i < state.Gamepad.Length; i++) Release(state.Gamepad, state.GamepadReleased, i);
        Array.Clear(state.Axes);
    }

    public void Poll(InputFrame frame)
    {
        state.Typed.Clear();
        while (toType.Count > 0) state.Typed.Add(toType.Dequeue());
        state.CopyTo(frame);
        state.Scroll = Vector2.Zero;
        state.ClearEdges();
    }
}
