/*
 * Carries behaviours from first activation to destruction and decides when each callback runs.
 * RefreshActivation recomputes an object's cached active state and hands changes to Activate or
 * Deactivate; a first activation registers the behaviour for per-frame calls, and its first
 * enabling queues Start. RunStarts has to come before the update runs, which skip whatever has not
 * started. Destruction waits in a queue for ProcessDestroyQueue or happens at once through
 * DestroyNow, and destroyed entries leave the per-frame lists in Compact. The awoken,
 * enabledCalled and started flags are set before their callbacks, so re-entrant calls do not
 * repeat them.
 */
using System.Numerics;
using System.Reflection;
using System.Collections.Concurrent;

namespace Arcshot.Engine;

/// <summary>
/// Runs the life of objects: creation on activation, enable/disable, queued first activations, the
/// per-frame callbacks in creation order, and destruction at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    [Flags]
    enum Callbacks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Focus = 8 }

    /// <summary>
    /// Reflection results per type, static so that they are shared by every Lifecycle instance; a
    /// type's overrides cannot change while it is loaded.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Callbacks> overrides = new();

    readonly Engine engine;
    /// <summary>
    /// Behaviours join at their first activation and stay while disabled; RunList filters them by
    /// flags, so toggling a behaviour never changes its place.
    /// </summary>
    readonly List<Behaviour> updateList = new(256);
    readonly List<Behaviour> fixedList = new(64);
    readonly List<Behaviour> lateList = new(64);
    readonly List<Behaviour> focusList = new(32);
    readonly List<Behaviour> startQueue = new(64);
    readonly List<EngineObject> destroyQueue = new(64);
    long creationCounter;
    bool needsCompaction;

    /// <summary>
    /// A depth and not a flag, so that a builder which runs another builder is still building when
    /// the inner one returns.
    /// </summary>
    internal int templateBuildDepth;
    /// <summary>
    /// When set, new root objects go here instead of the active scene; SceneSystem sets it around
    /// each building step and restores the previous value.
    /// </summary>
    internal Scene? placementScene;

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>True while a template builder runs: new objects then join no scene.</summary>
    public bool BuildingTemplate => templateBuildDepth > 0;

    internal void PlaceNew(GameObject go)
    {
        if (templateBuildDepth > 0) return;
        var scene = placementScene ?? engine.Scenes.ActiveScene;
        scene.roots.Add(go);
        go.scene = scene;
        // Set directly, without callbacks. In a scene that is still loading this gives false, so
        // the later RefreshActivation sees a change and activates the object.
        go.activeInHierarchy = go.activeSelf && scene.IsLoaded;
    }

    /// <summary>
    /// Reads the parent's cached state instead of walking up, so a parent must be refreshed before
    /// its children. An object with neither parent nor scene, such as a template, counts as
    /// inactive.
    /// </summary>
    static bool ComputeActive(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return false;
        var parent = go.transform.parent;
        if (parent is not null) return parent.GameObject.activeInHierarchy;
        return go.scene is { IsLoaded: true };
    }

    /// <summary>Brings an object's (and its children's) active state and callbacks up to date.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool now = ComputeActive(go);
        // An unchanged state ends the walk here: the children depend on this object only through
        // that state.
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        var components = go.components;
        if (now)
        {
            // The state is tested again on each pass because a callback may deactivate this
            // object, and the remaining components must then not be enabled.
            for (int i = 0; i < components.Count && go.activeInHierarchy; i++)
                if (components[i] is Behaviour b) Activate(b);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) Deactivate(b);
            // Routines stop after the disable callbacks, so any that OnDisable starts on this
            // object are covered too.
            engine.Routines.StopAllOn(go);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].GameObject);
    }

    /// <summary>
    /// Awake runs once, even for a behaviour that is itself disabled; OnEnable runs only if it is
    /// enabled and has not had the call since its last OnDisable.
    /// </summary>
    internal void Activate(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            b.creationOrder = ++creationCounter;
            // Registering before Awake keeps the lists in creationOrder: a behaviour first
            // activated from inside this Awake gets a higher number and a later place.
            Register(b);
            Invoke(b, Phase.Awake);
        }
        // Awake may have deactivated the object or asked for its destruction, so both are checked
        // again before enabling.
        if (!b.GameObject.activeInHierarchy || b.destroyPending) return;
        if (b.Enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            Invoke(b, Phase.Enable);
            // startQueued prevents a second entry when a behaviour is disabled and enabled again
            // before RunStarts gets to it.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                startQueue.Add(b);
            }
        }
    }

    /// <summary>
    /// Does nothing unless OnEnable was called, which keeps enable and disable calls strictly
    /// paired.
    /// </summary>
    void Deactivate(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Invoke(b, Phase.Disable);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.activeInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    void Register(Behaviour b)
    {
        var flags = overrides.GetOrAdd(b.GetType(), FindOverrides);
        if ((flags & Callbacks.Update) != 0) updateList.Add(b);
        if ((flags & Callbacks.FixedUpdate) != 0) fixedList.Add(b);
        if ((flags & Callbacks.LateUpdate) != 0) lateList.Add(b);
        if ((flags & Callbacks.Focus) != 0) focusList.Add(b);
    }

    static Callbacks FindOverrides(Type type)
    {
        var result = Callbacks.None;
        if (Overrides(type, nameof(Behaviour.Update))) result |= Callbacks.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) result |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) result |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnApplicationFocus))) result |= Callbacks.Focus;
        return result;
    }

    /// <summary>
    /// Walks from the type up to, but not including, Behaviour, looking at each class's own
    /// declarations. If B derives from A and only A declares Update, the pass for B finds nothing,
    /// the pass for A does, and B counts as overriding.
    /// </summary>
    static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            if (t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is not null)
                return true;
        return false;
    }

    internal enum Phase { Awake, Enable, Start, Update, FixedUpdate, LateUpdate, Disable, Destroy, FocusGained, FocusLost }

    /// <summary>
    /// An exception from a callback is logged and goes no further, so the other behaviours still
    /// run. The caller has already set its flag, so a failed Awake or Start is not tried again.
    /// </summary>
    void Invoke(Behaviour b, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: b.Awake(); break;
                case Phase.Enable: b.OnEnable(); break;
                case Phase.Start: b.Start(); break;
                case Phase.Update: b.Update(); break;
                case Phase.FixedUpdate: b.FixedUpdate(); break;
                case Phase.LateUpdate: b.LateUpdate(); break;
                case Phase.Disable: b.OnDisable(); break;
                case Phase.Destroy: b.OnDestroy(); break;
                case Phase.FocusGained: b.OnApplicationFocus(true); break;
                case Phase.FocusLost: b.OnApplicationFocus(false); break;
            }
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, b);
        }
    }

    internal void RunStarts()
    {
        // Count is read on each pass, so a behaviour queued by another's Start is started in this
        // same run.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared even if the entry is skipped below; otherwise a behaviour disabled at this
            // moment could never be queued again when it is next enabled.
            b.startQueued = false;
            if (b.started || b.IsBeingDestroyed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            Invoke(b, Phase.Start);
        }
        startQueue.Clear();
    }

    internal void RunUpdate() => RunList(updateList, Phase.Update);
    internal void RunFixedUpdate() => RunList(fixedList, Phase.FixedUpdate);
    internal void RunLateUpdate() => RunList(lateList, Phase.LateUpdate);

    void RunList(List<Behaviour> list, Phase phase)
    {
        // The count is fixed up front, so behaviours registered by a callback wait for the next
        // run.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.started && b.enabledCalled && !b.destroyed) Invoke(b, phase);
        }
    }

    internal void DeliverFocus(bool hasFocus)
    {
        var phase = hasFocus ? Phase.FocusGained : Phase.FocusLost;
        int count = focusList.Count;
        for (int i = 0; i < count; i++)
        {
            var b = focusList[i];
            // Unlike RunList this does not ask for started, so focus changes reach enabled
            // behaviours whose Start is still waiting.
            if (b.enabledCalled && !b.destroyed) Invoke(b, phase);
        }
    }

    /// <summary>
    /// Only marks and queues; callbacks and detaching wait for DestroyNow. Asking twice queues the
    /// object twice, but the second DestroyNow returns at once.
    /// </summary>
    internal void RequestDestroy(EngineObject obj)
    {
        obj.destroyPending = true;
        if (obj is GameObject go) MarkPending(go);
        destroyQueue.Add(obj);
    }

    static void MarkPending(GameObject go)
    {
        foreach (var c in go.components) c.destroyPending = true;
        foreach (var child in go.transform.children) { child.GameObject.destroyPending = true; MarkPending(child.GameObject); }
    }

    /// <summary>End of the frame: destruction asked for during the frame takes effect.</summary>
    internal void ProcessDestroyQueue()
    {
        // Count is read on each pass, so destruction requested from an OnDisable or OnDestroy here
        // is carried out in the same call.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (needsCompaction) Compact();
    }

    /// <summary>
    /// For a game object the order matters: the whole tree gets OnDisable, then OnDestroy, and only
    /// then is it detached and marked destroyed, so callbacks still find the hierarchy in place.
    /// </summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        // Set here too because direct callers skip RequestDestroy; it stops Activate from enabling
        // the behaviour again during its own teardown.
        obj.destroyPending = true;
        switch (obj)
        {
            case GameObject go:
                if (go.activeInHierarchy) DisableTree(go);
                DestroyCallbacks(go);
                var parent = go.transform.parent;
                if (parent is not null) parent.children.Remove(go.transform);
                else go.scene?.roots.Remove(go);
                go.transform.parent = null;
                MarkDestroyed(go);
                break;
            case Transform t:
                // A transform cannot go alone: destroying it destroys its whole game object.
                DestroyNow(t.GameObject);
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    Deactivate(b);
                    engine.Routines.StopAll(b);
                    // A behaviour that never had Awake gets no OnDestroy either.
                    if (b.awoken) Invoke(b, Phase.Destroy);
                }
                c.owner?.components.Remove(c);
                c.destroyed = true;
                needsCompaction = true;
                break;
        }
    }

    void DisableTree(GameObject go)
    {
        // Cleared before the callbacks, so OnDisable already sees the object as inactive and
        // OnEnabledChanged ignores it.
        go.activeInHierarchy = false;
        foreach (var c in go.components)
            if (c is Behaviour b) Deactivate(b);
        engine.Routines.StopAllOn(go);
        foreach (var child in go.transform.children)
            if (child.GameObject.activeInHierarchy) DisableTree(child.GameObject);
    }

    void DestroyCallbacks(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour { awoken: true } b) Invoke(b, Phase.Destroy);
        for (int i = 0; i < go.transform.children.Count; i++) DestroyCallbacks(go.transform.children[i].GameObject);
    }

    void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        go.activeInHierarchy = false;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.children) MarkDestroyed(child.GameObject);
        needsCompaction = true;
    }

    /// <summary>
    /// RemoveAll keeps the order of the remaining entries, so callbacks stay in creation order.
    /// </summary>
    void Compact()
    {
        updateList.RemoveAll(static b => b.destroyed);
        fixedList.RemoveAll(static b => b.destroyed);
        lateList.RemoveAll(static b => b.destroyed);
        focusList.RemoveAll(static b => b.destroyed);
        needsCompaction = false;
    }

    /// <summary>
    /// Copies the whole object tree, even when given a component, then attaches it, sets its pose
    /// and activates it last, so Awake and OnEnable see the final parent and position.
    /// </summary>
    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException($"cannot copy destroyed object '{original.Name}'");
        var source = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot copy a {original.GetType().Name}"),
        };
        var context = new CloneContext();
        var copy = Cloner.CloneTree(source, context);

        if (parent is not null)
        {
            copy.transform.parent = parent;
            parent.children.Add(copy.transform);
            copy.SetSceneRecursive(parent.GameObject.scene);
            copy.transform.OnParentChanged();
            // Gives the copy the source's world position and rotation; scale is not adjusted for
            // the new parent.
            if (worldPositionStays)
            {
                var pos = source.transform.Position;
                var rot = source.transform.Rotation;
                copy.transform.Position = pos;
                copy.transform.Rotation = rot;
            }
        }
        else if (templateBuildDepth == 0)
        {
            var scene = placementScene ?? engine.Scenes.ActiveScene;
            scene.roots.Add(copy);
            copy.SetSceneRecursive(scene);
        }

        // An explicit position or rotation is in world space and wins over what was set above.
        if (position is { } p) copy.transform.Position = p;
        if (rotation is { } r) copy.transform.Rotation = r;

        // A copy made without a parent inside a template builder has no scene, so it runs no
        // callbacks.
        if (copy.scene is not null) RefreshActivation(copy);
        // For a component, the map leads from the original to its counterpart in the copied tree.
        return original is GameObject ? (T)(EngineObject)copy : (T)context.map[original];
    }

    /// <summary>Runs a template builder: what it makes joins no scene and runs no callbacks.</summary>
    internal GameObject BuildTemplate(Func<GameObject> builder)
    {
        templateBuildDepth++;
        try { return builder(); }
        finally { templateBuildDepth--; }
    }

    /// <summary>Quitting: every live object's destruction callbacks run.</summary>
    internal void DestroyScene(Scene scene)
    {
        // Iterates over a copy because DestroyNow removes each root from scene.roots.
        foreach (var root in scene.roots.ToArray()) DestroyNow(root);
        if (needsCompaction) Compact();
    }

    internal int PendingStarts => startQueue.Count;
}
