using System.Numerics;
using System.Reflection;

namespace Arcshot.Engine.Animation;

public sealed partial class Animator
{
    // Playing state: each copy starts afresh from the controller's default state.
    [NonSerialized] ControllerPlan? plan;
    [NonSerialized] Transform?[]? bones;
    [NonSerialized] Vector3[]? restPositions;
    [NonSerialized] Quaternion[]? restRotations;
    [NonSerialized] bool[]? values;
    [NonSerialized] int current = -1;
    [NonSerialized] int previous = -1;
    [NonSerialized] float currentTime;
    [NonSerialized] float previousTime;
    [NonSerialized] bool entered;
    [NonSerialized] float blendElapsed;
    [NonSerialized] float blendDuration;
    [NonSerialized] Dictionary<string, Action?>? receivers;
    [NonSerialized] HashSet<int>? warned;
    [NonSerialized] AnimatorController? refused;
    [NonSerialized] int refusedVersion;

    /// <summary>The name of the state playing (the one being blended to during a transition); none without a controller.</summary>
    public string? CurrentStateName => EnsureBound() && current >= 0 ? plan!.States[current].Source.Name : null;

    /// <summary>Seconds the current state has played (at its speed), not wrapped for a loop.</summary>
    public float CurrentStateTime => currentTime;

    /// <summary>True while two states blend.</summary>
    public bool IsInTransition => previous >= 0;

    public void SetTrigger(int id) => Set(id, AnimatorParameterKind.Trigger, true);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(int id) => Set(id, AnimatorParameterKind.Trigger, false);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void SetBool(int id, bool value) => Set(id, AnimatorParameterKind.Bool, value);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id) => Get(id, AnimatorParameterKind.Bool);
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(int id) => Get(id, AnimatorParameterKind.Trigger);

    void Set(int id, AnimatorParameterKind kind, bool value)
    {
        if (!EnsureBound())
        {
            if (FirstWarning(id)) Engine.Current.Log.Warning($"Animator '{Name}' has no controller; parameter {id} was not set");
            return;
        }
        int i = plan!.IndexOfParameter(id);
        if (i < 0 || plan.ParameterKinds[i] != kind)
        {
            if (FirstWarning(id)) Engine.Current.Log.Warning($"Animator '{Name}': controller '{controller!.Name}' has no {kind.ToString().ToLowerInvariant()} parameter with hash {id}");
            return;
        }
        values![i] = value;
    }

    bool Get(int id, AnimatorParameterKind kind)
    {
        if (!EnsureBound()) return false;
        int i = plan!.IndexOfParameter(id);
        return i >= 0 && plan.ParameterKinds[i] == kind && values![i];
    }

    /// <summary>Whether a mistake should be written to the log now: warnings are on and this one is new.</summary>
    bool FirstWarning(int key)
    {
        if (!logWarnings || !Engine.HasCurrent) return false;
        warned ??= new HashSet<int>();
        return warned.Add(key);
    }

    void Unbind()
    {
        plan = null;
        bones = null;
        ikAnimated = null;
        current = previous = -1;
    }

    /// <summary>Compiles and binds the controller when it is new or changed; false without one.</summary>
    bool EnsureBound()
    {
        if (controller is null) return false;
        if (plan is not null && plan.IsCurrentFor(controller)) return true;
        // A controller that failed to compile is not tried again every frame, only once it changed.
        if (refused == controller && refusedVersion == controller.Version) return false;
        var old = plan;
        var oldValues = values;
        ControllerPlan p;
        try { p = ControllerPlan.For(controller); }
        catch
        {
            refused = controller;
            refusedVersion = controller.Version;
            plan = null;
            throw;
        }
        int n = p.BonePaths.Length;
        var found = new Transform?[n];
        var restPos = new Vector3[n];
        var restRot = new Quaternion[n];
        var root = owner is null ? null : Transform;
        for (int i = 0; i < n; i++)
        {
            // Keep the rest pose of bones bound before, which may now stand in an animated pose.
            int before = old is null || bones is null ? -1 : Array.IndexOf(old.BonePaths, p.BonePaths[i]);
            var bone = before >= 0 ? bones![before] : root?.Find(p.BonePaths[i]);
            found[i] = bone;
            if (before >= 0) { restPos[i] = restPositions![before]; restRot[i] = restRotations![before]; }
            else if (bone is not null) { restPos[i] = bone.LocalPosition; restRot[i] = bone.LocalRotation; }
            else restRot[i] = Quaternion.Identity;
        }
        values = (bool[])p.ParameterDefaults.Clone();
        if (old is not null && oldValues is not null)
            for (int i = 0; i < values.Length; i++)
            {
                int j = old.IndexOfParameter(p.ParameterHashes[i]);
                if (j >= 0 && old.ParameterKinds[j] == p.ParameterKinds[i]) values[i] = oldValues[j];
            }
        string? playing = old is not null && current >= 0 && current < old.States.Length ? old.States[current].Source.Name : null;
        plan = p;
        bones = found;
        ikAnimated = null;
        restPositions = restPos;
        restRotations = restRot;
        previous = -1;
        current = -1;
        for (int s = 0; playing is not null && s < p.States.Length; s++)
            if (p.States[s].Source.Name == playing) current = s;
        if (current < 0)
        {
            current = p.States.Length > 0 ? p.DefaultState : -1;
            currentTime = 0f;
            entered = true;
        }
        return true;
    }

    /// <summary>Runs one frame of the state machine: transitions, time, events, the pose, then IK.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (!EnsureBound() || current < 0)
        {
            ApplyIK(deltaTime);
            return;
        }
        var p = plan!;
        float dt = deltaTime * speed;

        if (previous < 0) TryTransition(p);

        if (previous >= 0)
        {
            float from = previousTime;
            previousTime += dt * p.States[previous].Source.Speed;
            FireEvents(p.States[previous].Clip, from, previousTime, false);
            blendElapsed += dt;
        }
        if (plan != p) return; // an event changed the controller
        {
            float from = currentTime;
            bool first = entered;
            entered = false;
            currentTime += dt * p.States[current].Source.Speed;
            FireEvents(p.States[current].Clip, from, currentTime, first);
        }
        if (plan != p || bones is null) return;
        if (previous >= 0 && blendElapsed >= blendDuration) previous = -1;

        Pose(p);
        ApplyIK(deltaTime);
    }

    void TryTransition(ControllerPlan p)
    {
        var v = values!;
        foreach (var t in p.Transitions)
        {
            if (t.From >= 0 ? t.From != current : t.To == current) continue;
            if (t.ExitTime >= 0f && currentTime < t.ExitTime * p.States[current].Clip.Length - Tolerance) continue;
            bool holds = true;
            for (int k = 0; k < t.Parameters.Length && holds; k++)
                holds = v[t.Parameters[k]] == (t.Modes[k] == ConditionMode.If);
            if (!holds) continue;
            for (int k = 0; k < t.Parameters.Length; k++)
                if (p.ParameterKinds[t.Parameters[k]] == AnimatorParameterKind.Trigger) v[t.Parameters[k]] = false;
            if (t.Duration > 0f)
            {
                previous = current;
                previousTime = currentTime;
                blendElapsed = 0f;
                blendDuration = t.Duration;
            }
            current = t.To;
            currentTime = 0f;
            entered = true;
            return;
        }
    }

    void Pose(ControllerPlan p)
    {
        var b = bones!;
        var cur = p.States[current];
        float tc = cur.Clip.ClipTime(currentTime);
        bool blending = previous >= 0;
        float w = blending ? blendElapsed / blendDuration : 1f;
        w = w * w * (3f - 2f * w);
        var prev = blending ? p.States[previous] : default;
        float tp = blending ? prev.Clip.ClipTime(previousTime) : 0f;
        for (int i = 0; i < b.Length; i++)
        {
            var bone = b[i];
            if (bone is null || bone.destroyed) continue;
            var rot = SampleRotation(cur, i, tc);
            var pos = SamplePosition(cur, i, tc);
            if (blending)
            {
                rot = Quaternion.Slerp(SampleRotation(prev, i, tp), rot, w);
                pos = Vector3.Lerp(SamplePosition(prev, i, tp), pos, w);
            }
            if (p.BoneHasPosition[i]) bone.SetLocalPositionAndRotation(pos, rot);
            else bone.LocalRotation = rot;
        }
    }

    Quaternion SampleRotation(in ControllerPlan.State s, int bone, float time) =>
        s.CurveOfBone[bone] is { } c && c.TrySampleRotation(time, s.Clip.Interpolation, out var r) ? r : restRotations![bone];

    Vector3 SamplePosition(in ControllerPlan.State s, int bone, float time) =>
        s.CurveOfBone[bone] is { } c && c.TrySamplePosition(time, s.Clip.Interpolation, out var v) ? v : restPositions![bone];

    // Frame times summed in floats may fall a hair short of a moment they really reach.
    const float Tolerance = 1e-5f;

    // Every event whose moment lies in (from, to] of play time, or [from, to] on entering a state,
    // fires once: a frame that skips over an event still fires it, and a loop fires it each time round.
    void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return;
        float length = clip.Length;
        if (!clip.Loop)
        {
            float a = MathF.Min(from, length), b = MathF.Min(to, length);
            if (a >= length && !includeStart) return;
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > a + Tolerance || (includeStart && t >= a - Tolerance)) && t <= b + Tolerance) Fire(events[i]);
            }
            return;
        }
        const int MaxLoopsPerFrame = 16;
        if (to - from > MaxLoopsPerFrame * length) { from = to - MaxLoopsPerFrame * length; includeStart = false; }
        int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
        for (int cycle = first; cycle <= last; cycle++)
            for (int i = 0; i < events.Count; i++)
            {
                float t = cycle * length + MathF.Min(events[i].Time, length);
                if ((t > from + Tolerance || (includeStart && t >= from - Tolerance)) && t <= to + Tolerance) Fire(events[i]);
            }
    }

    void Fire(in AnimationEvent e)
    {
        receivers ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!receivers.TryGetValue(e.FunctionName, out var action) || action?.Target is Component { destroyed: true })
        {
            action = FindReceiver(e.FunctionName);
            receivers[e.FunctionName] = action;
        }
        if (action is null)
        {
            if (FirstWarning(StringToHash(e.FunctionName)))
                Engine.Current.Log.Warning($"Animator '{Name}': no behaviour on it has a method '{e.FunctionName}' for the event of its clip");
            return;
        }
        try { action(); }
        catch (Exception ex) { Engine.Current.Log.Exception(ex, this); }
    }

    // The receivers of the clips' events, found in the frame that makes the animator so that an event's
    // first firing makes no delegate. A name nobody receives yet is left to be looked up when it fires
    // (its receiver may be added after the animator).
    void PrepareReceivers()
    {
        if (plan is null || owner is null) return;
        foreach (var state in plan.States)
        {
            var events = state.Clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                string name = events[i].FunctionName;
                receivers ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
                if (!receivers.ContainsKey(name) && FindReceiver(name) is { } action) receivers[name] = action;
            }
        }
    }

    // The named parameterless method of the first behaviour on this object that has one.
    Action? FindReceiver(string name)
    {
        if (owner is null) return null;
        foreach (var c in owner.components)
        {
            if (c is not Behaviour || c == this || c.destroyed) continue;
            for (var type = c.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null && m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(c);
            }
        }
        return null;
    }
}
