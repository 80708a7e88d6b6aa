/*
 * Pins down in which frame a routine resumes after each kind of wait, and what stops, fails or
 * restarts it. HeadlessHost supplies the frames: Tick runs one and Frames runs several, with 60
 * frames to a second. The tests create it before they make a behaviour to own the routines. Steps
 * and Frames are routine bodies that log their progress with the frame number, so the assertions
 * can compare exact frames.
 */
using System.Collections;
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Timing;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// An iterator's body runs only when it is advanced, so the "begin" entry carries the frame in
    /// which the routine was started, not the one in which Steps was called. The end entry appears
    /// once the wait is over.
    /// </summary>
    static IEnumerator Steps(List<string> log, object wait, string name = "r")
    {
        log.Add($"{name}:begin@{Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_and_null_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Moves to frame 1 before starting, so "begin@1" shows that StartRoutine itself ran the
        // body up to its first yield, without waiting for another tick.
        host.Tick();
        MakeHost().StartRoutine(Steps(log, null!));
        Assert.Equal(new[] { "r:begin@1" }, log);
        host.Tick();
        Assert.Equal(new[] { "r:begin@1", "r:end@2" }, log);
    }

    [Theory]
    [InlineData(1f, 1f, 60)]       // 1 s of game time at 60 fps: 60 frames later
    [InlineData(1f, 0.5f, 120)]    // half speed: twice the frames
    [InlineData(0.1f, 0.05f, 120)] // the twist's slow motion
    [InlineData(2f, 1f, 120)]
    public void Game_seconds_resume_in_the_first_frame_with_enough_elapsed_game_time(float seconds, float scale, int frames)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Time.TimeScale = scale;
        host.Tick();
        var r = MakeHost().StartRoutine(Steps(log, new WaitForSeconds(seconds)));
        // Stops one frame short, so the two IsRunning checks bracket the exact frame. For 0.1 s at
        // scale 0.05, a frame adds 0.05/60 s of game time, so 120 frames are needed. The routine
        // started in frame 1, hence the end in frame 121.
        host.Frames(frames - 1);
        Assert.True(r.IsRunning, "resumed a frame early");
        host.Tick();
        Assert.False(r.IsRunning);
        Assert.Equal($"r:end@{1 + frames}", log[^1]);
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale()
    {
        using var host = new HeadlessHost();
        // At this scale half a second of game time would take 600 frames; real time needs only 30.
        host.Engine.Time.TimeScale = 0.05f;
        var log = new List<string>();
        var r = MakeHost().StartRoutine(Steps(log, new WaitForSecondsRealtime(0.5f)));
        host.Frames(29);
        Assert.True(r.IsRunning);
        host.Tick();
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Wait_until_while_nested_routines_and_async_operations()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        bool flag = false;
        var h = MakeHost();
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            // Yielding another iterator runs it as a nested routine, and the outer one goes on
            // only when that has ended.
            yield return Steps(log, null!, "inner");
            log.Add("after-inner");
            yield return new WaitWhile(() => flag);
            log.Add("while");
        }
        h.StartRoutine(Outer());
        host.Frames(3);
        Assert.Empty(log);
        // Takes effect in the next tick, frame 4. The condition holds there, and the nested
        // routine begins in that same frame without losing one.
        flag = true;
        host.Tick();
        Assert.Equal(new[] { "until", "inner:begin@4" }, log);
        // The inner routine's null wait ends in this frame, and the outer one continues in it too,
        // so "after-inner" is already the last entry. It then stays in WaitWhile, as the flag is
        // still true.
        host.Tick();
        Assert.Equal("after-inner", log[^1]);
        flag = false;
        host.Tick();
        Assert.Equal("while", log[^1]);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = MakeHost();
        var b = MakeHost();
        var ra = a.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "a"));
        var rb = b.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "b"));
        a.GameObject.SetActive(false);
        EngineObject.Destroy(b.GameObject);
        // 20 frames are a third of a second, well past the 0.1 s wait, so a routine that was only
        // delayed would have logged its end.
        host.Frames(20);
        // Deactivating ends a routine for good: making the object active again must not let it
        // resume.
        a.GameObject.SetActive(true);
        host.Frames(20);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.DoesNotContain(log, l => l.Contains("end"));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        using var host = new HeadlessHost();
        var errors = new List<Diagnostics.LogMessage>();
        host.Engine.Log.MessageReceived += errors.Add;
        IEnumerator Bad()
        {
            // Waits first, so the exception is thrown while the host runs a frame and not inside
            // StartRoutine. It must not escape from host.Frames either, only reach the log.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        var r = MakeHost().StartRoutine(Bad());
        host.Frames(2);
        Assert.False(r.IsRunning);
        Assert.Contains(errors, e => e.Kind == Diagnostics.LogKind.Exception && e.Text.Contains("broken routine"));
    }

    /// <summary>
    /// Logs once in the frame it starts and once in each following frame, up to the given count. It
    /// takes one more resume after the last entry before the routine ends.
    /// </summary>
    static IEnumerator Frames(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add($"{name}@{Time.FrameCount}");
            yield return null;
        }
    }

    [Theory]
    [InlineData(false)] // restarted frames after it ended
    [InlineData(true)]  // restarted in the frame it was stopped, while the runner still lists it
    public void Restarting_an_ended_routine_reuses_it_and_runs_the_new_body_once_a_frame(bool sameFrame)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var behaviour = MakeHost();
        host.Tick();
        var first = behaviour.StartRoutine(Frames(log, "a", 5));
        // The five-step body starts in frame 1 and ends in frame 6. These six ticks reach frame 7,
        // so the routine is already over when StopRoutine is called on it, which must do no harm.
        if (!sameFrame) host.Frames(6);
        behaviour.StopRoutine(first);
        // RestartRoutine runs the new body to its first yield at once, so the first "b" entry
        // belongs to this frame.
        int frame = Time.FrameCount;
        var again = behaviour.RestartRoutine(first, Frames(log, "b", 3));
        Assert.Same(first, again);
        host.Frames(4);
        // Exactly one entry a frame: a routine listed twice in the runner would be advanced twice
        // in a frame and show here as repeated frame numbers.
        Assert.Equal(new[] { $"b@{frame}", $"b@{frame + 1}", $"b@{frame + 2}" }, log.Where(l => l[0] == 'b'));
        Assert.False(again.IsRunning);
        // Neither the stopped run nor the restarted one may leave an entry behind in the runner.
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Restarting_with_a_routine_still_running_starts_a_new_one_beside_it()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var behaviour = MakeHost();
        host.Tick();
        var running = behaviour.StartRoutine(Frames(log, "a", 3));
        // The routine passed in is still running, so reusing its object would cut its body short.
        // Both must reach their three entries.
        var other = behaviour.RestartRoutine(running, Frames(log, "b", 3));
        Assert.NotSame(running, other);
        host.Frames(3);
        Assert.Equal(3, log.Count(l => l[0] == 'a'));
        Assert.Equal(3, log.Count(l => l[0] == 'b'));
    }
}
