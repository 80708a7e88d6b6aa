/*
 * Tests the three aiming meters (accuracy arc, power ring, linear bar) and the ScaleView that
 * switches between the first two. The meters are built in code by Make and its helpers on a
 * headless host, which xUnit creates anew with the class for each test and disposes after it. Most
 * tests call Run, place the arrow or the fill by hand, and read the value from Stop or the
 * position after UpdateFrame. Tests of the view let the host's frames drive the meters instead.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.UI;
using Script.Round;
using Image = Arcshot.Engine.UI.Image;

namespace Arcshot.Game.Tests.rounds;

public class MeterTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Builds an object with a component whose fields are set before it is created.</summary>
    static T Make<T>(string name, Action<T, GameObject> setUp, Transform? parent = null) where T : Component, new()
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        // The object is inactive while the component is added and its fields are filled, so the
        // component's start-up work runs at SetActive(true) and finds them set. Activating earlier
        // would start a meter without its arrow.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var c = go.AddComponent<T>();
        setUp(c, go);
        go.SetActive(true);
        return c;
    }

    static Transform Arrow(GameObject parent)
    {
        var arrow = GameObject.CreateWith<RectTransform>("arrow");
        arrow.Transform.SetParent(parent.Transform, false);
        arrow.AddComponent<Image>();
        return arrow.Transform;
    }

    /// <summary>
    /// The limits are in degrees and default to 45 and 135, a sweep centred on 90.
    /// </summary>
    static ScaleRadiusAccuracy Accuracy(float min = 45, float max = 135, Transform? parent = null) =>
        Make<ScaleRadiusAccuracy>("accuracy", (m, go) => { m.arrow = Arrow(go); m.angleLimit = new Limit(min, max); }, parent);

    static ScaleRadiusPower Power(Transform? parent = null) =>
        Make<ScaleRadiusPower>("power", (m, go) =>
        {
            var ring = GameObject.CreateWith<RectTransform>("ring").AddComponent<Image>();
            ring.Transform.SetParent(go.Transform, false);
            // The power meter is read from the ring's fill amount, not from a rotation, so its
            // arrow is an Image with a radial fill.
            ring.FillMethod = FillMethod.Radial360;
            m.arrow = ring;
        }, parent);

    /// <summary>A horizontal bar 200 wide centred at x = 500: limits 400 and 600.</summary>
    static ScaleLinear Linear() =>
        Make<ScaleLinear>("linear", (m, go) =>
        {
            var bar = GameObject.CreateWith<RectTransform>("bar");
            bar.Transform.SetParent(go.Transform, false);
            ((RectTransform)bar.Transform).SizeDelta = new Vector2(200, 20);
            // Placed after parenting and in world coordinates, so the limits come out at 500 ±
            // 100.
            bar.Transform.Position = new Vector3(500, 100, 0);
            m.scale = bar.AddComponent<Image>();
            m.arrow = Arrow(go);
        });

    /// <summary>
    /// The value falls as the angle grows: (90 − angle) / 45 for these limits. An angle of 60 gives
    /// 30 / 45 = 2/3, and the ends 45 and 135 give 1 and −1.
    /// </summary>
    [Theory]
    [InlineData(135f, -1f)]
    [InlineData(45f, 1f)]
    [InlineData(90f, 0f)]
    [InlineData(60f, 2f / 3f)]
    public void Accuracy_value_from_the_arrow_angle(float angle, float expected)
    {
        var meter = Accuracy();
        meter.Run();
        // Set after Run, which picks its own starting angle and would overwrite this one.
        meter.arrow!.Rotation = Rotation.Euler(0, 0, angle);
        Assert.Equal(expected, meter.Stop(), 3);
        Assert.False(meter.arrow.GameObject.GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// The value is 0.5 − fill: a full ring gives −0.5, an empty one 0.5, and 0.4 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, -0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.4f, 0.1f)]
    [InlineData(0.5f, 0f)]
    public void Power_value_from_the_fill(float fill, float expected)
    {
        var meter = Power();
        meter.Run();
        meter.arrow!.FillAmount = fill;
        Assert.Equal(expected, meter.Stop(), 5);
    }

    /// <summary>
    /// The value is (x − centre) / half the length, here (x − 500) / 100. It is not clamped: a
    /// marker at 398, just past the lower end, gives −1.02.
    /// </summary>
    [Theory]
    [InlineData(400f, -1f)]
    [InlineData(600f, 1f)]
    [InlineData(500f, 0f)]
    [InlineData(398f, -1.02f)]
    public void Linear_value_from_the_marker_position(float x, float expected)
    {
        var meter = Linear();
        Assert.Equal((400f, 600f, 500f, 100f), (meter.minLimitScale, meter.maxLimitScale, meter.center, meter.sizeLeg));
        meter.Run();
        meter.arrow!.Position = new Vector3(x, 0, 0);
        Assert.Equal(expected, meter.Stop(), 4);
    }

    [Fact]
    public void Linear_limits_are_in_screen_pixels_on_a_scaled_canvas()
    {
        var canvas = Canvas.Create("canvas", new Vector2(640, 360)); // 1280 × 720 window: scale 2
        var meter = Make<ScaleLinear>("linear", (m, go) =>
        {
            var bar = GameObject.CreateWith<RectTransform>("bar");
            bar.Transform.SetParent(go.Transform, false);
            ((RectTransform)bar.Transform).SizeDelta = new Vector2(100, 10);
            m.scale = bar.AddComponent<Image>();
            m.arrow = Arrow(go);
        }, canvas.Transform);
        // The bar is 100 canvas units wide, 200 pixels at scale 2, and centred in the 1280-wide
        // window: 640 ± 100.
        Assert.Equal((540f, 740f), (meter.minLimitScale, meter.maxLimitScale));
    }

    [Fact]
    public void Linear_marker_moves_a_fixed_distance_per_frame_whatever_the_frame_rate_and_turns_at_the_ends()
    {
        var meter = Linear();
        meter.Run();
        meter.arrow!.Position = new Vector3(500, 0, 0);
        meter.right = true;
        // One second at 60 and at 30 frames per second.
        for (int i = 0; i < 60; i++) meter.UpdateFrame();
        Assert.Equal(578f, meter.arrow.Position.X, 3); // 49 frames up, one up and straight back, 10 down
        meter.arrow.Position = new Vector3(500, 0, 0);
        meter.right = true;
        for (int i = 0; i < 30; i++) meter.UpdateFrame();
        // UpdateFrame is called without ticking the host, and each call moves the marker 2 pixels:
        // 500 + 30 × 2 = 560, with no turn on the way.
        Assert.Equal(560f, meter.arrow.Position.X, 3);

        // Reaching the upper end it steps up and straight back; it never passes it.
        meter.arrow.Position = new Vector3(598, 0, 0);
        meter.right = true;
        meter.UpdateFrame();
        Assert.Equal(598f, meter.arrow.Position.X, 3);
        Assert.False(meter.right);
        // At the lower end it may pass by less than a step, then turns.
        meter.arrow.Position = new Vector3(401, 0, 0);
        // The marker is already heading down after the turn above, so it goes from 401 to 399,
        // past the limit of 400, and turns there.
        meter.UpdateFrame();
        Assert.Equal(399f, meter.arrow.Position.X, 3);
        Assert.True(meter.right);
    }

    [Fact]
    public void Run_starts_each_meter_within_its_limits_and_the_power_meter_drains_first()
    {
        var accuracy = Accuracy(30, 150);
        var power = Power();
        var linear = Linear();
        float y = linear.arrow!.Position.Y;
        // Run is repeated because the starting place can differ from run to run; one pass could
        // land within the limits by chance.
        for (int i = 0; i < 50; i++)
        {
            accuracy.Run();
            // The margin of 0.01 absorbs rounding when the rotation is read back as Euler angles.
            Assert.InRange(accuracy.arrow!.EulerAngles.Z, 29.99f, 150.01f);
            linear.Run();
            Assert.InRange(linear.arrow!.Position.X, 400f, 600f);
            Assert.Equal(y, linear.arrow.Position.Y); // keeps its cross-axis place
        }
        power.Run();
        Assert.Equal(1f, power.arrow!.FillAmount);
        // The power meter moves by elapsed game time, so a frame has to pass before UpdateFrame
        // can lower the fill.
        host.Tick();
        power.UpdateFrame();
        Assert.True(power.arrow.FillAmount < 1f);
        // For this meter, right set means draining; it clears when the ring has emptied and begins
        // to fill again.
        Assert.True(power.right);
    }

    [Fact]
    public void Sweeps_take_game_time_and_stretch_under_a_time_scale()
    {
        var view = MakeView(out var accuracy, out var power);
        Time.TimeScale = 0.5f;

        // Power speed 2: full to empty in 0.5 s of game time, 1 s of real time at half speed.
        view.StartPower(2f);
        // 0.95 s of real time is 0.475 s of game time. At speed 2 that drains 0.95, leaving a fill
        // of about 0.05.
        host.RunFor(0.95f);
        Assert.True(power.arrow!.FillAmount > 0.02f);
        host.RunFor(0.1f);
        // The ring empties at 1 s of real time, and by 1.05 s it may already be refilling above
        // 0.02, so having turned is accepted as well.
        Assert.True(power.arrow.FillAmount < 0.02f || !power.right);

        // Accuracy speed 90 crosses 90° in one second of game time: two real seconds at half speed.
        view.StartAccuracy(90f);
        accuracy.arrow!.Rotation = Rotation.Euler(0, 0, 45);
        // With right cleared, the accuracy arrow climbs in angle from 45 towards 135.
        accuracy.right = false;
        host.RunFor(1.9f);
        // 1.9 s of real time is 0.95 s of game time, or 85.5° at speed 90: the arrow should be
        // near 130.5, still short of its turn.
        Assert.InRange(accuracy.arrow.EulerAngles.Z, 125f, 132f);
        host.RunFor(0.2f);
        Assert.True(accuracy.right); // reached 135 and turned
    }

    ScaleView MakeView(out ScaleRadiusAccuracy accuracy, out ScaleRadiusPower power)
    {
        // The lambda cannot capture out parameters, so the meters go into locals first and are
        // handed out after the view is made.
        ScaleRadiusAccuracy? a = null;
        ScaleRadiusPower? p = null;
        var view = Make<ScaleView>("view", (v, go) =>
        {
            // The meters are built under the view while it is still inactive, so both exist and
            // are assigned before the view starts up.
            a = Accuracy(parent: go.Transform);
            p = Power(go.Transform);
            v.scaleAccuracyObject = a.GameObject;
            v.scalePowerObject = p.GameObject;
        });
        accuracy = a!;
        power = p!;
        return view;
    }

    [Fact]
    public void The_view_switches_meters_and_advances_only_the_shown_one()
    {
        var view = MakeView(out var accuracy, out var power);
        // Creating the view hides both meters, although MakeView had switched them on.
        Assert.False(accuracy.IsActive || power.IsActive || accuracy.GameObject.ActiveSelf || power.GameObject.ActiveSelf);

        view.StartAccuracy(90f);
        Assert.True(accuracy.GameObject.ActiveSelf);
        Assert.Equal(90f, accuracy.Speed);
        var before = accuracy.arrow!.Rotation;
        host.Tick();
        Assert.NotEqual(before, accuracy.arrow.Rotation);
        float value = view.StopAccuracy();
        Assert.Equal(value, view.AccuracyValue);
        Assert.False(accuracy.GameObject.ActiveSelf);

        // Starting the power meter while the accuracy meter runs switches it off unstopped.
        view.StartAccuracy(90f);
        view.StartPower(2f);
        // Switching meters is not a stop: the value from the earlier StopAccuracy is kept, and
        // arrowMove stays set on the hidden meter.
        Assert.Equal(value, view.AccuracyValue);
        Assert.False(accuracy.IsActive);
        Assert.True(accuracy.arrowMove);
        var angle = accuracy.arrow.Rotation;
        // Several frames pass to show that the hidden meter's arrow stands still while the power
        // ring drains.
        host.Frames(3);
        Assert.Equal(angle, accuracy.arrow.Rotation);
        Assert.True(power.arrow!.FillAmount < 1f);
        float p = view.StopPower();
        Assert.Equal(p, view.PowerValue);
        Assert.False(power.IsActive || accuracy.IsActive);
        Assert.InRange(p, -0.5f, 0.5f);
    }

    [Fact]
    public void A_view_missing_a_meter_says_so_at_creation_and_aims_nothing()
    {
        var errors = new List<string>();
        // Subscribed before the view is made, since the message is logged during its creation.
        host.Engine.Log.MessageReceived += m => errors.Add(m.Text);
        var accuracy = Accuracy();
        var view = Make<ScaleView>("view", (v, go) =>
        {
            v.scaleAccuracyObject = accuracy.GameObject;
            v.scalePowerObject = new GameObject("no meter");
        });
        host.Frames(2);
        Assert.Contains(errors, e => e.Contains(ScaleView.NotInitialised));
        // Accuracy is null too, although its object does carry a meter: the view takes both or
        // neither.
        Assert.Null(view.Accuracy);
        Assert.Null(view.Power);
        Assert.True(accuracy.GameObject.ActiveSelf); // left as it was
    }
}
