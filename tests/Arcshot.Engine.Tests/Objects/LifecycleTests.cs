/*
 * Pins down when behaviours receive their callbacks, from creation through frames to deactivation,
 * destruction and quitting. The tests attach a Recorder to a game object, drive a HeadlessHost
 * frame by frame and compare the shared journal with an exact sequence. Since the comparisons
 * cover order as well as content, swapping two engine phases breaks them. Many tests clear the
 * journal after a warm-up frame, so that only the callbacks under study remain.
 */
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// Makes an object that is already switched off, so a Recorder can get its tag, journal and
    /// hooks before Awake and OnEnable run. Those follow inside the later SetActive(true), which is
    /// how the tests can record them.
    /// </summary>
    static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void Frame_runs_callbacks_in_documented_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = Inactive("a");
        Recorder.On(go, "a", log).RecordFixed = true;
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.Enable" }, log);

        log.Clear();
        host.Tick(0.02f); // exactly one fixed step; the first frame does not run fixed callbacks before Start
        Assert.Equal(new[] { "a.Start", "a.Update", "a.Late" }, log);

        log.Clear();
        host.Tick(0.02f);
        // From the second frame on the behaviour has started, so the fixed step is delivered,
        // ahead of Update, and Start does not come again.
        Assert.Equal(new[] { "a.Fixed", "a.Update", "a.Late" }, log);
    }

    [Fact]
    public void Creation_runs_inside_instantiate_for_active_objects_and_waits_for_inactive_ones()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = Inactive("t");
        var r = Recorder.On(template, "t", log);
        Assert.Empty(log); // inactive: nothing yet

        template.SetActive(true);
        Assert.Equal(new[] { "t.Awake", "t.Enable" }, log);

        log.Clear();
        var sleeping = Inactive("s");
        var child = new GameObject("child");
        // The child's own flag is still on, but its parent is off, so adding a behaviour to it
        // must not create anything yet.
        child.Transform.SetParent(sleeping.Transform);
        Recorder.On(child, "c", log);
        Assert.Empty(log);
        sleeping.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.Enable" }, log);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Objects_update_in_creation_order_and_new_objects_wait_for_their_start()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var second = Inactive("b");
        var first = Inactive("a");
        Recorder.On(first, "a", log).OnUpdate = r =>
        {
            // Limits the hook to a single spawn. This is the second tick, so the new object is
            // made in the middle of that frame's updates and its Start falls in the third, which
            // is the one recorded.
            if (Time.FrameCount != 2) return;
            Recorder.On(new GameObject("late"), "n", log);
        };
        Recorder.On(second, "b", log);
        first.SetActive(true);  // created first, although made second
        second.SetActive(true);
        host.Tick();
        host.Tick();
        log.Clear();
        host.Tick();
        // Pending starts come before the updates, and all updates come before the first late
        // update. The newcomer goes last within each phase, as it was created last.
        Assert.Equal(new[] { "n.Start", "a.Update", "b.Update", "n.Update", "a.Late", "b.Late", "n.Late" }, log);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_object_counts_as_child_until_then()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Recorder.On(child, "c", log);
        host.Tick();

        // Destroy only marks the object here; it stays alive and parented, which is why code that
        // counts children in the same frame still sees it.
        EngineObject.Destroy(child);
        Assert.True(child.IsAlive);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(child.IsBeingDestroyed);

        log.Clear();
        host.Tick();
        // The marked object still gets a full frame of callbacks, and the teardown follows after
        // its late update.
        Assert.Equal(new[] { "c.Update", "c.Late", "c.Disable", "c.Destroy" }, log);
        Assert.False(child.IsAlive);
        Assert.False(child.Alive());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(child.GetComponent<Recorder>().Alive());
    }

    [Fact]
    public void Object_destroyed_during_its_creation_never_starts()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = Inactive("x");
        // The hook runs inside Awake, before the behaviour has been enabled.
        Recorder.On(go, "x", log).OnAwake = r => EngineObject.Destroy(r.GameObject);
        go.SetActive(true);
        host.Frames(2);
        // No Enable was delivered, so no Disable is owed either; Destroy still comes, because
        // Awake did run.
        Assert.Equal(new[] { "x.Awake", "x.Destroy" }, log);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_does_not_create_again()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Recorder.On(child, "c", log);
        host.Tick();
        log.Clear();

        parent.SetActive(false);
        // ActiveInHierarchy depends on the ancestors while ActiveSelf holds only the object's own
        // flag. Keeping the two apart lets the child come back by itself when the parent is
        // switched on.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Tick();
        parent.SetActive(true);
        host.Tick();
        // The tick spent inactive leaves no trace, and coming back brings neither a second Awake
        // nor a second Start.
        Assert.Equal(new[] { "c.Disable", "c.Enable", "c.Update", "c.Late" }, log);
    }

    [Fact]
    public void Disabled_behaviour_is_created_but_starts_only_once_enabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = Inactive("x");
        var r = Recorder.On(go, "x", log);
        // Must be set before activation, or the behaviour would be enabled along with its object.
        r.Enabled = false;
        go.SetActive(true);
        host.Frames(2);
        // Awake depends on the object being active, not on the behaviour being enabled; OnEnable
        // and Start wait for both.
        Assert.Equal(new[] { "x.Awake" }, log);
        r.Enabled = true;
        host.Tick();
        Assert.Equal(new[] { "x.Awake", "x.Enable", "x.Start", "x.Update", "x.Late" }, log);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var messages = new List<Diagnostics.LogMessage>();
        host.Engine.Log.MessageReceived += messages.Add;
        var bad = Inactive("bad");
        // The hook throws out of Update itself, so the engine has to catch it: Frames must return
        // normally and the text must arrive as a log message of kind Exception.
        Recorder.On(bad, "bad", log).OnUpdate = _ => throw new InvalidOperationException("boom");
        Recorder.On(Inactive("good"), "good", log).GameObject.SetActive(true);
        bad.SetActive(true);
        host.Frames(2);
        Assert.Contains("good.Update", log);
        Assert.Contains(messages, m => m.Kind == Diagnostics.LogKind.Exception && m.Text.Contains("boom"));
    }

    [Fact]
    public void Quit_delivers_focus_loss_then_destruction_to_every_live_object()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var kept = new GameObject("kept");
        Recorder.On(kept, "k", log);
        // A kept object outlives scene changes, so it has to be torn down separately at quit.
        host.Engine.Scenes.KeepAcrossScenes(kept);
        Recorder.On(new GameObject("s"), "s", log);
        host.Tick();
        log.Clear();

        // Quit is only a request at this point; the next tick plays its frame to the end before
        // the engine shuts down.
        Platform.Application.Quit();
        host.Tick();
        Assert.True(host.Engine.HasQuit);
        // The first six entries are the last ordinary frame plus the loss of focus, in creation
        // order. The rest is the teardown, where the scene's object goes before the kept one
        // although it was created later.
        Assert.Equal(new[] { "k.Update", "s.Update", "k.Late", "s.Late", "k.Blur", "s.Blur" }, log.Take(6));
        Assert.Equal(new[] { "s.Disable", "s.Destroy", "k.Disable", "k.Destroy" }, log.Skip(6));
    }

    [Fact]
    public void Focus_changes_are_delivered_once_each_in_the_focus_phase()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.On(new GameObject("a"), "a", log);
        host.Tick();
        log.Clear();
        host.Engine.SetFocus(false);
        // Repeating the same value is not a change, so the journal must show one Blur, not two.
        host.Engine.SetFocus(false);
        host.Tick();
        host.Engine.SetFocus(true);
        host.Tick();
        // Focus callbacks are held until the tick and come after the late update, not from inside
        // SetFocus.
        Assert.Equal(new[] { "a.Update", "a.Late", "a.Blur", "a.Update", "a.Late", "a.Focus" }, log);
    }

    [Fact]
    public void Find_object_of_type_sees_only_active_objects_of_loaded_scenes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Same(r, host.Engine.FindObjectOfType<Recorder>());
        // Switching the object off hides its behaviour from the search although both still exist.
        go.SetActive(false);
        Assert.Null(host.Engine.FindObjectOfType<Recorder>());
    }
}
