using Arcshot.Desktop;
using Arcshot.Engine.Input;
using Raylib_cs;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The desktop's presses and releases between two polls: what raylib keeps (the state at the poll,
/// the queue of key presses, GLFW's button events) made into the edges the engine reads.
/// </summary>
[Collection(InProcess.Name)]
public class InputEdgesTests
{
    [Theory]
    // Down at the last poll, down now, presses queued in between; then what the engine sees: went down, went up.
    [InlineData(false, false, 0, false, false)]
    [InlineData(false, true, 1, true, false)]   // an ordinary press
    [InlineData(true, false, 0, false, true)]   // an ordinary release
    [InlineData(true, true, 0, false, false)]   // held on (its repeats are not queued)
    [InlineData(false, false, 1, true, true)]   // pressed and let go within the poll: raylib's state shows nothing
    [InlineData(true, true, 1, true, true)]     // let go and pressed again within the poll
    [InlineData(false, true, 2, true, true)]    // a tap, then pressed and held
    [InlineData(true, false, 1, true, true)]    // let go, tapped again
    public void A_key_is_read_from_its_state_and_raylibs_queue_of_presses(bool wasDown, bool down, int presses, bool wentDown, bool wentUp)
    {
        var (pressed, released) = InputEdges.FromPressQueue(wasDown, down, presses);
        Assert.Equal((wentDown, wentUp), (InputState.WentDown(wasDown, down, pressed, released), InputState.WentUp(wasDown, down, pressed, released)));
    }

    [Theory]
    // Down at the last poll, down now, presses and releases GLFW reported; then went down, went up.
    [InlineData(false, false, 1, 1, true, true)]   // a click within one poll
    [InlineData(true, true, 1, 1, true, true)]     // let go and pressed again
    [InlineData(false, true, 1, 0, true, false)]
    [InlineData(true, false, 0, 1, false, true)]
    [InlineData(false, false, 0, 0, false, false)]
    public void A_mouse_button_is_read_from_its_state_and_the_events_counted(bool wasDown, bool down, int presses, int releases, bool wentDown, bool wentUp)
    {
        var (pressed, released) = InputEdges.FromEvents(presses, releases);
        Assert.Equal((wentDown, wentUp), (InputState.WentDown(wasDown, down, pressed, released), InputState.WentUp(wasDown, down, pressed, released)));
    }

    const int GlfwTab = 258, GlfwLeft = 0;

    [WindowFact]
    public void In_a_window_a_click_and_a_key_that_come_and_go_within_one_poll_reach_the_frame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "input edges test");
        try
        {
            var input = new RaylibInput();
            var frame = new InputFrame();
            Assert.True(GlfwMouseHook.WaitUntilLookedUp(TimeSpan.FromSeconds(10)), GlfwMouseHook.Unavailable);
            input.Poll(frame);

            // Each case: GLFW's events as the system would send them during one of raylib's polls,
            // then what the engine reads of the left button and of Tab: held, went down, went up.
            var cases = new (string Events, bool Held, bool Pressed, bool Released)[]
            {
                ("PR", false, true, true),     // the quick click that raylib's state alone loses
                ("P", true, true, false),
                ("", true, false, false),
                ("RP", true, true, true),      // let go and pressed again
                ("R", false, false, true),
                ("", false, false, false),
            };
            bool mouseWas = false, tabWas = false;
            static (bool Held, bool Down, bool Up) Seen(bool was, bool held, bool pressed, bool released) =>
                (held, InputState.WentDown(was, held, pressed, released), InputState.WentUp(was, held, pressed, released));
            foreach (var (events, held, pressed, released) in cases)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing(); // raylib's poll: its state and queue start afresh here
                foreach (var e in events)
                {
                    Assert.True(GlfwMouseHook.FeedButton(GlfwLeft, e == 'P'));
                    Assert.True(GlfwMouseHook.FeedKey(GlfwTab, e == 'P'));
                }
                input.Poll(frame);
                var mouse = Seen(mouseWas, frame.Pointer[0], frame.PointerPressed[0], frame.PointerReleased[0]);
                var tab = Seen(tabWas, frame.Keys[(int)Key.Tab], frame.KeysPressed[(int)Key.Tab], frame.KeysReleased[(int)Key.Tab]);
                Assert.Equal((events, held, pressed, released), (events, mouse.Held, mouse.Down, mouse.Up));
                Assert.Equal((events, held, pressed, released), (events, tab.Held, tab.Down, tab.Up));
                (mouseWas, tabWas) = (mouse.Held, tab.Held);
                // raylib still hears every event through the hook: its own state follows.
                Assert.Equal(held, (bool)Raylib.IsMouseButtonDown(MouseButton.Left));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
