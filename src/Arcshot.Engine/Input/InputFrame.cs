using System.Numerics;

namespace Arcshot.Engine.Input;

/// <summary>
/// The state of every input device at one frame. Pointer positions are pixels with the origin at
/// the bottom-left of the window and y up. Stick axes are in -1..1 with y up.
/// <para>
/// Besides where each button and key is now, a frame carries what happened to it since the frame
/// before: a press (or a release) that came and went between two frames leaves the held state where
/// it was, and would be lost without these latches.
/// </para>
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

    /// <summary>A pointer button went down at least once since the previous frame.</summary>
    public readonly bool[] PointerPressed = new bool[PointerButtons];
    /// <summary>A pointer button went up at least once since the previous frame.</summary>
    public readonly bool[] PointerReleased = new bool[PointerButtons];
    public readonly bool[] KeysPressed = new bool[(int)Key.Count];
    public readonly bool[] KeysReleased = new bool[(int)Key.Count];
    public readonly bool[] GamepadPressed = new bool[(int)GamepadButton.Count];
    public readonly bool[] GamepadReleased = new bool[(int)GamepadButton.Count];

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
        Array.Copy(PointerPressed, other.PointerPressed, PointerPressed.Length);
        Array.Copy(PointerReleased, other.PointerReleased, PointerReleased.Length);
        Array.Copy(KeysPressed, other.KeysPressed, KeysPressed.Length);
        Array.Copy(KeysReleased, other.KeysReleased, KeysReleased.Length);
        Array.Copy(GamepadPressed, other.GamepadPressed, GamepadPressed.Length);
        Array.Copy(GamepadReleased, other.GamepadReleased, GamepadReleased.Length);
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
    }

    /// <summary>Forgets the presses and releases latched since the previous frame.</summary>
    public void ClearEdges()
    {
        Array.Clear(PointerPressed);
        Array.Clear(PointerReleased);
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(GamepadPressed);
        Array.Clear(GamepadReleased);
    }
}

/// <summary>
/// Where input comes from: the desktop's devices, or a script in tests. Fills the frame's state once
/// per frame, with the presses and releases since the previous poll (see <see cref="InputFrame"/>).
/// </summary>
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
        frame.ClearEdges();
        frame.Typed.Clear();
        frame.Scroll = Vector2.Zero;
    }
}
