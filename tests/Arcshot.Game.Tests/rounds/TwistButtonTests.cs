/*
 * Drives a TwistButton on a headless host, through simulated input and frames, and checks how a
 * hold slows the game clock, turns a drag into a vector and comes to an end. Build must run first
 * in a test: it creates the canvas and the control and wires the control's three events to ups,
 * downs and cuts. Offer, PressAt and ReleaseAt then change one thing each and run a tick, so that
 * the control sees the change before anything is asserted. xUnit creates a new instance of the
 * class for each test case, so the host and the counters start fresh, and Dispose closes the host
 * afterwards.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script.UI.CustomButton;
using Image = Arcshot.Engine.UI.Image;

namespace Arcshot.Game.Tests.rounds;

public class TwistButtonTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Vectors handed to OnTwistUp, in order of arrival; the count doubles as the number of times
    /// the event fired.
    /// </summary>
    readonly List<Vector2> ups = new();
    int downs;
    int cuts;
    Canvas canvas = null!;
    TwistButton twist = null!;

    public void Dispose() => host.Dispose();

    static readonly Vector2 Portrait = new(1080, 1920);

    /// <summary>A 1080 × 1920 screen with the control 200 × 200 at (540, 300).</summary>
    void Build((int, int)? screen = null)
    {
        host.Platform.ScreenSize = screen ?? (1080, 1920);
        // The default screen equals this reference size, so one canvas unit is one pixel and the
        // pointer positions in the tests can be read as canvas positions.
        canvas = Canvas.Create("canvas", Portrait);
        var go = GameObject.CreateWith<RectTransform>("twist");
        var rect = (RectTransform)go.Transform;
        rect.SetParent(canvas.Transform, false);
        // Anchored to the middle of the bottom edge: 1080 × 0.5 = 540 across and 0 + 300 up. With
        // the pivot in the centre, the control covers 440 to 640 by 200 to 400.
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(200, 200));
        twist = go.AddComponent<TwistButton>();
        twist.backgroundImage = go.AddComponent<Image>();
        twist.OnTwistUp += (x, y) => ups.Add(new Vector2(x, y));
        twist.OnTwistDown += () => downs++;
        twist.OnTwistCut += () => cuts++;
        // Nothing is held yet, so this leaves ups empty; the same call during a hold delivers a
        // vector, as the RoundStart ending checks.
        twist.Disable(); // a round starts
    }

    void Offer()
    {
        // Assigning true begins an offer even when the flag is already true. That matters because
        // an offer that runs out leaves the flag set, and tests offer again after it.
        twist.Enabled = true;
        host.Tick();
    }

    void PressAt(Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PressPointer();
        host.Tick();
    }

    void ReleaseAt(Vector2 at)
    {
        // The move and the release fall in the same tick, so the vector has to come from where the
        // pointer is let go, not from where it was last seen held.
        host.Input.PointerPosition = at;
        host.Input.ReleasePointer();
        host.Tick();
    }

    void AssertSlowed()
    {
        // The physics step shrinks with the clock, 0.02 × 0.05 = 0.001, so the number of steps per
        // real second stays the same during a hold.
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.Equal(0.001f, Time.FixedDeltaTime, 6);
        Assert.True(twist.IsHeld);
    }

    void AssertNormalTime()
    {
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.False(twist.IsHeld);
    }

    /// <summary>
    /// The vector is the pointer's offset from the control's centre divided by half the screen, per
    /// axis. For (810, 1260): (810 − 540) / 540 = 0.5 and (1260 − 300) / 960 = 1. For (0, 0): −540
    /// / 540 = −1 and −300 / 960 = −0.3125.
    /// </summary>
    [Theory]
    [InlineData(540, 300, 0, 0)]        // on the centre
    [InlineData(810, 1260, 0.5, 1.0)]   // up and to the right
    [InlineData(1080, 300, 1.0, 0)]     // to the right edge
    [InlineData(0, 0, -1.0, -0.3125)]   // off the control, to the bottom-left corner
    public void Press_slows_time_and_release_restores_it_and_hands_over_the_vector(float x, float y, float vx, float vy)
    {
        Build();
        Offer();
        PressAt(new Vector2(540, 300));
        AssertSlowed();
        Assert.Equal(1, downs);
        Assert.False(twist.backgroundImage!.Enabled); // gone from under the finger
        Assert.True(twist.GameObject.ActiveSelf);
        ReleaseAt(new Vector2(x, y));
        AssertNormalTime();
        var v = Assert.Single(ups);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
    }

    [Fact]
    public void After_a_resize_the_vector_uses_the_new_half_screen_and_the_control_where_it_is_now()
    {
        Build();
        Offer();
        PressAt(new Vector2(540, 300));
        // The window becomes 720 × 1280 while the control is held: the canvas scales by 2/3,
        // the control now sits at (360, 200) and half the screen is 360 × 640.
        host.Platform.ScreenSize = (720, 1280);
        host.Input.PointerPosition = new Vector2(540, 840);
        host.Tick();
        // (540 − 360) / 360 = 0.5 and (840 − 200) / 640 = 1. Had the old centre and half-screen
        // been kept, the same pointer would give (0, 0.5625).
        Assert.Equal(new Vector2(0.5f, 1f), twist.TwistVector);
        ReleaseAt(new Vector2(540, 840));
        Assert.Equal(new Vector2(0.5f, 1f), Assert.Single(ups));
        Assert.Equal((360f, 640f), (twist.halfScreenWidth, twist.halfScreenHeight));

        // An odd width halves as a whole number.
        host.Platform.ScreenSize = (1081, 1921);
        // Read for its effect: the getter itself refreshes the two half-screen fields, with no
        // tick since the size changed.
        _ = twist.TwistVector;
        Assert.Equal((540f, 960f), (twist.halfScreenWidth, twist.halfScreenHeight));
    }

    /// <summary>
    /// ReleaseOn lets go inside the control's 200 × 200 square, ReleaseOff well outside it; the
    /// others end the hold while the pointer is still down.
    /// </summary>
    public enum Ending { ReleaseOn, ReleaseOff, OfferRunsOut, Pause, RoundStart, ScreenDestroyed, FocusLoss }

    [Theory]
    [InlineData(Ending.ReleaseOn)]
    [InlineData(Ending.ReleaseOff)]
    [InlineData(Ending.OfferRunsOut)]
    [InlineData(Ending.Pause)]
    [InlineData(Ending.RoundStart)]
    [InlineData(Ending.ScreenDestroyed)]
    [InlineData(Ending.FocusLoss)]
    public void Every_ending_of_a_hold_restores_time_and_reaches_the_listeners_once(Ending ending)
    {
        Build();
        Offer();
        PressAt(new Vector2(540, 300));
        // Gives the vector (810 − 540) / 540 = 0.5 across and 0 up, which the endings without a
        // release of their own must deliver below.
        host.Input.PointerPosition = new Vector2(810, 300); // dragged right
        host.Tick();
        AssertSlowed();

        switch (ending)
        {
            case Ending.ReleaseOn: ReleaseAt(new Vector2(560, 300)); break;
            case Ending.ReleaseOff: ReleaseAt(new Vector2(810, 1260)); break;
            case Ending.OfferRunsOut:
                // Three seconds of game time at a twentieth: a minute of holding.
                host.RunFor(59f);
                AssertSlowed();
                // The 59 seconds made 2.95 s of game time; these two add 0.1 and carry the offer
                // past its three seconds.
                host.RunFor(2f);
                Assert.False(twist.GameObject.ActiveSelf);
                break;
            // No tick follows here or for RoundStart, so time has to be restored within the call
            // itself; the two endings after these are checked after a tick.
            case Ending.Pause: canvas.GameObject.SetActive(false); break;
            case Ending.RoundStart: twist.Disable(); break;
            case Ending.ScreenDestroyed: EngineObject.Destroy(canvas.GameObject); host.Tick(); break;
            case Ending.FocusLoss: host.Engine.SetFocus(false); host.Tick(); break;
        }
        AssertNormalTime();
        // Let go (or held to the offer's end, or switched off by the round): the vector. Cut short: no vector.
        bool cut = ending is Ending.Pause or Ending.ScreenDestroyed or Ending.FocusLoss;
        Assert.Equal(cut ? 0 : 1, ups.Count);
        Assert.Equal(cut ? 1 : 0, cuts);
        if (ending is Ending.OfferRunsOut or Ending.RoundStart) Assert.Equal(new Vector2(0.5f, 0f), ups[0]);

        // A release that comes afterwards changes nothing.
        host.Input.ReleasePointer();
        host.Frames(2);
        // Showing the screen again must neither revive the hold nor deliver a late vector.
        if (ending == Ending.Pause) canvas.GameObject.SetActive(true);
        host.Frames(2);
        AssertNormalTime();
        Assert.Equal(cut ? 0 : 1, ups.Count);
        Assert.Equal(cut ? 1 : 0, cuts);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void The_offer_ends_three_seconds_of_game_time_after_it_began_however_the_screen_was_hidden_and_shown()
    {
        Build();
        // Hidden for a second in the middle: still ends at three seconds.
        Offer();
        host.RunFor(1f);
        canvas.GameObject.SetActive(false);
        host.RunFor(1f);
        canvas.GameObject.SetActive(true);
        // 1 + 1 + 0.9 = 2.9 s, just short of the end; the next 0.15 s crosses it. The hidden
        // second counts like any other.
        host.RunFor(0.9f);
        Assert.True(twist.GameObject.ActiveSelf);
        host.RunFor(0.15f);
        Assert.False(twist.GameObject.ActiveSelf);
        Assert.True(twist.Enabled); // the offer's end keeps the flag

        // Hidden past the end: shown again, it is already off.
        Offer();
        canvas.GameObject.SetActive(false);
        host.RunFor(3.5f);
        canvas.GameObject.SetActive(true);
        // No tick runs between showing the screen and this check, so the control must be off by
        // the time SetActive returns.
        Assert.False(twist.GameObject.ActiveSelf);
        AssertNormalTime();
    }

    [Fact]
    public void The_first_of_two_offers_switches_the_control_off_and_a_new_offer_runs_its_own_three_seconds()
    {
        Build();
        Offer();
        host.RunFor(1f);
        Offer();
        // 2.9 s after the first offer but only 1.9 s after the second. Going off at 3.05 s shows
        // that the second did not extend the first.
        host.RunFor(1.9f);
        Assert.True(twist.GameObject.ActiveSelf);
        host.RunFor(0.15f);
        Assert.False(twist.GameObject.ActiveSelf);
        Offer();
        // The second offer's own three seconds would end about one second into this one; still
        // being on at 2.9 s shows that the leftover end does not cut the new offer short.
        host.RunFor(2.9f);
        Assert.True(twist.GameObject.ActiveSelf);
        host.RunFor(0.15f);
        Assert.False(twist.GameObject.ActiveSelf);
    }

    [Fact]
    public void Holding_stretches_the_offer_with_game_time()
    {
        Build();
        Offer();
        host.RunFor(2.5f);
        PressAt(new Vector2(540, 300));
        // Game time so far is 2.5 + 0.25 = 2.75 s, so the offer is still on; the 0.3 s after the
        // release take it to 3.05 s.
        host.RunFor(5f); // 0.25 s of game time
        ReleaseAt(new Vector2(540, 300));
        Assert.True(twist.GameObject.ActiveSelf);
        host.RunFor(0.3f);
        Assert.False(twist.GameObject.ActiveSelf);
    }

    [Fact]
    public void Normal_time_is_never_taken_from_a_stopped_or_slowed_clock()
    {
        Build();
        // A control made while the game clock stands still restores normal time, not a frozen game.
        Time.TimeScale = 0f;
        var frozen = new GameObject("made while frozen").AddComponent<TwistButton>();
        // Normal time is recorded when the component is added, and a scale of 0 is replaced by 1.
        // Disable then writes it back to the clock even though nothing was held.
        Assert.Equal(1f, frozen.oldTimeScale);
        frozen.Disable();
        Assert.Equal(1f, Time.TimeScale);

        // One made while another is held takes that one's normal time.
        Time.TimeScale = 0.8f;
        var other = new GameObject("made at 0.8").AddComponent<TwistButton>();
        Time.TimeScale = 1f;
        Offer();
        PressAt(new Vector2(540, 300));
        // The clock now reads 0.05 and 0.001, the held control's slowed values, so copying it here
        // would make slow motion the new control's normal time.
        var during = new GameObject("made during a hold").AddComponent<TwistButton>();
        Assert.Equal((1f, 0.02f), (during.oldTimeScale, during.oldFixedDeltaTime));
        ReleaseAt(new Vector2(540, 300));
        Assert.Equal(0.8f, other.oldTimeScale);
    }

    [Fact]
    public void The_keyboard_and_the_gamepad_hold_it_and_steer_a_virtual_pointer_like_a_drag()
    {
        Build();
        Offer();
        host.Input.PointerPosition = new Vector2(10, 10); // the mouse plays no part
        host.Input.PressKey(Key.T);
        host.Tick();
        AssertSlowed();
        Assert.Equal(1, downs);
        Assert.Equal(Vector2.Zero, twist.TwistVector);
        // Right for half a real second: 0.6 of a half-screen.
        host.Input.PressKey(Key.Right);
        host.RunFor(0.5f);
        host.Input.ReleaseKey(Key.Right);
        var during = twist.TwistVector;
        // The virtual pointer moves 1.2 half-screens per real second. On the slowed clock half a
        // second would give only 0.03. One decimal is compared, since the distance depends on
        // whole frames.
        Assert.Equal(0.6f, during.X, 1);
        Assert.Equal(0f, during.Y);
        host.Input.ReleaseKey(Key.T);
        host.Tick();
        AssertNormalTime();
        Assert.Equal(during, Assert.Single(ups));

        // The gamepad: right shoulder, left stick up (the dead zone ignores a resting stick).
        ups.Clear();
        // A fresh offer is needed because each one allows a single press.
        Offer();
        host.Input.PressButton(GamepadButton.RightShoulder);
        host.Input.SetAxis(GamepadAxis.LeftX, 0.15f);
        host.RunFor(0.25f);
        Assert.Equal(Vector2.Zero, twist.TwistVector);
        host.Input.SetAxis(GamepadAxis.LeftX, 0f);
        host.Input.SetAxis(GamepadAxis.LeftY, 1f);
        host.RunFor(0.25f);
        host.Input.ReleaseButton(GamepadButton.RightShoulder);
        host.Input.SetAxis(GamepadAxis.LeftY, 0f);
        host.Tick();
        var v = Assert.Single(ups);
        Assert.Equal(0f, v.X);
        // A quarter of a second at 1.2 half-screens per second is 0.3; the range leaves room for a
        // frame more or less.
        Assert.InRange(v.Y, 0.28f, 0.34f);
        AssertNormalTime();
    }

    [Fact]
    public void Once_released_it_cannot_be_pressed_again_within_the_same_offer_nor_while_off()
    {
        Build();
        host.Input.PressKey(Key.T);
        host.Tick();
        Assert.Equal(0, downs); // not offered
        // Let go before the offer, so the key is not already down when the control comes on.
        host.Input.ReleaseKey(Key.T);
        Offer();
        PressAt(new Vector2(540, 300));
        ReleaseAt(new Vector2(540, 300));
        // A second press by pointer and then by key, both inside the three seconds, must leave the
        // single down event and normal time untouched.
        PressAt(new Vector2(540, 300));
        host.Input.PressKey(Key.T);
        host.Tick();
        Assert.Equal(1, downs);
        AssertNormalTime();
    }
}
