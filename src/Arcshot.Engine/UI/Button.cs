namespace Arcshot.Engine.UI;

/// <summary>
/// A clickable element. It needs a graphic on its object (or below it) for the pointer to hit.
/// While pressed it is drawn darker; a click runs <see cref="OnClick"/>'s handlers in order. A handler
/// that throws is caught by the UI's dispatch, written to the log, and the rest of that click is skipped.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Raised for every click of every button before its own handlers.</summary>
    public static event Action<Button>? AnyClicked;

    public event Action? OnClick;

    /// <summary>Asks for the UI's click sound before the handlers run (see <see cref="UISystem.ClickSoundRequested"/>).</summary>
    public bool PlayClickSound;

    /// <summary>Esc presses the top screen's cancel button (its back or close button).</summary>
    public bool IsCancel;

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (IsInteractable) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData data) => IsPressed = false;

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable) Press();
    }

    /// <summary>Clicks the button from code or the keyboard, as the pointer would.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        if (PlayClickSound && Engine.HasCurrent) UISystem.For(Engine.Current).RequestClickSound(this);
        AnyClicked?.Invoke(this);
        OnClick?.Invoke();
    }

    protected internal override void OnSubmitKey() => Press();

    public static void ClearGlobalHandlers() => AnyClicked = null;
}
