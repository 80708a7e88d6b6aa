namespace Arcshot.Engine.UI;

/// <summary>
/// A widget the player works with: a button, an input field, a scrollbar. It can be made
/// non-interactable (drawn faded, takes no input), it knows when it is pressed and when the pointer
/// is over it, and it can hold the keyboard focus (Tab moves the focus, Enter works the focused one).
/// </summary>
public abstract class Selectable : Behaviour
{
    bool interactable = true;

    /// <summary>Whether it takes input at all; a non-interactable widget is drawn faded.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value)
            {
                IsPressed = false;
                if (Engine.HasCurrent && UISystem.For(Engine.Current).Focused == this) UISystem.For(Engine.Current).SetFocus(null);
            }
        }
    }

    /// <summary>Takes part in Tab's order.</summary>
    public bool Focusable = true;

    /// <summary>How much the colour is darkened while pressed (1: not at all).</summary>
    public float PressedTint = 0.82f;
    /// <summary>How much the colour is lightened while the pointer is over it (1: not at all).</summary>
    public float HoverTint = 1.06f;
    /// <summary>The alpha it is drawn with while not interactable.</summary>
    public float DisabledAlpha = 0.5f;

    /// <summary>True between a press on it and the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while the pointer is over it (and nothing above it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while it holds the keyboard focus.</summary>
    public bool IsFocused => Engine.HasCurrent && UISystem.For(Engine.Current).Focused == this;

    /// <summary>Takes input: interactable itself, active, and under no non-interactable canvas group.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled || IsBeingDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not null && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The keyboard's Enter (or Space) on the focused widget.</summary>
    protected internal virtual void OnSubmitKey() { }

    /// <summary>The widget got (true) or lost (false) the keyboard focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (Engine.HasCurrent && UISystem.For(Engine.Current).Focused == this) UISystem.For(Engine.Current).SetFocus(null);
    }
}
