namespace Arcshot.Engine.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Set once; stays set until a transition that asks for it is taken, which clears it.</summary>
    Trigger,
    /// <summary>True or false until set again.</summary>
    Bool,
}

/// <summary>What a condition asks of its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
}

/// <summary>A parameter of a controller, found by the hash of its name (<see cref="Animator.StringToHash"/>).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool DefaultValue = false)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}

/// <summary>One requirement of a transition.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode = ConditionMode.If)
{
    public int Hash => Animator.StringToHash(Parameter);
}

/// <summary>A state: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public int Hash => Animator.StringToHash(Name);
    public AnimationClip Clip { get; }

    /// <summary>Play speed (1 = as authored; never negative).</summary>
    public float Speed { get; set; }
}

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold and,
/// with an exit time, once the source state has played that fraction of its clip. The two states blend
/// over <see cref="Duration"/> seconds of game time.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController owner;
    readonly List<AnimatorCondition> conditions = new();
    float duration;
    float? exitTime;

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        this.owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The source state; none for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The blend time in seconds (0: a cut).</summary>
    public float Duration => duration;

    /// <summary>The fraction of the source clip (1 = its end) before which the transition waits; none for no wait.</summary>
    public float? ExitTime => exitTime;

    /// <summary>Adds a condition; returns the transition for chaining.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(parameter, mode));
        owner.Touch();
        return this;
    }

    /// <summary>Sets the blend time in seconds of game time.</summary>
    public AnimatorTransition Blend(float seconds)
    {
        duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        owner.Touch();
        return this;
    }

    /// <summary>Waits until the source state has played this fraction of its clip (1 = to its end).</summary>
    public AnimatorTransition AfterExitTime(float fraction)
    {
        exitTime = float.IsFinite(fraction) && fraction > 0f ? fraction : 0f;
        owner.Touch();
        return this;
    }
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states and transitions. It is an asset,
/// shared by a character and its copies; each animator keeps its own parameter values and state.
/// Transitions from any state are tried first, then those of the current state, each in the order added.
/// A transition from any state never leads to the state already playing.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> transitions = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Raised by every change of the graph, so animators bind it again.</summary>
    public int Version { get; private set; }

    public AnimatorController AddParameter(string name, AnimatorParameterKind kind, bool defaultValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = Animator.StringToHash(name);
        foreach (var p in parameters)
            if (p.Hash == hash) throw new ArgumentException($"controller '{Name}' already has a parameter '{p.Name}' with the hash of '{name}'", nameof(name));
        parameters.Add(new AnimatorParameter(name, kind, defaultValue));
        Version++;
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var s in states)
            if (s.Name == name) throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, clip, float.IsFinite(speed) && speed > 0f ? speed : 0f);
        states.Add(state);
        DefaultState ??= state;
        Version++;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (none: from any state) to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (!states.Contains(to) || (from is not null && !states.Contains(from)))
            throw new ArgumentException($"both states of a transition belong to controller '{Name}'");
        var t = new AnimatorTransition(this, from, to);
        transitions.Add(t);
        Version++;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to) => AddTransition(null, to);

    internal void Touch() => Version++;

    internal int IndexOfParameter(int hash)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Hash == hash) return i;
        return -1;
    }

    /// <summary>Checks that every condition names a parameter of this controller and that triggers are only asked to be set.</summary>
    public void Validate()
    {
        foreach (var t in transitions)
            foreach (var c in t.Conditions)
            {
                int i = IndexOfParameter(c.Hash);
                if (i < 0) throw new InvalidOperationException($"controller '{Name}': a transition to '{t.To.Name}' asks for parameter '{c.Parameter}', which it does not have");
                if (parameters[i].Kind == AnimatorParameterKind.Trigger && c.Mode != ConditionMode.If)
                    throw new InvalidOperationException($"controller '{Name}': trigger '{c.Parameter}' can only be asked to be set");
            }
    }
}
