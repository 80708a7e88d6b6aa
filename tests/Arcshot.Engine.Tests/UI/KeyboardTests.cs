/*
 * Checks how Tab, Enter, Esc, pointer presses and gamepad buttons move the focus and press
 * buttons. Named and DialogWith build the widgets, and a press adds the button's name to a shared
 * list, so the tests compare both what was pressed and in which order. A root with the Dialog
 * behaviour counts as a screen: focus and cancel stay within the topmost one, and fall back to the
 * rest of the UI when none is open.
 */
using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

public class KeyboardTests : IDisposable
{
    /// <summary>
    /// Marks its object as a screen for the focus. It has no body because the interface's own
    /// defaults are enough here.
    /// </summary>
    sealed class Dialog : Behaviour, IFocusScope { }

    readonly UiFixture ui = new();
    readonly List<string> pressed = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The recording handler is attached first, so handlers a test adds later run after the name
    /// has been recorded.
    /// </summary>
    Button Named(Transform parent, string name, Vector2 pos, bool cancel = false)
    {
        var b = ui.Button(parent, name, pos);
        b.IsCancel = cancel;
        b.OnClick += () => pressed.Add(name);
        return b;
    }

    /// <summary>
    /// Puts the buttons in one row, 180 apart from −300, and makes a button cancel when its name
    /// ends in "close". A dialog created later is a later sibling and so lies on top of earlier
    /// ones.
    /// </summary>
    RectTransform DialogWith(string name, params string[] buttons)
    {
        var root = UiFixture.Rect(name, ui.Canvas.Transform, Vector2.Zero, new Vector2(800, 600));
        root.GameObject.AddComponent<Dialog>();
        for (int i = 0; i < buttons.Length; i++)
            Named(root, buttons[i], new Vector2(-300 + i * 180, 0), cancel: buttons[i].EndsWith("close", StringComparison.Ordinal));
        return root;
    }

    [Fact]
    public void Tab_walks_the_top_screens_usable_widgets_in_drawing_order_and_Enter_presses_the_focused_one()
    {
        Named(ui.Canvas.Transform, "hud", new Vector2(0, 300));
        var dialog = DialogWith("dialog", "a", "b", "c", "d-close");
        // Switched off without a reason given, so Tab has to pass over it.
        dialog.Find("b")!.GetComponent<Button>()!.Interactable = false;
        ui.Host.Tick();

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            ui.Key(Key.Tab);
            seen.Add(ui.Ui.Focused!.Name);
        }
        Assert.Equal(new[] { "a", "c", "d-close", "a" }, seen); // wraps round; "b" is not usable; the HUD is below the dialog
        Assert.True(ui.Ui.FocusVisible);
        // Stepping back from "a" wraps to "d-close", and a second step reaches "c", which Enter
        // then presses.
        ui.Key(Key.Tab, Key.LeftShift);
        Assert.Equal("d-close", ui.Ui.Focused!.Name);
        ui.Key(Key.Tab, Key.LeftShift);
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "c" }, pressed);

        // Once the dialog is gone the focus is dropped and Tab reaches the HUD.
        EngineObject.Destroy(dialog.GameObject);
        ui.Host.Tick();
        ui.Host.Tick();
        Assert.Null(ui.Ui.Focused);
        ui.Key(Key.Tab);
        Assert.Equal("hud", ui.Ui.Focused!.Name);
    }

    [Fact]
    public void Esc_presses_the_cancel_button_of_the_top_screen_only()
    {
        // Sits directly on the canvas, outside the dialogs, so it may answer Esc only when no
        // dialog is open.
        Named(ui.Canvas.Transform, "pause-close", new Vector2(0, 300), cancel: true);
        var under = DialogWith("under", "under-close");
        ui.Key(Key.Escape);
        Assert.Equal(new[] { "under-close" }, pressed);

        var over = DialogWith("over", "ok"); // a screen without a cancel button: Esc does nothing
        ui.Key(Key.Escape);
        // Still the one press from before: Esc must not fall through the top dialog to
        // "under-close".
        Assert.Single(pressed);

        EngineObject.Destroy(over.GameObject);
        EngineObject.Destroy(under.GameObject);
        ui.Host.Tick();
        ui.Key(Key.Escape); // no screen open: the UI's own cancel (the pause button)
        Assert.Equal(new[] { "under-close", "pause-close" }, pressed);
    }

    [Fact]
    public void A_keyboard_press_that_throws_is_logged_and_the_next_one_works()
    {
        var messages = new List<Diagnostics.LogMessage>();
        ui.Host.Engine.Log.MessageReceived += messages.Add;
        var b = Named(ui.Canvas.Transform, "shop", Vector2.Zero);
        b.OnClick += () => throw new NotImplementedException("shop closed");
        // Runs after the handler that throws, so it is never reached and "after" must not be in
        // the list.
        b.OnClick += () => pressed.Add("after");
        ui.Key(Key.Tab);
        ui.Key(Key.Enter);
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "shop", "shop" }, pressed);
        ui.Host.Tick();
        // One logged exception for each of the two presses shows that the first failure did not
        // stop the second press.
        Assert.Equal(2, messages.Count(m => m.Kind == Diagnostics.LogKind.Exception && m.Text.Contains("shop closed")));
    }

    [Fact]
    public void A_pointer_press_moves_the_focus_without_a_ring_and_a_press_on_nothing_clears_it()
    {
        var a = Named(ui.Canvas.Transform, "a", Vector2.Zero);
        ui.Click(UiFixture.At(Vector2.Zero));
        Assert.Same(a, ui.Ui.Focused);
        Assert.False(ui.Ui.FocusVisible);
        // Hits no widget, since the button is at the centre of the screen.
        ui.Click(new Vector2(5, 5));
        Assert.Null(ui.Ui.Focused);
    }

    [Fact]
    public void Click_sound_is_asked_for_only_by_buttons_that_want_it_and_before_their_handlers()
    {
        var order = new List<string>();
        // Writes into the same list as the click handlers, which is what makes the order of sound
        // and handler visible.
        ui.Ui.ClickSoundRequested += b => order.Add("sound " + b.Name);
        var loud = ui.Button(ui.Canvas.Transform, "loud", new Vector2(-200, 0));
        loud.PlayClickSound = true;
        loud.OnClick += () => order.Add("loud");
        var quiet = ui.Button(ui.Canvas.Transform, "quiet", new Vector2(200, 0));
        quiet.OnClick += () => order.Add("quiet");
        ui.Click(UiFixture.At(new Vector2(-200, 0)));
        ui.Click(UiFixture.At(new Vector2(200, 0)));
        // A disabled button must give neither sound nor click, so the third click adds nothing.
        loud.Interactable = false;
        ui.Click(UiFixture.At(new Vector2(-200, 0)));
        Assert.Equal(new[] { "sound loud", "loud", "quiet" }, order);
    }

    /// <summary>
    /// Holds the button for one frame and lets it go in the next, so that each call counts as a
    /// separate press.
    /// </summary>
    void Pad(GamepadButton b)
    {
        ui.Host.Input.PressButton(b);
        ui.Host.Tick();
        ui.Host.Input.ReleaseButton(b);
        ui.Host.Tick();
    }

    [Fact]
    public void A_gamepad_moves_the_focus_with_the_d_pad_presses_with_A_and_cancels_with_B_or_Start()
    {
        // The buttons lie side by side, yet down and right both step forward, and up and left both
        // step back: the d-pad follows the widget order, not the positions.
        DialogWith("dialog", "a", "b", "c-close");
        ui.Host.Tick();
        (GamepadButton Button, string Focused)[] steps =
        {
            (GamepadButton.A, "a"),          // nothing focused: A focuses the dialog's first widget
            (GamepadButton.DPadDown, "b"),
            (GamepadButton.DPadRight, "c-close"),
            (GamepadButton.DPadUp, "b"),
            (GamepadButton.DPadLeft, "a"),
            (GamepadButton.A, "a"),          // presses it
        };
        foreach (var (button, focused) in steps)
        {
            Pad(button);
            Assert.Equal(focused, ui.Ui.Focused!.Name);
        }
        Pad(GamepadButton.B);
        Pad(GamepadButton.Start);
        // "a" appears once because the first A only gave it the focus. B and Start each press the
        // cancel button, whichever widget is focused.
        Assert.Equal(new[] { "a", "c-close", "c-close" }, pressed);
    }
}
