namespace Arcshot.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a transform and components. Made with
/// <c>new GameObject(name)</c> it joins the active scene (or, while a template is being built, no
/// scene at all: templates never run callbacks).
/// </summary>
public sealed class GameObject : EngineObject
{
    string name;
    internal readonly List<Component> components = new(4);
    internal readonly Transform transform;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;

    public GameObject(string name = "GameObject") : this(name, new Transform(), place: true) { }

    static long createdCount;

    /// <summary>
    /// How many game objects this process has made (templates, clones and new ones alike), so a frame
    /// measurement can tell the frames that built something from the steady ones.
    /// </summary>
    public static long CreatedCount => Interlocked.Read(ref createdCount);

    internal GameObject(string name, Transform transform, bool place)
    {
        Interlocked.Increment(ref createdCount);
        this.name = name;
        this.transform = transform;
        transform.owner = this;
        components.Add(transform);
        if (place && Engine.HasCurrent) Engine.Current.Lifecycle.PlaceNew(this);
    }

    /// <summary>Makes an object whose transform is of a special kind (a UI element's rect transform).</summary>
    public static GameObject CreateWith<TTransform>(string name) where TTransform : Transform, new() =>
        new(name, new TTransform(), place: true);

    public override string Name { get => name; set => name = value ?? ""; }

    public Transform Transform => transform;

    /// <summary>The scene the object lives in; none for a template or a detached object.</summary>
    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and living in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Engine.HasCurrent) Engine.Current.Lifecycle.RefreshActivation(this);
        else activeInHierarchy = false;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        var component = new T();
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.owner = this;
        components.Add(component);
        if (activeInHierarchy && component is Behaviour b && Engine.HasCurrent) Engine.Current.Lifecycle.Activate(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null) return;
        GetComponents(results);
        foreach (var child in transform.children) child.GameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void SetSceneRecursive(Scene? value)
    {
        scene = value;
        foreach (var child in transform.children) child.GameObject.SetSceneRecursive(value);
    }
}
