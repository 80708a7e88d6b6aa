using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

public sealed partial class UISystem
{
    readonly List<Selectable> focusOrder = new(32);

    /// <summary>The widget that holds the keyboard focus, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True when the focus came from the keyboard (Tab): only then is it drawn as a ring.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The colour of the ring around the focused widget.</summary>
    public Rendering.Color FocusRingColor = new(1f, 0.8f, 0.3f, 0.95f);

    /// <summary>Gives the keyboard focus to a widget (none: to nothing).</summary>
    public void SetFocus(Selectable? target, bool visible = true)
    {
        if (target is not null && (!target.IsInteractable || !target.Focusable)) target = null;
        FocusVisible = target is not null && visible;
        if (target == Focused) return;
        var old = Focused;
        Focused = target;
        if (old is not null && old.IsAlive) Call(old, false);
        if (target is not null) Call(target, true);
    }

    void Call(Selectable s, bool focused)
    {
        try { s.OnFocusChanged(focused); }
        catch (Exception e) { engine.Log.Exception(e, s); }
    }

    /// <summary>
    /// The top screen for the keyboard: the last-drawn live object that is an <see cref="IFocusScope"/>
    /// (the popup on top), or none when no such screen is open.
    /// </summary>
    public Component? TopFocusScope()
    {
        var order = CanvasesInDrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (!order[i].IsActiveAndEnabled) continue;
            var found = TopScopeIn(order[i].Transform, 0);
            if (found is not null) return found;
        }
        return null;
    }

    Component? TopScopeIn(Transform t, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsBeingDestroyed) return null;
        var children = ChildrenInDrawOrder(t, depth);
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var found = TopScopeIn(children[i], depth + 1);
            if (found is not null) return found;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IFocusScope && comps[i] is Behaviour { IsActiveAndEnabled: true } b && !b.IsBeingDestroyed) return b;
        return null;
    }

    void HandleKeyboard(InputState input)
    {
        var scope = TopFocusScope();
        if (Focused is not null && (!Focused.IsAlive || !Focused.IsInteractable
            || (scope is not null && !Focused.Transform.IsChildOf(scope.Transform))))
            SetFocus(null);

        HandleGamepad(input, scope);

        // An input field that is being edited takes its keys first; Enter and Esc end its editing.
        if (Focused is InputField { IsEditing: true } field && field.HandleKeys(input)) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) MoveFocus(shift ? -1 : 1, scope);
        if (input.GetKeyDown(Key.Enter) && Focused is not null)
        {
            var target = Focused;
            try { target.OnSubmitKey(); }
            catch (Exception e) { engine.Log.Exception(e, target); }
        }
        if (input.GetKeyDown(Key.Escape)) PressCancel(scope);
    }

    /// <summary>
    /// A gamepad works the menus as the keyboard does: the D-pad moves the focus (down and right
    /// forwards, up and left back), A presses the focused widget (on a screen with nothing focused it
    /// focuses the first one), B and Start press the top screen's cancel button.
    /// </summary>
    void HandleGamepad(InputState input, Component? scope)
    {
        if (input.GetButtonDown(GamepadButton.DPadDown) || input.GetButtonDown(GamepadButton.DPadRight)) MoveFocus(1, scope);
        if (input.GetButtonDown(GamepadButton.DPadUp) || input.GetButtonDown(GamepadButton.DPadLeft)) MoveFocus(-1, scope);
        if (input.GetButtonDown(GamepadButton.A))
        {
            if (Focused is { } target)
            {
                try { target.OnSubmitKey(); }
                catch (Exception e) { engine.Log.Exception(e, target); }
            }
            else if (scope is not null) MoveFocus(1, scope);
        }
        if (input.GetButtonDown(GamepadButton.B) || input.GetButtonDown(GamepadButton.Start)) PressCancel(scope);
    }

    /// <summary>Esc: presses the top screen's cancel button (its back or close button), if it has one.</summary>
    public bool PressCancel() => PressCancel(TopFocusScope());

    bool PressCancel(Component? scope)
    {
        Button? cancel = null;
        if (scope is not null) cancel = TopCancelIn(scope.Transform, 0);
        else
        {
            var order = CanvasesInDrawOrder;
            for (int i = order.Count - 1; i >= 0 && cancel is null; i--)
                if (order[i].IsActiveAndEnabled) cancel = TopCancelIn(order[i].Transform, 0);
        }
        if (cancel is null) return false;
        try { cancel.Press(); }
        catch (Exception e) { engine.Log.Exception(e, cancel); }
        return true;
    }

    Button? TopCancelIn(Transform t, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsBeingDestroyed) return null;
        var children = ChildrenInDrawOrder(t, depth);
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var found = TopCancelIn(children[i], depth + 1);
            if (found is not null) return found;
        }
        var b = go.GetComponent<Button>();
        return b is { IsCancel: true, IsInteractable: true } ? b : null;
    }

    /// <summary>Tab: the next (or previous) focusable widget of the top screen, in drawing order, wrapping round.</summary>
    public void MoveFocus(int step, Component? scope)
    {
        focusOrder.Clear();
        if (scope is not null) CollectFocusable(scope.Transform, 0);
        else
        {
            var order = CanvasesInDrawOrder;
            for (int i = 0; i < order.Count; i++)
                if (order[i].IsActiveAndEnabled) CollectFocusable(order[i].Transform, 0);
        }
        if (focusOrder.Count == 0) return;
        int at = Focused is null ? -1 : focusOrder.IndexOf(Focused);
        int next = at < 0 ? (step > 0 ? 0 : focusOrder.Count - 1) : ((at + step) % focusOrder.Count + focusOrder.Count) % focusOrder.Count;
        SetFocus(focusOrder[next], visible: true);
    }

    void CollectFocusable(Transform t, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsBeingDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.BlocksRaycasts) return;
        var s = go.GetComponent<Selectable>();
        if (s is not null && s.Focusable && s.IsInteractable) focusOrder.Add(s);
        var children = ChildrenInDrawOrder(t, depth);
        for (int i = 0; i < children.Count; i++) CollectFocusable(children[i], depth + 1);
    }
}
