namespace Arcshot.Engine;

/// <summary>How a named scene is built: steps run over several frames while it loads.</summary>
public sealed class SceneDefinition
{
    internal readonly List<(string Label, Action<Scene> Build)> steps = new();

    internal SceneDefinition(string name) => Name = name;

    public string Name { get; }
    public int StepCount => steps.Count;

    /// <summary>Adds a building step. Objects made inside a step join the scene being built.</summary>
    public SceneDefinition Step(string label, Action<Scene> build)
    {
        steps.Add((label, build));
        return this;
    }
}

/// <summary>A scene load in progress: <see cref="Progress"/> is the fraction of its steps done.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string name, Scene scene, SceneDefinition definition, bool additive)
    {
        Additive = additive;
        SceneName = name;
        Scene = scene;
        Definition = definition;
    }

    internal SceneDefinition Definition { get; }
    /// <summary>Loaded beside the scenes there are, instead of replacing them.</summary>
    public bool Additive { get; }
    internal int stepsDone;

    public string SceneName { get; }
    public Scene Scene { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Raised once, in the frame the new scene became active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// The loaded scenes. Loading a scene by name builds it over a few frames, then replaces every
/// loaded scene except the one of objects kept across scene changes.
/// </summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    readonly Engine engine;
    readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly Queue<SceneLoadOperation> pending = new();
    SceneLoadOperation? loading;

    internal SceneSystem(Engine engine)
    {
        this.engine = engine;
        ActiveScene = NewScene("Untitled");
        ActiveScene.IsLoaded = true;
        loaded.Add(ActiveScene);
        Persistent = NewScene(PersistentSceneName);
        Persistent.IsLoaded = true;
    }

    /// <summary>Where new objects go.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes, the persistent one last.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in loaded) yield return s;
            yield return Persistent;
        }
    }

    internal int LoadedCount => loaded.Count + 1;
    internal Scene LoadedAt(int i) => i < loaded.Count ? loaded[i] : Persistent;

    /// <summary>Builds new physics worlds for scenes; set by the physics layer.</summary>
    public Func<Scene, object>? PhysicsWorldFactory { get; set; }

    public bool IsLoading => loading is not null || pending.Count > 0;

    /// <summary>Raised when a loaded scene became active (or, additive, joined the loaded ones).</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Declares how a scene is built; returns the definition to add steps to.</summary>
    public SceneDefinition Define(string name)
    {
        var def = new SceneDefinition(name);
        definitions[name] = def;
        return def;
    }

    public bool IsDefined(string name) => definitions.ContainsKey(name);

    Scene NewScene(string name)
    {
        var scene = new Scene(name);
        if (PhysicsWorldFactory is { } factory) scene.PhysicsWorld = factory(scene);
        return scene;
    }

    /// <summary>
    /// Starts loading a scene in place of the loaded ones (or beside them when additive); it becomes
    /// active (or, additive, joins the loaded scenes) in a later frame.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool additive = false)
    {
        if (!definitions.TryGetValue(name, out var def))
            throw new ArgumentException($"no scene is defined under the name '{name}'", nameof(name));
        var op = new SceneLoadOperation(name, NewScene(name), def, additive);
        pending.Enqueue(op);
        return op;
    }

    /// <summary>Builds and activates a scene at once.</summary>
    public Scene LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        while (!op.IsDone) Step(int.MaxValue);
        return op.Scene;
    }

    /// <summary>An extra empty scene with its own physics world, loaded beside the others.</summary>
    public Scene CreateScene(string name)
    {
        var scene = NewScene(name);
        scene.IsLoaded = true;
        loaded.Add(scene);
        return scene;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in LoadedScenes)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Moves a root object (with its children) into another scene.</summary>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, true);
        if (go.Scene == scene) return;
        go.Scene?.roots.Remove(go);
        scene.roots.Add(go);
        go.SetSceneRecursive(scene);
        engine.Lifecycle.RefreshActivation(go);
        engine.SystemsObjectMoved(go);
    }

    /// <summary>Keeps an object (its root) alive across scene changes.</summary>
    public void KeepAcrossScenes(GameObject go) => MoveGameObjectToScene(go.Transform.Root.GameObject, Persistent);

    /// <summary>Unloads a scene made with <see cref="CreateScene"/>: its objects are destroyed now.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == Persistent || scene == ActiveScene) throw new InvalidOperationException($"scene '{scene.Name}' cannot be unloaded");
        if (!loaded.Remove(scene)) return;
        engine.Lifecycle.DestroyScene(scene);
        scene.IsLoaded = false;
        ReleasePhysics(scene);
    }

    /// <summary>Releases the physics world of a scene whose objects have been destroyed.</summary>
    internal static void ReleasePhysics(Scene scene)
    {
        if (scene.PhysicsWorld is IDisposable world) world.Dispose();
    }

    /// <summary>Advances loading by up to <paramref name="steps"/> building steps; activates a scene whose steps are all done.</summary>
    internal void Step(int steps)
    {
        if (loading is null)
        {
            if (pending.Count == 0) return;
            loading = pending.Dequeue();
        }
        var op = loading;
        var def = op.Definition;
        if (op.stepsDone < def.steps.Count)
        {
            for (int budget = steps; budget > 0 && op.stepsDone < def.steps.Count; budget--)
            {
                var (label, build) = def.steps[op.stepsDone];
                var previous = engine.Lifecycle.placementScene;
                engine.Lifecycle.placementScene = op.Scene;
                try { build(op.Scene); }
                catch (Exception e) { engine.Log.Exception(e, $"scene '{op.SceneName}', step '{label}'"); }
                finally { engine.Lifecycle.placementScene = previous; }
                op.stepsDone++;
            }
            // The last tenth is the activation itself, so a bar never sits full before the scene shows.
            op.Progress = 0.9f * op.stepsDone / def.steps.Count;
            return;
        }
        Activate(op);
        loading = null;
    }

    void Activate(SceneLoadOperation op)
    {
        var scene = op.Scene;
        if (!op.Additive)
        {
            foreach (var old in loaded.ToArray())
            {
                engine.Lifecycle.DestroyScene(old);
                old.IsLoaded = false;
                ReleasePhysics(old);
            }
            loaded.Clear();
            ActiveScene = scene;
        }
        loaded.Add(scene);
        scene.IsLoaded = true;
        // Creation of every object first (first activations come later, in the next frame).
        foreach (var root in scene.roots.ToArray()) engine.Lifecycle.RefreshActivation(root);
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(scene);
        op.RaiseCompleted();
    }
}

/// <summary>The running game's scenes, reached statically.</summary>
public static class SceneManager
{
    static SceneSystem S => Engine.Current.Scenes;

    public static Scene ActiveScene => S.ActiveScene;
    public static SceneLoadOperation LoadSceneAsync(string name, bool additive = false) => S.LoadSceneAsync(name, additive);
    public static Scene LoadScene(string name) => S.LoadScene(name);
    public static Scene CreateScene(string name) => S.CreateScene(name);
    public static void MoveGameObjectToScene(GameObject go, Scene scene) => S.MoveGameObjectToScene(go, scene);
    public static void KeepAcrossScenes(GameObject go) => S.KeepAcrossScenes(go);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
}
