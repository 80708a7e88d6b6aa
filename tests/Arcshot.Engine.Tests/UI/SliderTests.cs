/*
 * Moves a slider by keys, d-pad and pointer, and checks its value, change events, fill and handle.
 * The constructor puts the slider and a button on one screen, and each test then reads the value
 * after simulated input. The track is 400 wide and starts at x 440, so a pointer position turns
 * into a value as (x − 440) / 400, kept between 0 and 1.
 */
using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

public class SliderTests : IDisposable
{
    readonly UiFixture ui = new();
    readonly Slider slider;
    readonly RectTransform fill;
    readonly RectTransform handle;
    readonly Button below;
    readonly List<float> changes = new();

    /// <summary>
    /// Makes the root a screen, which the arrow keys need before they can move the focus from the
    /// slider to the button.
    /// </summary>
    sealed class Dialog : Behaviour, IFocusScope { }

    /// <summary>A 400×40 slider at the canvas centre (track from x 440 to 840 on screen), with a button under it.</summary>
    public SliderTests()
    {
        var screen = UiFixture.Rect("screen", ui.Canvas.Transform, Vector2.Zero, new Vector2(1280, 720));
        screen.GameObject.AddComponent<Dialog>();
        var track = UiFixture.Rect("track", screen, Vector2.Zero, new Vector2(400, 40));
        track.GameObject.AddComponent<Image>();
        fill = UiFixture.Rect("fill", track, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        handle = UiFixture.Rect("handle", track, Vector2.Zero, new Vector2(30, 50));
        handle.GameObject.AddComponent<Image>();
        slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Set silently and before the subscription, so the list of changes starts out empty.
        slider.SetValueWithoutNotify(0.5f);
        slider.OnValueChanged += changes.Add;
        below = ui.Button(screen, "below", new Vector2(0, -100));
        ui.Host.Frames(2);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Arrows_and_the_pad_step_the_focused_slider_and_stop_at_the_ends_while_down_moves_on()
    {
        ui.Ui.SetFocus(slider);
        ui.Key(Key.Right);
        // One key press moves the value by 0.05.
        Assert.Equal(0.55f, slider.Value, 4);
        ui.Key(Key.Left);
        ui.Key(Key.Left);
        Assert.Equal(0.45f, slider.Value, 4);
        // Nine steps already bring 0.45 down to 0; the other presses check that it stops there.
        for (int i = 0; i < 12; i++) ui.Key(Key.Left);
        Assert.Equal(0f, slider.Value);
        ui.Host.Input.PressButton(GamepadButton.DPadRight);
        ui.Host.Tick();
        ui.Host.Input.ReleaseButton(GamepadButton.DPadRight);
        ui.Host.Tick();
        Assert.Equal(0.05f, slider.Value, 4);
        // Only the first three changes matter here, since the later presses add more. Rounding
        // removes the float error of repeated steps.
        Assert.Equal(new[] { 0.55f, 0.5f, 0.45f }, changes.Take(3).Select(v => MathF.Round(v, 4)));
        Assert.Same(slider, ui.Ui.Focused); // left and right did not move the focus
        // The fill reaches the value and the handle sits on it.
        Assert.Equal(440f + 0.05f * 400f, fill.ScreenRect.Max.X, 1);
        // At 0.05 the point on screen is 440 + 20 = 460, and the middle of the handle has to sit
        // there.
        Assert.Equal(440f + 0.05f * 400f, (handle.ScreenRect.Min.X + handle.ScreenRect.Max.X) / 2, 1);
        ui.Key(Key.Down);
        Assert.Same(below, ui.Ui.Focused);
    }

    [Fact]
    public void A_press_jumps_to_the_pointer_and_a_drag_follows_it_clamped_to_the_track()
    {
        // The press at x 540 gives 0.25 at once and the drag ends at 740, which gives 0.75. The
        // pointer stays down so that the next move continues the same drag.
        ui.Drag(new Vector2(440 + 100, 360), new Vector2(440 + 300, 380), frames: 4, release: false);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.25f, changes[0], 3);
        // Far beyond the track's right end at 840; the drag still follows and the value stops at
        // 1.
        ui.Host.Input.PointerPosition = new Vector2(2000, 360);
        ui.Host.Tick();
        Assert.Equal(1f, slider.Value);
        ui.Host.Input.ReleasePointer();
        ui.Host.Tick();
        slider.Interactable = false;
        // Would set the value to 0.1 if the disabled slider reacted.
        ui.Click(new Vector2(440 + 40, 360));
        Assert.Equal(1f, slider.Value);
    }
}
