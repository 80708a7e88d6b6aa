/*
 * Pins down when a tween moves and what value it has then. A tween first moves in the frame after
 * its start, by that frame's time, so most tests turn a duration into a number of frames, stop one
 * short or halfway, and compare with a value worked out by hand. Many set Ease.Linear to keep that
 * sum simple, as the default curve is not linear. The rest covers the curves themselves, delays,
 * the time scale and several tweens on one transform, with VectorTolerance comparing positions
 * that carry rounding.
 */
using System.Globalization;
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Tweening;

namespace Arcshot.Engine.Tests.Tweening;

public class TweenTimingTests
{
    const float Dt = HeadlessHost.FrameSeconds;

    [Theory]
    [InlineData(0.5f, Dt, 30)]
    [InlineData(1f, Dt, 60)]
    [InlineData(0.3f, Dt, 18)]
    [InlineData(1f, 0.02f, 50)]   // fifty float frames of 0.02 s add up to a hair under a second
    [InlineData(0f, Dt, 1)]       // no duration: done in the next frame
    public void A_tween_lands_exactly_on_its_end_and_completes_in_the_frame_its_time_is_up(float duration, float frameSeconds, int frames)
    {
        using var host = new HeadlessHost();
        var mover = new GameObject("mover").Transform;
        var start = new Vector3(1f, 2f, 3f);
        // Fractions that floats cannot hold exactly: adding the whole difference to the start can
        // round off the end, so the exact comparison below asks for the end value itself.
        var end = new Vector3(4.1f, -5.3f, 0.7f);
        mover.Position = start;
        host.Tick();
        int startFrame = Time.FrameCount;
        int completedAt = -1;

        var tween = mover.TweenMove(end, duration).OnComplete(() => completedAt = Time.FrameCount);
        Assert.Equal(start, mover.Position);

        // Stops one frame short, so that finishing a frame early fails here and a frame late fails
        // after the last tick. For a single frame this runs none.
        host.Frames(frames - 1, frameSeconds);
        if (frames > 1)
        {
            Assert.NotEqual(end, mover.Position);
            Assert.Equal(-1, completedAt);
            Assert.True(tween.IsActive);
        }
        host.Tick(frameSeconds);
        Assert.Equal(end, mover.Position);
        Assert.Equal(startFrame + frames, completedAt);
        Assert.False(tween.IsActive);
    }

    sealed class StartsInUpdate : Behaviour
    {
        public int StartAtFrame;
        /// <summary>
        /// Lies outside the tween's 0 to 1, so a value never written differs from the start value
        /// 0.
        /// </summary>
        public float Value = -1f;
        public readonly List<(int Frame, float Value)> SeenLate = new();

        protected internal override void Update()
        {
            // Starting from Update, in the middle of a frame, is the case in question: the new
            // tween must not be moved later in the same frame.
            if (Time.FrameCount == StartAtFrame)
                Tween.Float(0f, 1f, 1f, v => Value = v).SetEase(Ease.Linear);
        }

        /// <summary>
        /// LateUpdate comes after the frame's tweens have moved, so each entry holds the value of
        /// that very frame.
        /// </summary>
        protected internal override void LateUpdate() => SeenLate.Add((Time.FrameCount, Value));
    }

    [Fact]
    public void A_tween_started_during_a_frame_first_moves_in_the_next_by_that_frames_time()
    {
        using var host = new HeadlessHost();
        var starter = new GameObject("starter").AddComponent<StartsInUpdate>();
        starter.StartAtFrame = 3;
        host.Frames(3);
        Assert.Equal((3, -1f), starter.SeenLate[^1]);   // not touched in the frame it started

        // Two unequal frame times show that each frame adds its own: 0.1, then 0.1 + 0.05 = 0.15.
        // Time from the starting frame would make both values too large.
        host.Tick(0.1f);
        Assert.Equal(4, starter.SeenLate[^1].Frame);
        Assert.Equal(0.1f, starter.SeenLate[^1].Value, 1e-6f);
        host.Tick(0.05f);
        Assert.Equal(0.15f, starter.SeenLate[^1].Value, 1e-6f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]   // past the end on the way
    public void Each_curve_runs_from_start_to_end_through_its_midpoint(Ease ease, float atHalf)
    {
        // The ends are compared without tolerance, as a curve a hair off 1 would leave a tween
        // beside its goal; only the midpoint may round.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-6f);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("local move")]
    [InlineData("scale")]
    [InlineData("fade")]
    [InlineData("fill")]
    [InlineData("counter")]
    public void Without_an_ease_every_kind_is_three_quarters_there_at_half_time(string kind)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        // Sets world and local position apart: the move runs from world height 10 to 14, while the
        // local position starts at 0.
        parent.Position = new Vector3(0f, 10f, 0f);
        var t = new GameObject("t").Transform;
        t.SetParent(parent, false);
        var fader = new Fader();
        var gauge = new Gauge();
        int count = 0;
        // Only the chosen arm runs; it starts its tween and returns a reader scaled to 0 at the
        // start and 1 at the end. Three quarters there is height 13 for the move, (13 - 10) / 4,
        // and 1750 for the counter.
        Func<float> progress = kind switch
        {
            "move" => Start(() => t.TweenMove(new Vector3(0f, 14f, 0f), 1f), () => (t.Position.Y - 10f) / 4f),
            "local move" => Start(() => t.TweenLocalMove(new Vector3(8f, 0f, 0f), 1f), () => t.LocalPosition.X / 8f),
            "scale" => Start(() => t.TweenScale(3f, 1f), () => (t.LocalScale.Z - 1f) / 2f),
            "fade" => Start(() => fader.TweenFade(0.8f, 1f), () => fader.Alpha / 0.8f),
            "fill" => Start(() => gauge.TweenFill(1f, 1f), () => gauge.FillAmount),
            _ => Start(() => Tween.Counter(1000, 2000, 1f, v => count = v), () => (count - 1000) / 1000f),
        };

        host.Frames(30);
        // 0.75 at half time is the OutQuad curve. The tolerance is one step of the counter, which
        // shows whole numbers out of a thousand.
        Assert.Equal(0.75f, progress(), 1e-3f);

        static Func<float> Start(Func<TweenHandle> start, Func<float> read)
        {
            // Runs the start at once, while the switch is being evaluated, so the 30 frames count
            // from here.
            start();
            return read;
        }
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var host = new HeadlessHost();
        var fader = new Fader { Alpha = 0.2f };
        int completedAt = -1;
        fader.TweenFade(1f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.FrameCount);

        host.Frames(10);
        Assert.Equal(0.2f, fader.Alpha);
        // Had the start value been read when the tween was made, the fade would set out from 0.2
        // and this change would be lost.
        fader.Alpha = 0.6f;            // changed while the tween waits
        host.Frames(5);                // the delay is over: 0.25 s
        Assert.Equal(0.6f, fader.Alpha, 1e-4f);
        host.Tick();
        // One frame of 30 covers a thirtieth of the remaining 0.4: 0.6 + 0.0133.
        Assert.Equal(0.6f + 0.4f * Dt / 0.5f, fader.Alpha, 1e-4f);
        host.Frames(29);
        Assert.Equal(1f, fader.Alpha);
        // 15 frames of delay and 30 of fading; the delay does not shorten the duration.
        Assert.Equal(45, completedAt);
    }

    [Fact]
    public void Game_time_tweens_follow_the_time_scale_and_real_time_tweens_do_not()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0.05f;
        var onGameTime = new Fader();
        var onRealTime = new Fader();
        onGameTime.TweenFade(1f, 0.5f).SetEase(Ease.Linear);
        onRealTime.TweenFade(1f, 0.5f).SetEase(Ease.Linear).SetRealTime();

        host.Frames(30);
        Assert.Equal(1f, onRealTime.Alpha);
        // Half a second of real time is 0.025 s of game time, a twentieth of the duration.
        Assert.Equal(0.05f, onGameTime.Alpha, 1e-4f);

        // At a scale of 0.05 the 0.5 s take 10 s, or 600 frames; with the 30 above this makes 599.
        host.Frames(569);              // 10 s of real time less a frame
        Assert.True(onGameTime.Alpha < 1f);
        host.Tick();
        Assert.Equal(1f, onGameTime.Alpha);
    }

    [Fact]
    public void Of_several_tweens_on_one_transform_the_latest_started_takes_effect_last()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").Transform;
        camera.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Frames(30);
        // About (5, 0, 0), halfway through the first move, and where the second sets out from.
        var from = camera.Position;
        camera.TweenMove(new Vector3(0f, -4f, 0f), 1f).SetEase(Ease.Linear);

        host.Frames(15);
        // Both moves write the position in each frame, and the later one writes last. A quarter of
        // the way it gives about (3.75, -1, 0), with no trace of the first.
        Assert.Equal(Vector3.Lerp(from, new Vector3(0f, -4f, 0f), 15 * Dt), camera.Position, new VectorTolerance(1e-4f));
        host.Frames(15);               // the first move ends here; the second still wins
        Assert.Equal(Vector3.Lerp(from, new Vector3(0f, -4f, 0f), 30 * Dt), camera.Position, new VectorTolerance(1e-4f));
        host.Frames(30);
        Assert.Equal(new Vector3(0f, -4f, 0f), camera.Position);
    }

    [Fact]
    public void A_look_at_ends_facing_the_point_from_where_a_move_alongside_it_took_the_object()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").Transform;
        camera.Position = new Vector3(5f, 1f, 3f);
        var goal = new Vector3(0f, 3f, 10f);
        // Ends at (0, -2, -20), far from the start, so the direction to the goal changes a good
        // deal on the way.
        camera.TweenMove(goal + new Vector3(0f, -5f, -30f), 0.3f);
        camera.TweenLookAt(goal, 0.3f);

        host.Frames(18);
        Assert.Equal(new Vector3(0f, -2f, -20f), camera.Position);
        var facing = Vector3.Normalize(goal - camera.Position);
        // The dot product of two unit vectors is 1 when they agree; 0.99999 allows about a quarter
        // of a degree. Facing as seen from the old position would give only about 0.82.
        Assert.True(Vector3.Dot(camera.Forward, facing) > 0.99999f, $"forward {camera.Forward}, towards the goal {facing}");
    }
}

/// <summary>
/// Lets Assert.Equal accept positions that differ by float rounding. The tolerance is the distance
/// between the points, not a limit for each coordinate.
/// </summary>
sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash code; since near
    /// values can differ in any bit, one constant for all keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
