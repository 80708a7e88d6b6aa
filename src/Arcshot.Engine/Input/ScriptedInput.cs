using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>
/// Input a test scripts: set the pointer, hold and release keys and buttons, type text. What is set
/// is what the next frame sees.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputFrame state = new();
    readonly Queue<char> toType = new();

    public Vector2 PointerPosition { get => state.PointerPosition; set => state.PointerPosition = value; }

    public void PressPointer(PointerButton b = PointerButton.Left) => state.Pointer[(int)b] = true;
    public void ReleasePointer(PointerButton b = PointerButton.Left) => state.Pointer[(int)b] = false;
    public void PressKey(Key k) => state.Keys[(int)k] = true;
    public void ReleaseKey(Key k) => state.Keys[(int)k] = false;
    public void PressButton(GamepadButton b) { state.GamepadConnected = true; state.Gamepad[(int)b] = true; }
    public void ReleaseButton(GamepadButton b) => state.Gamepad[(int)b] = false;
    public void SetAxis(GamepadAxis a, float value) { state.GamepadConnected = true; state.Axes[(int)a] = value; }
    public void SetScroll(Vector2 scroll) => state.Scroll = scroll;

    /// <summary>Queues text; it arrives over the next frame(s) as typed characters.</summary>
    public void Type(string text)
    {
        foreach (var c in text) toType.Enqueue(c);
    }

    public void ReleaseAll()
    {
        Array.Clear(state.Pointer);
        Array.Clear(state.Keys);
        Array.Clear(state.Gamepad);
        Array.Clear(state.Axes);
    }

    public void Poll(InputFrame frame)
    {
        state.Typed.Clear();
        while (toType.Count > 0) state.Typed.Add(toType.Dequeue());
        state.CopyTo(frame);
        state.Scroll = Vector2.Zero;
    }
}
