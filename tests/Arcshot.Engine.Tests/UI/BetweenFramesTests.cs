using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

/// <summary>
/// Presses and releases that come and go between two frames: the held state at the frame does not
/// show them, but each is seen once, in the frame that follows, by the input and by the UI.
/// </summary>
public class BetweenFramesTests : IDisposable
{
    public enum Device { Pointer, Key, Gamepad }

    sealed class Dialog : Behaviour, IFocusScope { }

    /// <summary>A button that writes down every pointer event it gets.</summary>
    sealed class Recording : Button
    {
        public readonly List<string> Events = new();
        public override void OnPointerDown(PointerEventData data) { Events.Add("down"); base.OnPointerDown(data); }
        public override void OnPointerUp(PointerEventData data) { Events.Add("up"); base.OnPointerUp(data); }
        public override void OnPointerClick(PointerEventData data) { Events.Add("click"); base.OnPointerClick(data); }
    }

    readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    ScriptedInput Input => ui.Host.Input;
    InputState State => ui.Host.Engine.Input;

    void Press(Device d)
    {
        switch (d)
        {
            case Device.Pointer: Input.PressPointer(); break;
            case Device.Key: Input.PressKey(Key.T); break;
            default: Input.PressButton(GamepadButton.RightShoulder); break;
        }
    }

    void Release(Device d)
    {
        switch (d)
        {
            case Device.Pointer: Input.ReleasePointer(); break;
            case Device.Key: Input.ReleaseKey(Key.T); break;
            default: Input.ReleaseButton(GamepadButton.RightShoulder); break;
        }
    }

    (bool Held, bool Down, bool Up) Read(Device d) => d switch
    {
        Device.Pointer => (State.GetPointer(), State.GetPointerDown(), State.GetPointerUp()),
        Device.Key => (State.GetKey(Key.T), State.GetKeyDown(Key.T), State.GetKeyUp(Key.T)),
        _ => (State.GetButton(GamepadButton.RightShoulder), State.GetButtonDown(GamepadButton.RightShoulder), State.GetButtonUp(GamepadButton.RightShoulder)),
    };

    /// <summary>Plays "P" (press) and "R" (release) between two frames, from a held or a free start.</summary>
    void Between(Device d, bool heldBefore, string steps)
    {
        if (heldBefore) Press(d);
        ui.Host.Tick();
        ui.Host.Tick();
        foreach (var step in steps)
            if (step == 'P') Press(d); else Release(d);
        ui.Host.Tick();
    }

    public static TheoryData<Device, bool, string, bool, bool, bool> Sequences()
    {
        var data = new TheoryData<Device, bool, string, bool, bool, bool>();
        foreach (var d in Enum.GetValues<Device>())
        {
            // Device, held at the frame before, what happened between, then held / went down / went up.
            data.Add(d, false, "", false, false, false);
            data.Add(d, false, "P", true, true, false);
            data.Add(d, false, "PR", false, true, true);   // the quick tap: never held at a frame
            data.Add(d, false, "PRP", true, true, true);
            data.Add(d, true, "", true, false, false);
            data.Add(d, true, "R", false, false, true);
            data.Add(d, true, "RP", true, true, true);     // let go and pressed again
            data.Add(d, true, "RPR", false, true, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void What_happened_between_two_frames_is_seen_once_in_the_next(Device d, bool heldBefore, string steps, bool held, bool down, bool up)
    {
        Between(d, heldBefore, steps);
        Assert.Equal((held, down, up), Read(d));
        ui.Host.Tick();
        Assert.Equal((held, false, false), Read(d));
    }

    [Theory]
    // Held before, held now, a press told, a release told, then: went down, went up.
    [InlineData(false, true, false, false, true, false)]   // the state's own edge
    [InlineData(true, true, true, false, false, false)]    // a press told again while held (auto-repeat) starts no second hold
    [InlineData(false, false, false, true, false, false)]  // nor does a lone release while free
    [InlineData(true, true, false, true, true, true)]      // a release told while held: it was pressed again
    [InlineData(false, false, true, false, true, true)]    // a press told alone with the key up now: it came and went
    [InlineData(true, false, true, false, true, true)]     // held, up now, a press told: let go, pressed, let go
    public void A_source_that_tells_only_part_of_what_happened_reads_as_the_nearest_possible_sequence(
        bool before, bool now, bool pressed, bool released, bool down, bool up)
    {
        Assert.Equal((down, up), (InputState.WentDown(before, now, pressed, released), InputState.WentUp(before, now, pressed, released)));
    }

    public static TheoryData<bool, string, string> Clicks() => new()
    {
        // Held at the frame before, what happened between, the button's events in that frame.
        { false, "PR", "down up click" },
        { false, "PRP", "down up click down" },
        { true, "RP", "up click down" },
        { true, "RPR", "up click down up click" },
        { false, "P", "down" },
        { true, "R", "up click" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_between_two_frames_reaches_the_button_once_in_order(bool heldBefore, string steps, string expected)
    {
        var rect = UiFixture.Rect("button", ui.Canvas.Transform, Vector2.Zero, new Vector2(160, 60));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Recording>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Input.PointerPosition = UiFixture.At(Vector2.Zero);
        Between(Device.Pointer, heldBefore, steps);
        var events = string.Join(' ', button.Events);
        Assert.EndsWith(expected, events);
        Assert.Equal(expected.Split(' ').Count(e => e == "click"), clicks);
        Assert.Equal(State.GetPointer(), button.IsPressed);

        int seen = button.Events.Count;
        ui.Host.Frames(3);
        Assert.Equal(seen, button.Events.Count);
    }

    [Fact]
    public void A_quick_click_off_the_button_or_released_off_it_is_no_click()
    {
        var button = ui.Button(ui.Canvas.Transform, "b", Vector2.Zero);
        int clicks = 0;
        button.OnClick += () => clicks++;
        ui.Host.Tick();
        Input.PointerPosition = UiFixture.At(new Vector2(400, 200));
        Input.PressAndReleasePointer();
        ui.Host.Frames(2);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);

        Input.PointerPosition = UiFixture.At(Vector2.Zero);
        Input.PressAndReleasePointer();
        ui.Host.Frames(2);
        Assert.Equal(1, clicks);
    }

    public static TheoryData<string, string, string> KeyTaps() => new()
    {
        // Keys pressed and let go between frames, one frame apart; the focus after, and what was pressed.
        { "Tab", "a", "" },
        { "Tab Tab", "b", "" },
        { "Tab Tab Tab Tab", "a", "" },
        { "Tab Enter", "a", "a" },
        { "Tab Tab Enter Enter", "b", "b b" },
        { "Escape", "-", "c-close" },
        { "pad.DPadDown pad.A", "a", "a" },
        { "pad.B", "-", "c-close" },
    };

    [Theory]
    [MemberData(nameof(KeyTaps))]
    public void Tab_Enter_and_Esc_pressed_between_frames_act_once_each(string taps, string focused, string pressed)
    {
        var root = UiFixture.Rect("dialog", ui.Canvas.Transform, Vector2.Zero, new Vector2(800, 600));
        root.GameObject.AddComponent<Dialog>();
        var log = new List<string>();
        foreach (var (name, x) in new[] { ("a", -200f), ("b", 0f), ("c-close", 200f) })
        {
            var b = ui.Button(root, name, new Vector2(x, 0));
            b.IsCancel = name.EndsWith("close", StringComparison.Ordinal);
            b.OnClick += () => log.Add(name);
        }
        ui.Host.Tick();

        foreach (var tap in taps.Split(' '))
        {
            if (tap.StartsWith("pad.", StringComparison.Ordinal)) Input.PressAndRelease(Enum.Parse<GamepadButton>(tap[4..]));
            else Input.PressAndRelease(Enum.Parse<Key>(tap));
            ui.Host.Tick();
        }
        ui.Host.Frames(3);

        Assert.Equal(focused, ui.Ui.Focused?.Name ?? "-");
        Assert.Equal(pressed, string.Join(' ', log));
    }
}
