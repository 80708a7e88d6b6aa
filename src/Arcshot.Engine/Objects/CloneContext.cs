namespace Arcshot.Engine;

/// <summary>What a clone knows of its source tree: maps an original object to its copy.</summary>
public sealed class CloneContext
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object inside the cloned tree, or the object itself when it lies outside.</summary>
    public T Remap<T>(T original) where T : EngineObject =>
        map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool IsInside(EngineObject original) => map.ContainsKey(original);
}
