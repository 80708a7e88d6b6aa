using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>
/// The state of every input device at one frame. Pointer positions are pixels with the origin at
/// the bottom-left of the window and y up. Stick axes are in -1..1 with y up.
/// </summary>
public sealed class InputFrame
{
    public const int PointerButtons = 3;

    public Vector2 PointerPosition;
    public bool PointerInWindow = true;
    public readonly bool[] Pointer = new bool[PointerButtons];
    public Vector2 Scroll;
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public bool GamepadConnected;
    public readonly bool[] Gamepad = new bool[(int)GamepadButton.Count];
    public readonly float[] Axes = new float[(int)GamepadAxis.Count];
    /// <summary>Characters typed during the frame, in order.</summary>
    public readonly List<char> Typed = new(16);

    public void CopyTo(InputFrame other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerInWindow = PointerInWindow;
        other.Scroll = Scroll;
        other.GamepadConnected = GamepadConnected;
        Array.Copy(Pointer, other.Pointer, Pointer.Length);
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(Gamepad, other.Gamepad, Gamepad.Length);
        Array.Copy(Axes, other.Axes, Axes.Length);
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
    }
}

/// <summary>Where input comes from: the desktop's devices, or a script in tests. Fills the frame's state once per frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(InputFrame frame)
    {
        Array.Clear(frame.Pointer);
        Array.Clear(frame.Keys);
        Array.Clear(frame.Gamepad);
        Array.Clear(frame.Axes);
        frame.Typed.Clear();
        frame.Scroll = Vector2.Zero;
    }
}
