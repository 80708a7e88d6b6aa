/*
 * Exercises the round screen without playing a round: the tests set its properties, feed pointer,
 * key and gamepad input through a headless host, and read back the state after some frames. The
 * constructor builds a fresh host and screen for each test, as xUnit makes a new instance per
 * test, and Dispose tears the host down. Input is noticed only when a frame runs, so each press,
 * drag or release is followed by a tick before its effect is checked.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script;
using Script.Templates.Rounds;
using Script.Round;
using Script.UI;
using Script.Utils;

namespace Arcshot.Game.Tests.rounds;

/// <summary>The round screen as the game builds it, on a 1280 × 720 window.</summary>
public class RoundScreenTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RoundUIController ui;

    public RoundScreenTests()
    {
        GameInstaller.Register(host.Engine);
        // Registration comes first so that the game's content is known when the template is
        // loaded. The tick after it gives the new screen one frame before a test reads it.
        ui = EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
        host.Tick();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Middle of a component's rectangle in window pixels, the same space the pointer position
    /// uses. The component must sit on a RectTransform or the cast throws.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        var (min, max) = ((RectTransform)c.Transform).ScreenRect;
        return (min + max) / 2;
    }

    [Fact]
    public void Made_with_both_score_groups_and_both_meters_off_the_rating_picture_shrunk_and_normal_time_saved()
    {
        Assert.True(ui.Visibility);
        Assert.False(ui.SoloGroup!.Visibility);
        Assert.False(ui.TournamentGroup!.Visibility);
        Assert.False(ui.ScaleView!.Accuracy!.IsActive);
        Assert.False(ui.ScaleView.Power!.IsActive);
        Assert.Equal(Vector3.Zero, ui.ImageHolder!.Transform.LocalScale);
        Assert.Equal((1f, 0.02f), (ui.TwistButton!.oldTimeScale, ui.TwistButton.oldFixedDeltaTime));
        Assert.IsType<ScaleRadiusAccuracy>(ui.ScaleView.Accuracy);
        Assert.IsType<ScaleRadiusPower>(ui.ScaleView.Power);
    }

    [Fact]
    public void The_game_scene_makes_the_round_screen_hidden_while_time_runs_normally()
    {
        // A host of its own, because this screen has to come from the game scene and not from the
        // template the constructor instantiated.
        using var game = new HeadlessHost();
        GameInstaller.Register(game.Engine);
        game.Engine.Scenes.LoadScene(GameInstaller.GameScene);
        game.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == GameInstaller.GameScene && !game.Engine.Scenes.IsLoading);
        game.Tick();
        // Single requires exactly one root object to carry the controller, so a scene that made
        // none or two would fail here.
        var screen = game.Engine.Scenes.ActiveScene.RootObjects.Select(r => r.GetComponent<RoundUIController>()).Single(c => c is not null)!;
        Assert.False(screen.Visibility);
        Assert.Equal((1f, 0.02f), (screen.TwistButton!.oldTimeScale, screen.TwistButton.oldFixedDeltaTime));
    }

    [Fact]
    public void Showing_the_screen_shows_the_current_group_only_and_hiding_it_hides_both()
    {
        ui.Visibility = false;
        ui.Visibility = true; // no group chosen yet: only the screen itself
        Assert.False(ui.SoloGroup!.Visibility);
        ui.SetCurrentUi(ui.SoloGroup);
        // Set again although the screen is already up, because the group was chosen after the last
        // showing.
        ui.Visibility = true;
        Assert.True(ui.SoloGroup.Visibility);
        Assert.False(ui.TournamentGroup!.Visibility);
        ui.Visibility = false;
        Assert.False(ui.SoloGroup.Visibility);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_main_button_is_down_while_pressed_by_the_pointer_Space_or_the_gamepad_A()
    {
        var button = ui.MainButton!;
        var centre = Centre(button.face!);
        // Each way of pressing is paired with its release, so all three go through the same checks
        // and leave nothing held for the next.
        var cases = new (Action Press, Action Release)[]
        {
            (() => { host.Input.PointerPosition = centre; host.Input.PressPointer(); }, () => host.Input.ReleasePointer()),
            (() => host.Input.PressKey(Key.Space), () => host.Input.ReleaseKey(Key.Space)),
            (() => host.Input.PressButton(GamepadButton.A), () => host.Input.ReleaseButton(GamepadButton.A)),
        };
        foreach (var (press, release) in cases)
        {
            press();
            host.Frames(3);
            Assert.True(button.pointerDown);
            Assert.Equal(0.92f, button.face!.LocalScale.X, 3);
            release();
            host.Tick();
            Assert.False(button.pointerDown);
            Assert.Equal(1f, button.face.LocalScale.X);
        }

        // A press elsewhere does not count, nor Space while the screen is hidden.
        host.Input.PointerPosition = new Vector2(100, 400);
        host.Input.PressPointer();
        host.Tick();
        Assert.False(button.pointerDown);
        // The pointer is let go before the Space check, so that Space is the one input left that
        // could press the button.
        host.Input.ReleasePointer();
        ui.Visibility = false;
        host.Input.PressKey(Key.Space);
        host.Tick();
        Assert.False(button.pointerDown);
    }

    [Fact]
    public void Each_rating_has_its_picture_and_an_unknown_one_is_a_missing_key()
    {
        var holder = ui.ImageHolder!;
        foreach (var name in new[] { ScaleInterpreter.Cool, ScaleInterpreter.NotBad, ScaleInterpreter.Twist })
        {
            holder.SetImage(name);
            Assert.Equal("Sprite/ShootImages/" + name, holder.image!.Sprite!.Path);
            Assert.Equal((512, 256), holder.image.Sprite.PixelSize);
        }
        Assert.Throws<KeyNotFoundException>(() => holder.SetImage("great"));
    }

    [Fact]
    public void The_rating_picture_pops_up_shakes_and_shrinks_away_in_one_point_six_seconds_of_game_time()
    {
        var holder = ui.ImageHolder!;
        holder.SetImage(ScaleInterpreter.Cool);
        holder.Show();
        // The waits add up from Show: full size at 0.32 s, still full but tilted at 0.82 s,
        // shrinking at 1.32 s and gone and upright at 1.62 s.
        host.RunFor(0.32f);
        Assert.Equal(1f, holder.Transform.LocalScale.X, 3);
        host.RunFor(0.5f);
        Assert.Equal(1f, holder.Transform.LocalScale.X, 3);
        Assert.NotEqual(Quaternion.Identity, holder.Transform.LocalRotation);
        host.RunFor(0.5f);
        Assert.True(holder.Transform.LocalScale.X < 1f); // shrinking after 1.3 s
        host.RunFor(0.3f);
        Assert.Equal(0f, holder.Transform.LocalScale.X, 3);
        Assert.Equal(0f, Arcshot.Engine.Mathematics.Rotation.Angle(Quaternion.Identity, holder.Transform.LocalRotation), 1);

        // A new rating in the middle of a shake starts over from the upright picture and ends upright.
        holder.Show();
        // This stops close to the moment the tilt was seen above, so the second Show begins on a
        // turned picture. If it took that tilt as its resting pose, the final angle would not be
        // zero.
        host.RunFor(0.8f);
        holder.SetImage(ScaleInterpreter.Twist);
        holder.Show();
        host.RunFor(1.65f);
        Assert.Equal(0f, holder.Transform.LocalScale.X, 3);
        Assert.Equal(0f, Arcshot.Engine.Mathematics.Rotation.Angle(Quaternion.Identity, holder.Transform.LocalRotation), 1);
    }

    [Fact]
    public void The_twist_control_on_the_screen_takes_a_press_and_a_drag_on_any_window_size()
    {
        var twist = ui.TwistButton!;
        var ups = new List<Vector2>();
        twist.OnTwistUp += (x, y) => ups.Add(new Vector2(x, y));
        twist.Disable();
        twist.Enabled = true;
        host.Tick();
        host.Platform.ScreenSize = (1080, 1920);
        host.Tick();
        // Read after the resize and its tick, since a centre taken from the earlier layout could
        // miss the control.
        var at = Centre(twist);
        host.Input.PointerPosition = at;
        host.Input.PressPointer();
        host.Tick();
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.True(twist.aimMarker!.GameObject.ActiveSelf);
        // The drag is a quarter of the 1080 × 1920 window on each axis, yet the twist reported is
        // 0.5, because the offset is measured against half the window: 270 / 540 and 480 / 960.
        host.Input.PointerPosition = at + new Vector2(270, 480);
        host.Tick();
        Assert.Equal(at + new Vector2(270, 480), Centre(twist.aimMarker), new Vec2Comparer(0.5f));
        host.Input.ReleasePointer();
        host.Tick();
        // Single also checks that one release raises the event just once.
        Assert.Equal(new Vector2(0.5f, 0.5f), Assert.Single(ups), new Vec2Comparer(1e-5f));
        Assert.False(twist.aimMarker.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance are equal but may differ in their bits, so a constant is
        /// what keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_frame_with_a_meter_running_and_the_twist_held_allocates_nothing()
    {
        ui.TwistButton!.Disable();
        ui.TwistButton.Enabled = true;
        // Both meters are started once before measuring, so that work done only on a first showing
        // stays out of the count.
        ui.ScaleView!.StartPower(2f); // each meter's first showing
        host.Tick();
        ui.ScaleView.StartAccuracy(90f);
        host.Tick();
        host.Input.PressKey(Key.T);
        host.Input.PressKey(Key.Left);
        host.Frames(30);
        // The measured stretch restarts each meter as well as running it, so switching between
        // them must be free of garbage too.
        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            host.Frames(60);
            ui.ScaleView.StartPower(2f);
            host.Frames(60);
            ui.ScaleView.StartAccuracy(90f);
        }));
        // Had the hold ended on the way, the zero above would say nothing about frames with the
        // twist held.
        Assert.True(ui.TwistButton.IsHeld);
    }
}
