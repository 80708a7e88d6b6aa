using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

/// <summary>
/// Moving about a screen: the stick steps the focus once per push, a screen can take left and right
/// itself, a screen that asks for it comes up focused, and a widget that is off but says why keeps
/// its place in the order.
/// </summary>
public class ScreenNavigationTests : IDisposable
{
    sealed class Dialog : Behaviour, IFocusScope, IMoveHandler
    {
        public bool FocusFirst;
        public readonly List<int> Sideways = new();
        bool IFocusScope.FocusesFirstWidget => FocusFirst;
        public bool OnMove(int x, int y)
        {
            if (x == 0) return false;
            Sideways.Add(x);
            return true;
        }
    }

    readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    (Dialog Dialog, Button[] Buttons) Open(bool focusFirst, params string[] names)
    {
        var root = UiFixture.Rect("dialog", ui.Canvas.Transform, Vector2.Zero, new Vector2(800, 600));
        var dialog = root.GameObject.AddComponent<Dialog>();
        dialog.FocusFirst = focusFirst;
        var buttons = names.Select((n, i) => ui.Button(root, n, new Vector2(0, 200 - i * 100))).ToArray();
        ui.Host.Tick();
        return (dialog, buttons);
    }

    string? Focused => ui.Ui.Focused?.Name;

    [Fact]
    public void The_stick_steps_once_per_push_and_must_come_back_under_half_way_before_the_next()
    {
        Open(true, "a", "b", "c", "d");
        Assert.Equal("a", Focused);
        // Each value is held for a frame: down is −y.
        (float Y, string Focused)[] steps =
        {
            (-0.4f, "a"),  // not far enough
            (-0.6f, "b"),  // a step
            (-1f, "b"),    // held: no more
            (-0.3f, "b"),  // eased but still past half of the step
            (-0.8f, "b"),
            (-0.2f, "b"),  // back under half
            (-0.7f, "c"),
            (0f, "c"),
            (0.9f, "b"),   // up: back
        };
        foreach (var (y, focused) in steps)
        {
            ui.Host.Input.SetAxis(GamepadAxis.LeftY, y);
            ui.Host.Tick();
            Assert.Equal(focused, Focused);
        }
    }

    [Fact]
    public void A_screen_takes_the_sideways_moves_it_wants_and_up_and_down_move_the_focus()
    {
        var (dialog, _) = Open(true, "a", "b");
        ui.Key(Key.Left);
        ui.Host.Input.PressAndRelease(GamepadButton.DPadRight);
        ui.Host.Tick();
        Assert.Equal(new[] { -1, 1 }, dialog.Sideways);
        Assert.Equal("a", Focused);
        ui.Key(Key.Down);
        Assert.Equal("b", Focused);
        ui.Key(Key.Up);
        Assert.Equal("a", Focused);
    }

    [Fact]
    public void Arrows_move_nothing_without_a_screen_and_a_screen_focuses_its_first_widget_only_when_it_asks()
    {
        var hud = ui.Button(ui.Canvas.Transform, "hud", new Vector2(0, 300));
        ui.Host.Tick();
        ui.Key(Key.Down); // in a round the arrows steer the twist
        Assert.Null(Focused);

        var (plain, _) = Open(false, "a", "b");
        Assert.Null(Focused);
        EngineObject.Destroy(plain.GameObject);
        ui.Host.Tick();
        Open(true, "c", "d");
        Assert.Equal("c", Focused);
    }

    [Fact]
    public void A_widget_that_is_off_keeps_its_place_in_the_order_only_when_it_says_why()
    {
        var (_, b) = Open(true, "a", "b", "c");
        b[1].Interactable = false;
        ui.Key(Key.Tab);
        Assert.Equal("c", Focused);
        b[1].DisabledReason = "not now";
        ui.Key(Key.Tab, Key.LeftShift);
        Assert.Equal("b", Focused);
        ui.Key(Key.Enter); // pressed, it does nothing
        Assert.Equal("b", Focused);
        b[1].DisabledReason = null;
        ui.Host.Tick();
        Assert.Null(Focused); // it has nothing to say any more: the focus leaves it
    }
}
