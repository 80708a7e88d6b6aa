using Model;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Script.UI.CustomButton;

/// <summary>
/// The aim-and-throw button: down between a press and its release. The round managers read
/// <see cref="pointerDown"/> every frame. On the desktop its bound key and gamepad button
/// (Space and A unless rebound) hold it too, while the button is on screen.
/// </summary>
public sealed class MainButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    const float PressedScale = 0.92f;

    bool pointerHeld;
    bool shownPressed;

    /// <summary>Optional: drawn a little smaller while the button is down.</summary>
    public RectTransform? face;

    /// <summary>True while the button is held: by the pointer, its key or its gamepad button.</summary>
    public bool pointerDown
    {
        get => pointerHeld || (IsActiveAndEnabled && ControlBindings.Held(GameAction.MainButton));
        set => pointerHeld = value;
    }

    public void OnPointerDown(PointerEventData data) => pointerHeld = true;

    public void OnPointerUp(PointerEventData data) => pointerHeld = false;

    protected override void LateUpdate()
    {
        bool down = pointerDown;
        if (down == shownPressed || face is null) return;
        shownPressed = down;
        face.LocalScale = new Vector3(down ? PressedScale : 1f, down ? PressedScale : 1f, 1f);
    }
}
