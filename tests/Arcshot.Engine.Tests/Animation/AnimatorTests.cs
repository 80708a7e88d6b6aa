/*
 * Exercises the animator: its states, triggers and bools, blends, clip events, copies and memory
 * use. Each test makes a HeadlessHost first, builds a character with Rig.Build, sets parameters
 * and then advances frames, since a parameter takes effect in a later tick and not in the call
 * that sets it. Results are read from the state's name, the bones' rotations and the EventProbe
 * that notes clip events. Frames last a sixtieth of a second unless a length is passed, so 30 of
 * them play half a second at normal time scale. A second class checks where animation falls within
 * a frame.
 */
using System.Numerics;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;

namespace Arcshot.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Hashed once and shared. The animator takes either such an id or the name itself, as other
    /// tests here do.
    /// </summary>
    static readonly int WaveId = Animator.StringToHash("Wave");
    static readonly int SitId = Animator.StringToHash("Sit");

    [Fact]
    public void Name_hashes_are_stable_and_tell_names_apart()
    {
        Assert.Equal(Animator.StringToHash("Shoot"), Animator.StringToHash("Shoot"));
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
        // The expected value is above int.MaxValue, so the constant needs unchecked to become the
        // negative int with the same 32 bits.
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a")); // FNV-1a of one character
        Assert.NotEqual(Animator.StringToHash("Dance"), Animator.StringToHash("Defeated"));
    }

    [Theory]
    // time played, expected spine yaw: a loop wraps, linear keys in between
    [InlineData(0.5f, 20f)]
    [InlineData(1.0f, 40f)]
    [InlineData(1.5f, 20f)]
    [InlineData(2.5f, 20f)]
    [InlineData(3.0f, 40f)]
    public void A_looping_clip_poses_its_bones_from_the_keys(float seconds, float yaw)
    {
        using var host = new HeadlessHost();
        var character = Rig.Build(Rig.IdleAndWave());
        // 2.5 s is 150 frames. The expected angles rise to 40 at 1 s and fall again over a
        // two-second loop, so 2.5 s gives the same 20 degrees as 0.5 s.
        host.Frames((int)MathF.Round(seconds * 60f));
        Assert.Equal(yaw, Rig.Yaw(character.Transform.Find(Rig.Spine)!), 2);
    }

    [Fact]
    public void A_trigger_plays_its_state_once_and_a_clip_that_does_not_loop_then_leads_back_by_its_exit_time()
    {
        using var host = new HeadlessHost();
        var character = Rig.Build(Rig.IdleAndWave());
        var animator = character.GetComponent<Animator>()!;
        var hips = character.Transform.Find("Hips")!;
        // The first tick enters the starting state, so the trigger below is taken from Idle.
        host.Tick();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger(WaveId);
        Assert.True(animator.IsTriggerSet(WaveId));
        host.Tick();
        Assert.Equal("Wave", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet(WaveId)); // used up by the transition
        // Together with the tick that took the trigger this makes 30 frames, or 0.5 s of the clip.
        host.Frames(29);
        Assert.Equal(0.75f, hips.LocalPosition.Y, 2); // position keys, halfway through
        Assert.Equal(50f, Rig.Roll(character.Transform.Find(Rig.Shoulder)!), 1);

        // Now 61 frames in all, one more than the clip's second, so the exit-time transition has
        // been taken.
        host.Frames(31);
        Assert.Equal("Idle", animator.CurrentStateName);
        // The shoulder has no curve in Idle: it goes back to its rest pose.
        Assert.Equal(0f, Rig.Roll(character.Transform.Find(Rig.Shoulder)!), 2);
    }

    [Fact]
    public void Bools_hold_a_state_while_true_from_any_state_and_release_it_when_false()
    {
        using var host = new HeadlessHost();
        var animator = Rig.Build(Rig.IdleAndWave()).GetComponent<Animator>()!;
        animator.SetBool(SitId, true);
        // Two seconds without a further call: unlike a trigger, the bool is not used up by the
        // transition it causes.
        host.Frames(120);
        Assert.Equal("Sit", animator.CurrentStateName);
        Assert.True(animator.GetBool(SitId));
        animator.SetTrigger(WaveId); // no way from Sit to Wave: it waits
        host.Frames(10);
        Assert.Equal("Sit", animator.CurrentStateName);
        animator.SetBool(SitId, false);
        // One transition is taken per tick. This one leads from Sit to Idle, and the waiting
        // trigger has to wait for the next.
        host.Tick();
        Assert.Equal("Idle", animator.CurrentStateName);
        host.Tick();
        Assert.Equal("Wave", animator.CurrentStateName); // the waiting trigger is taken from Idle
    }

    [Fact]
    public void A_transition_blends_the_two_poses_over_its_duration_of_game_time()
    {
        using var host = new HeadlessHost();
        var character = Rig.Build(Rig.IdleAndWave(blend: 0.5f));
        var animator = character.GetComponent<Animator>()!;
        var spine = character.Transform.Find(Rig.Spine)!;
        host.Tick(); // Idle at about 0 degrees
        // Each tick now advances game time by 1/120 s, which tells a blend on game time from one
        // on real time.
        host.Engine.Time.TimeScale = 0.5f;
        animator.SetTrigger(WaveId);
        host.Tick();
        Assert.True(animator.IsInTransition);
        host.Frames(29); // 0.25 s of game time: halfway, eased
        Assert.True(animator.IsInTransition);
        float yaw = Rig.Yaw(spine);
        // Idle's spine has turned by at most about 10 degrees and Wave's stands at -90, so an even
        // mix lies around -40 to -45. The range leaves room for where the blend exactly is.
        Assert.InRange(yaw, -60f, -30f);
        // 61 ticks since the trigger make about 0.508 s, just past the blend's 0.5 s.
        host.Frames(31); // 0.5 s of game time
        Assert.False(animator.IsInTransition);
        Assert.Equal(-90f, Rig.Yaw(spine), 1);
    }

    [Theory]
    // frame length, time scale: the event comes once, at the first frame at or past 0.5 s of clip time
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.3f, 1f)]      // frames that skip over the event
    [InlineData(1f / 60f, 0.05f)]
    [InlineData(1f / 60f, 0.5f)]
    public void A_clip_event_fires_once_at_its_time_on_game_time(float frame, float scale)
    {
        using var host = new HeadlessHost();
        var character = Rig.Build(Rig.IdleAndWave());
        var probe = character.GetComponent<EventProbe>()!;
        host.Engine.Time.TimeScale = scale;
        host.Tick(frame);
        // Taken after Idle is entered and before the trigger, so event times can be measured from
        // the start of the wave.
        double start = host.Engine.Time.TimeAsDouble;
        character.GetComponent<Animator>()!.SetTrigger(WaveId);

        float gameFrame = frame * scale;
        // Stops one frame short of the event. With 0.3 s frames, 0.5 / 0.3 rounds up to 2, so one
        // frame reaches 0.3 s with no event and the next reaches 0.6 s and fires it.
        host.Frames((int)MathF.Ceiling(0.5f / gameFrame) - 1, frame);
        Assert.Equal(0, probe.Count);
        host.Tick(frame);
        Assert.Equal(1, probe.Count);
        // The event may be late by up to one frame of game time but not early; the 1e-4 absorbs
        // rounding.
        Assert.InRange(probe.Times[0] - start, 0.5 - 1e-4, 0.5 + gameFrame + 1e-4);
        host.Frames((int)MathF.Ceiling(3f / gameFrame), frame); // to the end, back to Idle, and on
        Assert.Equal(1, probe.Count);
    }

    [Theory]
    [InlineData(0f)]    // on entering the state
    [InlineData(1f)]    // at the very end of a clip that does not loop
    public void Events_at_the_ends_of_a_clip_fire_once(float at)
    {
        using var host = new HeadlessHost();
        var character = Rig.Build(Rig.IdleAndWave(releaseAt: at));
        character.GetComponent<Animator>()!.SetTrigger(WaveId);
        // Over three seconds, enough to finish the one-second wave and return to Idle. An event
        // missed at either end would give 0, one fired again on leaving would give 2.
        host.Frames(200);
        Assert.Equal(1, character.GetComponent<EventProbe>()!.Count);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_every_time_round_even_in_long_frames()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Bounce", 0.25f, loop: true).SetRotation(Rig.Spine, 0f, Quaternion.Identity).AddEvent(0.1f, "Release");
        var c = new AnimatorController("Loop");
        c.AddState("Bounce", clip);
        var character = Rig.Build(c);
        // Twelve frames of a third of a second are 4 s, or 16 rounds of 0.25 s. A frame spans one
        // and a third rounds, so some frames have to fire the event twice.
        host.Frames(12, 1f / 3f); // 4 s in frames longer than the loop
        Assert.Equal(16, character.GetComponent<EventProbe>()!.Count);
    }

    [Fact]
    public void Unknown_parameters_and_events_nobody_takes_warn_once_unless_warnings_are_off()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        host.Engine.Log.MessageReceived += m => { if (m.Kind == Diagnostics.LogKind.Warning) warnings.Add(m.Text); };
        var clip = new AnimationClip("Clap", 1f).AddEvent(0f, "NoSuchMethod");
        var c = new AnimatorController("Warn").AddParameter("Go", AnimatorParameterKind.Trigger);
        c.AddState("Clap", clip);

        var noisy = Rig.Build(c).GetComponent<Animator>()!;
        noisy.SetBool("Go", true); // Go is a trigger
        noisy.SetTrigger("Missing");
        noisy.SetTrigger("Missing");
        var quiet = Rig.Build(c).GetComponent<Animator>()!;
        quiet.LogWarnings = false;
        quiet.SetTrigger("Missing");
        host.Frames(3);
        // Logged messages wait until they are delivered, so the list is complete only after this
        // call.
        host.Engine.Log.DeliverPending();

        // The three are the bool set on a trigger, the missing name (asked for twice, reported
        // once) and the event without a taker. The quiet animator adds none for the same mistakes.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("NoSuchMethod"));
        Assert.False(noisy.GetBool("Go"));
    }

    /// <summary>
    /// Two ways to be refused: a condition on a parameter that was never added, and one that wants
    /// a trigger to be unset.
    /// </summary>
    [Theory]
    [InlineData("Missing", ConditionMode.If, "does not have")]
    [InlineData("Go", ConditionMode.IfNot, "can only be asked to be set")]
    public void A_controller_whose_transitions_ask_for_what_it_lacks_is_refused(string parameter, ConditionMode mode, string message)
    {
        var c = new AnimatorController("Broken").AddParameter("Go", AnimatorParameterKind.Trigger);
        var a = c.AddState("A", new AnimationClip("A", 1f));
        var b = c.AddState("B", new AnimationClip("B", 1f));
        c.AddTransition(a, b).When(parameter, mode);
        Assert.Contains(message, Assert.Throws<InvalidOperationException>(c.Validate).Message);
        // A name can be used once per controller, even if the second parameter is of another kind.
        Assert.Throws<ArgumentException>(() => c.AddParameter("Go", AnimatorParameterKind.Bool));

        // An animator given it says so once in the log, not every frame, and stands still.
        using var host = new HeadlessHost();
        int errors = 0;
        host.Engine.Log.MessageReceived += m => { if (m.Kind == Diagnostics.LogKind.Exception) errors++; };
        var animator = Rig.Build(c).GetComponent<Animator>()!;
        host.Frames(10);
        host.Engine.Log.DeliverPending();
        Assert.Equal(1, errors);
        // No state was entered, so the refusal stops the animator before it poses anything.
        Assert.Null(animator.CurrentStateName);
    }

    [Fact]
    public void A_copy_of_a_character_plays_its_own_bones_with_its_own_parameters()
    {
        using var host = new HeadlessHost();
        host.Engine.Resources.RegisterTemplate("Prefab/Test", () => Rig.Build(Rig.IdleAndWave()));
        var template = host.Engine.Resources.LoadTemplate("Prefab/Test")!;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.GetComponent<Animator>()!.SetTrigger(WaveId);
        // Half a second: far enough for the wave's event, and Idle's spine should be near 20
        // degrees by then.
        host.Frames(30);

        Assert.Equal("Wave", a.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Idle", b.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(-90f, Rig.Yaw(a.Transform.Find(Rig.Spine)!), 1);
        Assert.InRange(Rig.Yaw(b.Transform.Find(Rig.Spine)!), 5f, 40f);
        // The copies' bones moved while the template's did not, so bones are not shared between
        // them.
        Assert.Equal(0f, Rig.Yaw(template.Transform.Find(Rig.Spine)!), 3); // the template stays still
        Assert.Equal(1, a.GetComponent<EventProbe>()!.Count);
        Assert.Equal(0, b.GetComponent<EventProbe>()!.Count);
        // The copy must find the hand in its own skeleton. A reference left over from the template
        // would fail here.
        Assert.Same(a.Transform.Find(Rig.Hand), a.GetComponent<Animator>()!.GetIKBone(AvatarIKGoal.RightHand, 2));
    }

    [Fact]
    public void A_disabled_or_deactivated_animator_stands_still()
    {
        using var host = new HeadlessHost();
        var character = Rig.Build(Rig.IdleAndWave());
        var spine = character.Transform.Find(Rig.Spine)!;
        host.Frames(10);
        character.GetComponent<Animator>()!.Enabled = false;
        // Ten frames into Idle the spine has already turned, so falling back to the rest pose
        // would show up as a difference as well as playing on.
        var pose = spine.LocalRotation;
        host.Frames(10);
        Assert.Equal(pose, spine.LocalRotation);
        character.GetComponent<Animator>()!.Enabled = true;
        character.SetActive(false);
        host.Frames(10);
        Assert.Equal(pose, spine.LocalRotation);
        // Enabled again but on an inactive object, the animator is no longer among those the
        // engine plays.
        Assert.Equal(0, host.Engine.Animation.Count);
    }

    [Fact]
    public void A_character_made_from_a_template_fires_its_first_event_without_garbage()
    {
        using var host = new HeadlessHost();
        var template = Rig.Build(Rig.IdleAndWave());
        // Copies of an inactive object start out inactive too, so each one is switched on after it
        // is made.
        template.SetActive(false);
        // A first character warms the engine's own paths: the wave, its blends and its event.
        var first = EngineObject.Instantiate(template);
        first.SetActive(true);
        host.Frames(2);
        first.GetComponent<Animator>()!.SetTrigger(WaveId);
        host.Frames(100);
        Assert.Equal(1, first.GetComponent<EventProbe>()!.Count);

        // A new character (a new battle's opponent) is made in a frame that makes objects; its first
        // wave comes later, in a frame that must make nothing.
        var second = EngineObject.Instantiate(template);
        second.SetActive(true);
        host.Frames(2);
        var animator = second.GetComponent<Animator>()!;
        // A list's first Add would allocate its array, and that would be counted against the
        // animator.
        second.GetComponent<EventProbe>()!.Times.Capacity = 4; // the probe's own note of the event makes nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetTrigger(WaveId);
        host.Frames(100);
        // Read before the assertions, so that nothing they allocate is included.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, second.GetComponent<EventProbe>()!.Count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Playing_animators_with_ik_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var animators = new List<Animator>();
        for (int i = 0; i < 4; i++)
        {
            var a = Rig.Build(Rig.IdleAndWave(blend: 0.2f)).GetComponent<Animator>()!;
            // The weights are set above zero with a blend time, so the measured frames include the
            // work of reaching for the target.
            a.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(0.3f, 1.4f, 0.3f));
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0.5f);
            a.IKWeightBlendTime = 0.25f;
            animators.Add(a);
        }
        // Warm up every path once: a wave with its event, the blends, a sit.
        foreach (var a in animators) a.SetTrigger(WaveId);
        host.Frames(100);
        foreach (var a in animators) a.SetBool(SitId, true);
        host.Frames(10);
        foreach (var a in animators) a.SetBool(SitId, false);
        host.Frames(10);

        // Each window: a wave with its event and both blends, then idle again.
        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            // The action is repeatable: 100 frames outlast the one-second wave and its blends, so
            // each run starts from Idle again.
            foreach (var a in animators) a.SetTrigger(WaveId);
            host.Frames(100);
        }));
        // One event came from the warm-up and one from each measured run, which shows that the
        // waves really played while memory was being counted.
        Assert.InRange(animators[0].GetComponent<EventProbe>()!.Count, 2, 4);
    }
}

/// <summary>
/// Pins the order of the phases inside one frame by letting each of them add a word to the same
/// list.
/// </summary>
public class AnimationFrameOrderTests
{
    /// <summary>
    /// Driven from outside through Stage: 0 does nothing, 1 schedules work for the next frame, and
    /// 2 records the frame being examined.
    /// </summary>
    sealed class Steps : Behaviour
    {
        public readonly List<string> Log = new();
        public int Stage;

        protected internal override void Update()
        {
            if (Stage == 1)
            {
                // Both wake in the next frame: the routine in its phase, the zero-length tween in the tweens'.
                StartRoutine(Routine());
                // The tween has no length, so it completes the first time tweens run after its
                // start.
                Arcshot.Engine.Tweening.Tween.To(() => 0f, _ => { }, 1f, 0f).OnComplete(() => Log.Add("tween"));
            }
            else if (Stage == 2)
            {
                Log.Add("update");
                GetComponent<Animator>()!.SetTrigger("Wave"); // taken in this very frame's animation phase
            }
        }

        System.Collections.IEnumerator Routine()
        {
            // Waits for one frame, so that the word is added in the frame under examination and
            // not in the one that started the routine.
            yield return null;
            Log.Add("routine");
        }

        protected internal override void LateUpdate()
        {
            if (Stage == 2) Log.Add("late");
        }
    }

    [Fact]
    public void Animation_plays_after_the_frame_callbacks_and_waiting_routines_and_before_the_tweens()
    {
        using var host = new HeadlessHost();
        // With its event at time 0 the wave fires on being entered, so the word marks the very
        // moment the animation phase takes the trigger.
        var character = Rig.Build(Rig.IdleAndWave(releaseAt: 0f));
        var steps = character.AddComponent<Steps>();
        character.GetComponent<EventProbe>()!.OnRelease = () => steps.Log.Add("event");
        // Brings the animator into Idle, from which the trigger can be taken.
        host.Tick();
        steps.Stage = 1;
        host.Tick();
        steps.Stage = 2;
        host.Tick();
        steps.Stage = 0;
        // Had the routine or the tween run already in the scheduling frame, its word would stand
        // before update.
        Assert.Equal(new[] { "update", "routine", "event", "tween", "late" }, steps.Log);
    }
}
