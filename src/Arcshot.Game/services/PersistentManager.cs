using Arcshot.Engine;

namespace Script.Manager;

/// <summary>
/// The rule every persistent manager follows: one instance per run, reached through
/// <see cref="Instance"/>. A second object of the same class destroys itself when it is created and
/// does nothing else; the first stores itself, survives scene changes, then sets itself up
/// (<see cref="OnCreated"/>). The reference is per thread, so parallel test runs keep their own.
/// </summary>
public abstract class PersistentManager<T> : Behaviour where T : PersistentManager<T>
{
    [ThreadStatic] static T? instance;

    /// <summary>The live instance, or none.</summary>
    public static T? Instance => instance.Alive() ? instance : null;

    protected sealed override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = (T)this;
        Engine.Current.Scenes.KeepAcrossScenes(GameObject);
        OnCreated();
    }

    /// <summary>The manager's own set-up, run once for the instance that was kept.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Forgets the instance (the manager's Delete).</summary>
    protected static void ClearInstance() => instance = null;
}
