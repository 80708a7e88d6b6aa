using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;

namespace Script.Common;

/// <summary>
/// Base of single-instance components. <see cref="instance"/> finds a live one, or makes an object
/// named after the type with a new component on it. A second object destroys itself when created.
/// The reference is per thread, so parallel test runs keep their own.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    /// <summary>Turns the diagnostic lines on. Nothing in the game sets it.</summary>
    public static bool verbose;

    /// <summary>When true the instance survives scene changes.</summary>
    public bool keepAlive;

    [ThreadStatic] static T? _instance;

    public static T instance
    {
        get
        {
            if (!_instance.Alive())
            {
                _instance = Engine.Current.FindObjectOfType<T>();
                if (_instance is null)
                {
                    var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                    _instance = go.AddComponent<T>();
                }
            }
            return _instance!;
        }
    }

    public static bool isInstanceAlive => _instance.Alive();

    /// <summary>The creation step: keep the first instance, destroy a duplicate.</summary>
    protected override void Awake()
    {
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            if (verbose) Log.Info("SingleAccessPoint, Destroy duplicate instance " + Name + " of " + _instance.Name);
            Destroy(GameObject);
            return;
        }
        _instance = this as T;
        if (keepAlive) Engine.Current.Scenes.KeepAcrossScenes(GameObject);
        if (verbose) Log.Info("SingleAccessPoint instance found " + typeof(T).Name);
    }
}
