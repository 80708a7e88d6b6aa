namespace Arcshot.Engine.UI;

/// <summary>
/// A clickable element. It needs a graphic on its object (or below it) for the pointer to hit.
/// While pressed it is drawn darker; a click runs <see cref="OnClick"/>'s handlers in order. A handler
/// that throws is caught by the UI's dispatch, written to the log, and the rest of that click is skipped.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool interactable = true;

    /// <summary>Raised for every click of every button before its own handlers (the click sound).</summary>
    public static event Action<Button>? AnyClicked;

    public event Action? OnClick;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) IsPressed = false;
        }
    }

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Takes clicks: interactable itself and under no non-interactable canvas group.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not null && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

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
        AnyClicked?.Invoke(this);
        OnClick?.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;

    public static void ClearGlobalHandlers() => AnyClicked = null;
}
