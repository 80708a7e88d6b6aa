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
                if (!CanFocus && Engine.HasCurrent && UISystem.For(Engine.Current).Focused == this) UISystem.For(Engine.Current).SetFocus(null);
            }
        }
    }

    /// <summary>Takes part in Tab's order.</summary>
    public bool Focusable = true;

    /// <summary>
    /// Why it cannot be used while it is not interactable (shown when it is focused or the pointer is
    /// over it); none: nothing to say. A widget with a reason keeps its place in Tab's order while off.
    /// </summary>
    public string? DisabledReason;

    /// <summary>True while it is off and has a reason to show for it.</summary>
    public bool ShowsDisabledReason => DisabledReason is not null && !IsInteractable && IsActiveAndEnabled && !IsBeingDestroyed;

    /// <summary>It can hold the focus: interactable, or off with a reason to show.</summary>
    public bool CanFocus => IsInteractable || ShowsDisabledReason;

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

    /// <summary>
    /// One step of the arrows, the D-pad or the stick while it holds the focus (a slider's left and
    /// right); true when taken, so that it does not move the focus.
    /// </summary>
    protected internal virtual bool OnMoveKey(int x, int y) => false;

    /// <summary>The widget got (true) or lost (false) the keyboard focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (Engine.HasCurrent && UISystem.For(Engine.Current).Focused == this) UISystem.For(Engine.Current).SetFocus(null);
    }
}
