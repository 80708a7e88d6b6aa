/*
 * Checks how EngineObject.Instantiate copies an object tree and how code-built templates are
 * loaded and cloned. Holder gathers the kinds of state a copy has to deal with: references,
 * collections, plain values, delegates and fields marked NonSerialized. Build fills one Holder
 * whose references point both at its own child and at an unrelated object, and the first two tests
 * clone it and compare both sides. The later tests cover templates, which live outside any scene
 * until cloned, and copies made while inactive. A HeadlessHost is made first in each test, because
 * objects and the static calls need a running engine.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Objects;

public class CloneTests
{
    public sealed class Holder : Behaviour
    {
        public Transform? Target;            // inside or outside the tree
        public List<Transform> Many = new();
        public Transform[] Array = System.Array.Empty<Transform>();
        public List<int> Numbers = new();
        public string Label = "";
        public event Action? Fired;
        public Action? Handler;
        [NonSerialized] public int RuntimeCounter;
        [NonSerialized] public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
        public void Fire() => Fired?.Invoke();
        public void Count() => RuntimeCounter++;
        /// <summary>
        /// An event without subscribers is null, so the fallback turns that case into 0.
        /// </summary>
        public int SubscriberCount => Fired?.GetInvocationList().Length ?? 0;
    }

    static (GameObject root, Holder holder, Transform child, Transform outside) Build()
    {
        var outside = new GameObject("outside").Transform;
        var root = new GameObject("root");
        var child = new GameObject("child").Transform;
        child.SetParent(root.Transform, false);
        child.LocalPosition = new Vector3(1, 2, 3);
        var holder = root.AddComponent<Holder>();
        holder.Target = child;
        holder.Many = new List<Transform> { child, outside };
        holder.Array = new[] { outside, child };
        holder.Numbers = new List<int> { 1, 2 };
        holder.Label = "x";
        // Both delegates are bound to this very holder, so a clone that merely copied them would
        // raise the source's counter instead of its own.
        holder.Handler = holder.Count;
        holder.Fired += holder.Count;
        // A value other than the default, so a copy that reads 0 shows the field was skipped, and
        // a later 7 on the source shows its handlers did not run.
        holder.RuntimeCounter = 7;
        return (root, holder, child, outside);
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copy_and_outside_ones_are_kept()
    {
        using var host = new HeadlessHost();
        var (root, holder, child, outside) = Build();
        // Cloning by component copies the whole object with its children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(holder);

        Assert.NotSame(holder, copy);
        var copyChild = copy.Transform.GetChild(0);
        Assert.Equal("child", copyChild.Name);
        Assert.Same(copyChild, copy.Target);
        Assert.Equal(new[] { copyChild, outside }, copy.Many);
        Assert.Equal(new[] { outside, copyChild }, copy.Array);
        Assert.NotSame(holder.Many, copy.Many);
        // Changing the copy's list and then reading the source's shows that the two do not share
        // storage.
        copy.Numbers.Add(3);
        Assert.Equal(new[] { 1, 2 }, holder.Numbers);
        Assert.Equal("x", copy.Label);
        Assert.Equal(0, copy.RuntimeCounter);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
        Assert.Equal(1, copy.AwakeCount); // created inside instantiate

        // Handlers on objects of the tree now run on the copy.
        copy.Fire();
        copy.Handler!();
        Assert.Equal(2, copy.RuntimeCounter);
        Assert.Equal(7, holder.RuntimeCounter);
    }

    [Fact]
    public void Handlers_of_outside_listeners_are_not_carried_over()
    {
        using var host = new HeadlessHost();
        var (_, holder, _, _) = Build();
        var listener = new GameObject("listener").AddComponent<Holder>();
        holder.Fired += listener.Count;
        var copy = EngineObject.Instantiate(holder);
        // The source has two subscribers here, its own Count and the listener's. Only the one
        // whose target lies in the cloned tree comes along, leaving 1.
        Assert.Equal(1, copy.SubscriberCount);
        copy.Fire();
        Assert.Equal(0, listener.RuntimeCounter);
    }

    [Fact]
    public void Templates_build_once_run_no_callbacks_and_clone_into_the_active_scene()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Engine.Resources.RegisterTemplate("Prefab/Thing", () =>
        {
            builds++;
            var go = new GameObject("Thing");
            go.AddComponent<Holder>();
            return go;
        });
        var template = host.Engine.Resources.LoadTemplate("Prefab/Thing")!;
        // A template belongs to no scene and its behaviours have not been awakened, so loading it
        // has no effect on the running game.
        Assert.Null(template.Scene);
        Assert.Equal(0, template.GetComponent<Holder>()!.AwakeCount);

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template, new Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        // Two clones still leave one build: instantiating copies the finished template and does
        // not call the builder again.
        Assert.Equal(1, builds);
        Assert.Same(host.Engine.Scenes.ActiveScene, a.Scene);
        Assert.Equal(1, a.GetComponent<Holder>()!.AwakeCount);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
        Assert.Null(host.Engine.Resources.LoadTemplate("Prefab/Missing"));
    }

    [Fact]
    public void Async_template_load_is_done_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.Engine.Resources.RegisterTemplate("Prefab/Popup/X", () => new GameObject("X"));
        var request = Resources.LoadAsync("Prefab/Popup/X");
        Assert.False(request.IsDone);
        Assert.Null(request.Asset);
        // The request stays empty until a frame runs, even though the template comes from a local
        // builder, so callers must not read Asset straight after the call.
        host.Tick();
        Assert.True(request.IsDone);
        Assert.Equal("X", request.Asset!.Name);
    }

    [Fact]
    public void An_inactive_copy_waits_for_activation_to_be_created()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s");
        var h = source.AddComponent<Holder>();
        // Switching the source off before cloning makes the copy inactive too, which puts off its
        // Awake until SetActive(true).
        source.SetActive(false);
        var copy = EngineObject.Instantiate(h);
        Assert.Equal(0, copy.AwakeCount);
        copy.GameObject.SetActive(true);
        Assert.Equal(1, copy.AwakeCount);
    }
}
