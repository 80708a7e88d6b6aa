using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

public sealed partial class UISystem
{
    readonly List<Selectable> focusOrder = new(32);
    // The screen on top at the last frame: a new one (a popup opened, or the one above it closed) gets
    // its first widget focused.
    Component? lastScope;
    // The stick's direction at the last frame, each axis −1, 0 or 1: a step is taken when it changes.
    int stickX, stickY;

    /// <summary>How far the stick must be pushed to step the focus; it must come back under half of it before the next step.</summary>
    public const float StickStep = 0.5f;

    /// <summary>
    /// The gamepad's pause button, which also works as a second back button beside B: asked every
    /// frame, so a rebinding counts from the next one; Start when none is given.
    /// </summary>
    public Func<GamepadButton>? PauseButton;

    /// <summary>The widget that holds the keyboard focus, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True when the focus came from the keyboard (Tab): only then is it drawn as a ring.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The colour of the ring around the focused widget.</summary>
    public Rendering.Color FocusRingColor = new(1f, 0.8f, 0.3f, 0.95f);

    /// <summary>Gives the keyboard focus to a widget (none: to nothing).</summary>
    public void SetFocus(Selectable? target, bool visible = true)
    {
        if (target is not null && (!target.CanFocus || !target.Focusable)) target = null;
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
        if (Focused is not null && (!Focused.IsAlive || !Focused.CanFocus
            || (scope is not null && !Focused.Transform.IsChildOf(scope.Transform))))
            SetFocus(null);
        if (!ReferenceEquals(scope, lastScope))
        {
            lastScope = scope;
            // A screen that asks for it comes up with its first widget (its main action) focused, so
            // Enter and the gamepad's A work it at once.
            if (scope is IFocusScope { FocusesFirstWidget: true } && Focused is null) MoveFocus(1, scope);
        }

        HandleGamepad(input, scope);

        // An input field that is being edited takes its keys first; Enter and Esc end its editing.
        if (Focused is InputField { IsEditing: true } field && field.HandleKeys(input)) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) MoveFocus(shift ? -1 : 1, scope);
        // The arrows work a screen only (in a round they steer the twist).
        if (scope is not null)
        {
            if (input.GetKeyDown(Key.Left)) Move(-1, 0, scope);
            if (input.GetKeyDown(Key.Right)) Move(1, 0, scope);
            if (input.GetKeyDown(Key.Up)) Move(0, 1, scope);
            if (input.GetKeyDown(Key.Down)) Move(0, -1, scope);
        }
        if (input.GetKeyDown(Key.Enter) && Focused is not null)
        {
            var target = Focused;
            try { target.OnSubmitKey(); }
            catch (Exception e) { engine.Log.Exception(e, target); }
        }
        if (input.GetKeyDown(Key.Escape)) PressCancel(scope);
    }

    /// <summary>
    /// One step of the arrows, the D-pad or the stick: the focused widget (a slider), then the top screen, takes it if it wants it (see
    /// <see cref="IMoveHandler"/>); otherwise down and right move the focus forwards, up and left back.
    /// </summary>
    void Move(int x, int y, Component? scope)
    {
        if (Focused is { } focused && focused.IsAlive)
        {
            try { if (focused.OnMoveKey(x, y)) return; }
            catch (Exception e) { engine.Log.Exception(e, focused); return; }
        }
        if (scope is IMoveHandler handler)
        {
            try { if (handler.OnMove(x, y)) return; }
            catch (Exception e) { engine.Log.Exception(e, scope); return; }
        }
        MoveFocus(x > 0 || y < 0 ? 1 : -1, scope);
    }

    /// <summary>
    /// A gamepad works the menus as the keyboard does: the D-pad (and, on a screen, the left stick)
    /// moves as the arrows do, A presses the focused widget (on a screen with nothing focused it
    /// focuses the first one), B and the pause button (Start unless the game binds another, see
    /// <see cref="PauseButton"/>) press the top screen's cancel button.
    /// </summary>
    void HandleGamepad(InputState input, Component? scope)
    {
        if (input.GetButtonDown(GamepadButton.DPadDown)) Move(0, -1, scope);
        if (input.GetButtonDown(GamepadButton.DPadRight)) Move(1, 0, scope);
        if (input.GetButtonDown(GamepadButton.DPadUp)) Move(0, 1, scope);
        if (input.GetButtonDown(GamepadButton.DPadLeft)) Move(-1, 0, scope);
        int sx = StickDirection(input.GetAxis(GamepadAxis.LeftX), stickX);
        int sy = StickDirection(input.GetAxis(GamepadAxis.LeftY), stickY);
        // Outside a screen the stick steers the twist: it only keeps its state there.
        if (scope is not null)
        {
            if (sx != 0 && sx != stickX) Move(sx, 0, scope);
            if (sy != 0 && sy != stickY) Move(0, sy, scope);
        }
        stickX = sx;
        stickY = sy;
        if (input.GetButtonDown(GamepadButton.A))
        {
            if (Focused is { } target)
            {
                try { target.OnSubmitKey(); }
                catch (Exception e) { engine.Log.Exception(e, target); }
            }
            else if (scope is not null) MoveFocus(1, scope);
        }
        if (input.GetButtonDown(GamepadButton.B) || input.GetButtonDown(PauseButton?.Invoke() ?? GamepadButton.Start)) PressCancel(scope);
    }

    // Pushed past the step it counts; it keeps counting until it comes back under half of it.
    static int StickDirection(float axis, int was)
    {
        if (axis >= StickStep || (was > 0 && axis >= StickStep / 2)) return 1;
        if (axis <= -StickStep || (was < 0 && axis <= -StickStep / 2)) return -1;
        return 0;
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
        if (s is not null && s.Focusable && s.CanFocus) focusOrder.Add(s);
        var children = ChildrenInDrawOrder(t, depth);
        for (int i = 0; i < children.Count; i++) CollectFocusable(children[i], depth + 1);
    }
}
