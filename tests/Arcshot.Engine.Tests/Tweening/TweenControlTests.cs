/*
 * Checks what happens to tweens when something steps in: a completion that starts the next one, a
 * kill by target or handle, a destroyed target, a callback that throws, a pooled object used
 * again. Each test creates its own HeadlessHost, and the static Tween calls and extension methods
 * then work on that host's engine. Time moves only through Tick and Frames, so durations turn into
 * exact frame numbers, at 60 frames a second.
 */
using System.Numerics;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Tweening;

namespace Arcshot.Engine.Tests.Tweening;

public class TweenControlTests
{
    const float Dt = HeadlessHost.FrameSeconds;

    [Fact]
    public void Completions_chain_the_next_tween_which_starts_moving_in_the_frame_after()
    {
        using var host = new HeadlessHost();
        var rating = new GameObject("rating").Transform;
        rating.LocalScale = Vector3.Zero;
        var log = new List<string>();
        // Makes the first tween start in frame 1, from which the frame numbers below are counted.
        host.Tick();

        // Pop up, shake, pop down: 0.3 + 1 + 0.3 seconds.
        rating.TweenScale(1f, 0.3f).OnComplete(() =>
        {
            log.Add($"up@{Time.FrameCount}");
            rating.TweenShakeRotation(1f, 20f, 1f, 20f).OnComplete(() =>
            {
                log.Add($"shaken@{Time.FrameCount}");
                rating.TweenScale(0f, 0.3f).OnComplete(() => log.Add($"down@{Time.FrameCount}"));
            });
        });

        host.Frames(18);
        // Frame 1 plus 18 frames for 0.3 s.
        Assert.Equal(new[] { "up@19" }, log);
        Assert.Equal(Vector3.One, rating.LocalScale);
        Assert.Equal(Quaternion.Identity, rating.LocalRotation);   // the shake waits for the next frame
        host.Tick();
        Assert.NotEqual(Quaternion.Identity, rating.LocalRotation);

        host.Frames(77);
        // The shake takes 60 frames from 19 to 79, the last scale 18 more to 97. No frame is lost
        // between them, because each tween starts inside the completion of the one before and
        // moves in the next frame.
        Assert.Equal(new[] { "up@19", "shaken@79", "down@97" }, log);
        Assert.Equal(Vector3.Zero, rating.LocalScale);
        Assert.Equal(Quaternion.Identity, rating.LocalRotation);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_targets_tweens_stops_them_where_they_are_unless_told_to_complete(bool complete)
    {
        using var host = new HeadlessHost();
        var fader = new Fader();
        var other = new Fader();
        int completions = 0;
        // Both fades aim at 0.8, so the expected alpha does not depend on which is completed last;
        // only this one has a callback, hence one completion at most.
        fader.TweenFade(0.8f, 0.3f).OnComplete(() => completions++);
        fader.TweenFade(0.8f, 0.6f);
        other.TweenFade(1f, 0.3f);
        host.Frames(9);
        float halfway = fader.Alpha;

        // The result is the number of tweens stopped, here both of this fader and not the other's.
        Assert.Equal(2, Tween.Kill(fader, complete));
        float expected = complete ? 0.8f : halfway;
        Assert.Equal(expected, fader.Alpha);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(Tween.IsTweening(fader));

        // The longer fade had 27 frames left, so a tween that survived the kill would show within
        // these 40.
        host.Frames(40);
        Assert.Equal(expected, fader.Alpha);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(1f, other.Alpha);
    }

    [Fact]
    public void A_fade_switched_while_running_starts_again_from_the_current_alpha()
    {
        using var host = new HeadlessHost();
        var darkening = new Fader();
        darkening.TweenFade(0.8f, 0.3f);
        host.Frames(9);
        float reached = darkening.Alpha;
        Assert.InRange(reached, 0.1f, 0.7f);

        Tween.Kill(darkening);
        // Linear makes the first step easy to work out: one frame of 15 takes off a fifteenth,
        // leaving 14/15 of the alpha reached.
        darkening.TweenFade(0f, 0.25f).SetEase(Ease.Linear);
        host.Tick();
        Assert.Equal(reached * (1f - Dt / 0.25f), darkening.Alpha, 1e-5f);
        host.Frames(14);
        Assert.Equal(0f, darkening.Alpha);
        // The first fade had 9 frames left when it was killed; had it lived on, it would have
        // moved the alpha by now.
        host.Frames(20);
        Assert.Equal(0f, darkening.Alpha);    // the stopped fade never comes back
    }

    /// <summary>
    /// Empty on purpose: it only gives a value tween an object whose life it can follow.
    /// </summary>
    sealed class Owner : Behaviour { }

    [Theory]
    [InlineData("object")]       // the moved object destroyed
    [InlineData("component")]    // only the faded component destroyed
    [InlineData("filed under")]  // a value tween filed under an object that is destroyed
    public void A_tween_whose_target_is_destroyed_stops_silently(string what)
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("ball");
        var image = new GameObject("image").AddComponent<FadingImage>();
        var owner = new GameObject("owner").AddComponent<Owner>();
        float value = 0f;
        bool completed = false;
        TweenHandle tween;
        EngineObject doomed;
        Func<float> read;
        // Each case sets the tween, the object to destroy and a way to read the moving value, so
        // the checks below are the same for all three.
        switch (what)
        {
            case "object":
                tween = ball.Transform.TweenMove(new Vector3(10f, 0f, 0f), 0.5f);
                doomed = ball;
                read = () => ball.Transform.Position.X;
                break;
            case "component":
                tween = image.TweenFade(1f, 0.5f);
                doomed = image;
                read = () => image.Alpha;
                break;
            default:
                // A value tween moves no object, so SetTarget is what ties it to the owner and
                // ends it with the owner.
                tween = Tween.Float(0f, 1f, 0.5f, v => value = v).SetTarget(owner);
                doomed = owner;
                read = () => value;
                break;
        }
        tween.OnComplete(() => completed = true);
        host.Frames(10);

        EngineObject.Destroy(doomed);
        float before = read();
        host.Tick();                      // still there until the end of this frame
        Assert.True(read() > before);
        Assert.False(doomed.IsAlive);

        float last = read();
        // Of the 30 frames of the tween 11 have run, so a tween still alive would reach its end
        // and call its completion here.
        host.Frames(30);
        Assert.Equal(last, read());
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_the_other_tweens_carry_on()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        host.Engine.Log.MessageReceived += m => { if (m.Kind == LogKind.Exception) logged.Add(m.Text); };
        var later = new Fader();
        bool laterCompleted = false;
        // Started before the fade and ending in the same frame, so the exception comes while the
        // fade still has its last step to do.
        Tween.Float(0f, 1f, 0.1f, _ => { }).OnComplete(() => throw new InvalidOperationException("broken step"));
        later.TweenFade(1f, 0.1f).OnComplete(() => laterCompleted = true);

        host.Frames(6);
        Assert.Single(logged);
        Assert.Contains("broken step", logged[0]);
        Assert.True(laterCompleted);
        Assert.Equal(1f, later.Alpha);
        // The tween whose callback threw is removed like the other and does not run or log again.
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_handle_does_not_reach_a_later_tween_that_reuses_its_object()
    {
        using var host = new HeadlessHost();
        var first = Tween.Float(0f, 1f, 0.1f, _ => { });
        // Six frames finish the tween, which frees its object for the next start while the old
        // handle is still held.
        host.Frames(6);
        Assert.False(first.IsActive);
        int made = host.Engine.Tweens.Allocated;

        float value = 0f;
        int completedAt = -1;
        var second = Tween.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.FrameCount);
        Assert.Equal(made, host.Engine.Tweens.Allocated);   // the same object, handed out again

        bool hijacked = false;
        // Each of these calls would change the second tween if the handle knew only the object and
        // not which use of it was meant. An outdated handle still lets calls be chained.
        first.OnComplete(() => hijacked = true).SetDelay(5f).SetEase(Ease.InQuad).SetRealTime();
        first.Kill(complete: true);
        // A handle that was never given a tween can be killed too, with no effect.
        default(TweenHandle).Kill();
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);

        host.Frames(30);
        // Half the value at half the time rules out the old handle's changes: InQuad would give
        // 0.25 and the delay 0.
        Assert.Equal(0.5f, value, 1e-4f);                   // still linear, undelayed
        host.Frames(30);
        Assert.Equal(1f, value);
        // Started after frame 6 and 60 frames long.
        Assert.Equal(66, completedAt);
        Assert.False(hijacked);
    }
}
