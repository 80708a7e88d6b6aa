namespace Arcshot.Engine;

/// <summary>A loaded set of root objects with its own physics-world slot.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while the scene's objects take part in the game (after its load completed, until unloaded).</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public int RootCount => roots.Count;

    /// <summary>
    /// The scene's physics world, made by the engine's physics factory when the scene is created;
    /// none when no physics is installed.
    /// </summary>
    public object? PhysicsWorld { get; internal set; }

    public T? GetPhysicsWorld<T>() where T : class => PhysicsWorld as T;

    public override string ToString() => $"Scene({Name})";
}
