using System.Collections;

namespace Arcshot.Engine;

/// <summary>
/// A component with a life: creation (<see cref="Awake"/>), enable/disable, first activation
/// (<see cref="Start"/>), per-frame, fixed-step and late callbacks, focus changes and destruction.
/// Callbacks a behaviour does not override cost nothing per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabled = true;

    // Lifecycle bookkeeping; reset on a clone.
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal long creationOrder;

    /// <summary>Whether the behaviour takes part; disabling calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Engine.HasCurrent && owner is not null) Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && enabledCalled;

    /// <summary>Creation: runs once, when the object is first active in a loaded scene.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>First activation: runs once, before the first frame callback.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Destruction: runs at the end of the frame the object was destroyed in (only if it was created).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>The app gained (true) or lost (false) focus. Quitting delivers a loss first.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Starts a waiting routine: it runs at once up to its first wait. It stops when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> again in <paramref name="spent"/>, a routine of this behaviour that
    /// has ended (a new one when it has not): for a wait the behaviour begins again and again without garbage.
    /// Hand over only a routine nobody else still waits on.
    /// </summary>
    public Routine RestartRoutine(Routine? spent, IEnumerator routine) => Engine.Current.Routines.Restart(this, spent, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Engine.HasCurrent) Engine.Current.Routines.StopAll(this);
    }

    internal void ResetLifecycle()
    {
        awoken = started = startQueued = enabledCalled = false;
        creationOrder = 0;
    }
}
