/*
 * Flattens a controller's graph into arrays, so that playing it works with indexes instead of
 * names. For is the way in: it returns the cached plan while IsCurrentFor finds the stored
 * versions unchanged, and otherwise runs the private constructor, which validates, collects bone
 * paths, then maps states, parameters and transitions to indexes. An index holds only within its
 * own plan, since a rebuild may number things differently. The arrays are shared between
 * animators, so values that belong to one animator must be kept elsewhere.
 */
namespace Arcshot.Engine.Animation;

/// <summary>
/// A controller compiled for playing: the bones its clips move (by path), each state's curve per bone,
/// and transitions with their conditions as parameter indexes. Built once per change of the controller
/// or its clips and shared by every animator that plays it.
/// </summary>
internal sealed class ControllerPlan
{
    internal readonly struct State
    {
        /// <summary>
        /// Setting a state's Speed does not raise the controller's version, so no copy is kept
        /// here; this reference reaches the live value.
        /// </summary>
        public readonly AnimatorState Source;
        public readonly AnimationClip Clip;
        /// <summary>For bone i, the clip's curve that moves it, or none.</summary>
        public readonly BoneCurve?[] CurveOfBone;

        public State(AnimatorState source, BoneCurve?[] curveOfBone)
        {
            Source = source;
            Clip = source.Clip;
            CurveOfBone = curveOfBone;
        }
    }

    internal readonly struct Transition
    {
        public readonly int From; // -1: any state
        public readonly int To;
        public readonly int[] Parameters;
        public readonly ConditionMode[] Modes;
        public readonly float Duration;
        public readonly float ExitTime; // < 0: none

        public Transition(int from, int to, int[] parameters, ConditionMode[] modes, float duration, float exitTime)
        {
            From = from; To = to; Parameters = parameters; Modes = modes; Duration = duration; ExitTime = exitTime;
        }
    }

    public readonly int ControllerVersion;
    public readonly int ClipVersions;
    public readonly string[] BonePaths;
    /// <summary>Whether some clip keys bone i's position (otherwise only its rotation is written).</summary>
    public readonly bool[] BoneHasPosition;
    public readonly State[] States;
    public readonly Transition[] Transitions;
    public readonly int DefaultState;
    public readonly int[] ParameterHashes;
    public readonly AnimatorParameterKind[] ParameterKinds;
    public readonly bool[] ParameterDefaults;

    ControllerPlan(AnimatorController c)
    {
        // Must come first: it throws on a condition with an unknown parameter, so the parameter
        // lookups below cannot yield -1. A throw leaves the plan table untouched, and the next For
        // call tries again.
        c.Validate();
        ControllerVersion = c.Version;
        ClipVersions = SumClipVersions(c);

        var paths = new List<string>();
        var hasPosition = new List<bool>();
        foreach (var s in c.States)
            foreach (var curve in s.Clip.Curves)
            {
                // Bones are numbered as first met: clips moving A, B and then B, C give A=0, B=1,
                // C=2, and the first state's entry for C stays null.
                int i = paths.IndexOf(curve.Path);
                if (i < 0) { paths.Add(curve.Path); hasPosition.Add(false); i = paths.Count - 1; }
                if (curve.Positions.Count > 0) hasPosition[i] = true;
            }
        BonePaths = paths.ToArray();
        BoneHasPosition = hasPosition.ToArray();

        States = new State[c.States.Count];
        for (int s = 0; s < States.Length; s++)
        {
            var state = c.States[s];
            var map = new BoneCurve?[BonePaths.Length];
            foreach (var curve in state.Clip.Curves) map[Array.IndexOf(BonePaths, curve.Path)] = curve;
            States[s] = new State(state, map);
        }

        int n = c.Parameters.Count;
        ParameterHashes = new int[n];
        ParameterKinds = new AnimatorParameterKind[n];
        ParameterDefaults = new bool[n];
        for (int i = 0; i < n; i++)
        {
            ParameterHashes[i] = c.Parameters[i].Hash;
            ParameterKinds[i] = c.Parameters[i].Kind;
            // A trigger starts cleared, even if it was declared with a default of true.
            ParameterDefaults[i] = c.Parameters[i].Kind == AnimatorParameterKind.Bool && c.Parameters[i].DefaultValue;
        }

        // Transitions from any state first, then the others, each group in the order added.
        var list = new List<Transition>();
        // Two passes keep the order within each group: A→B, any→C, B→A becomes any→C, A→B, B→A.
        foreach (bool any in new[] { true, false })
            foreach (var t in c.Transitions)
            {
                if ((t.From is null) != any) continue;
                var parameters = new int[t.Conditions.Count];
                var modes = new ConditionMode[t.Conditions.Count];
                for (int k = 0; k < parameters.Length; k++)
                {
                    parameters[k] = c.IndexOfParameter(t.Conditions[k].Hash);
                    modes[k] = t.Conditions[k].Mode;
                }
                // -1 is free to mean "no exit time" because AfterExitTime stores nothing below 0.
                list.Add(new Transition(t.From is null ? -1 : IndexOf(c, t.From), IndexOf(c, t.To), parameters, modes, t.Duration, t.ExitTime ?? -1f));
            }
        Transitions = list.ToArray();
        // Without a default state this is 0 even when States is empty, so check its length before
        // indexing.
        DefaultState = c.DefaultState is { } d ? IndexOf(c, d) : 0;
    }

    static int IndexOf(AnimatorController c, AnimatorState s)
    {
        for (int i = 0; i < c.States.Count; i++)
            if (c.States[i] == s) return i;
        return -1;
    }

    static int SumClipVersions(AnimatorController c)
    {
        int sum = 0;
        // Multiplying makes the order count: versions 1, 2 give 33, while 2, 1 give 63.
        for (int i = 0; i < c.States.Count; i++) sum = unchecked(sum * 31 + c.States[i].Clip.Version);
        return sum;
    }

    public bool IsCurrentFor(AnimatorController c) => c.Version == ControllerVersion && SumClipVersions(c) == ClipVersions;

    public int IndexOfParameter(int hash)
    {
        for (int i = 0; i < ParameterHashes.Length; i++)
            if (ParameterHashes[i] == hash) return i;
        return -1;
    }

    /// <summary>
    /// Keys are held weakly, so a cached plan does not keep its controller alive.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimatorController, ControllerPlan> plans = new();

    /// <summary>The plan of a controller as it stands now, compiled when it changed.</summary>
    public static ControllerPlan For(AnimatorController c)
    {
        if (plans.TryGetValue(c, out var plan) && plan.IsCurrentFor(c)) return plan;
        plan = new ControllerPlan(c);
        plans.AddOrUpdate(c, plan);
        return plan;
    }
}
