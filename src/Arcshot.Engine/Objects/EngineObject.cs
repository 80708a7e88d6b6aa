using System.Diagnostics.CodeAnalysis;

namespace Arcshot.Engine;

/// <summary>
/// Anything the engine owns and can destroy: game objects and their components. Destruction takes
/// effect at the end of the frame; from then on the object is no longer <see cref="IsAlive"/> and
/// every reference to it counts as none.
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    internal int instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyPending;

    public int InstanceId => instanceId;

    /// <summary>False once the object's destruction has taken effect (at the end of the frame it was asked for).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True from the moment destruction was asked for.</summary>
    public bool IsBeingDestroyed => destroyPending || destroyed;

    public abstract string Name { get; set; }

    internal void AssignNewId() => instanceId = Interlocked.Increment(ref nextId);

    /// <summary>Destroys the object at the end of the frame (a game object with its children and components).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsBeingDestroyed) return;
        Engine.Current.Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Clones a live object or a template; references inside the cloned tree point to the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        Engine.Current.Lifecycle.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Clones and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Engine.Current.Lifecycle.Instantiate(original, parent, false, position, rotation);

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The object is there: not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
