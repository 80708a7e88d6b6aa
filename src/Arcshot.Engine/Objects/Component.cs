namespace Arcshot.Engine;

/// <summary>A piece of behaviour or data attached to a game object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set { if (owner is not null) owner.Name = value; }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Called on a fresh clone after its fields were copied and references remapped. Override to fix up
    /// state the generic copy cannot (for example a private cache built from other fields).
    /// </summary>
    protected internal virtual void OnCloned(CloneContext context) { }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
