using System.Numerics;

namespace Arcshot.Engine.Animation;

/// <summary>The hands the animator can reach for with inverse kinematics.</summary>
public enum AvatarIKGoal { LeftHand = 0, RightHand = 1 }

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below this object: parameters by name hash
/// (triggers and bools), states with blended transitions, clip events, and two-bone hand IK. It runs in
/// the engine's animation phase of every frame (after the waiting routines, before the tweens) on game
/// time, so a slowed game slows the motion and its events alike.
/// <para>
/// IK goals are given in this object's own space (the character's), so a goal stays with the
/// character as it moves and turns.
/// </para>
/// </summary>
public sealed partial class Animator : Behaviour
{
    AnimatorController? controller;
    bool logWarnings = true;
    float speed = 1f;

    // Hand IK. Arrays (not structs) so that a copy of the character gets its own values and its
    // own bones: the cloner remaps references held in arrays.
    Transform?[] ikBones = new Transform?[6]; // per goal: upper, lower, end
    Quaternion[] ikRest = new Quaternion[6];   // the chain's pose when it was set, for bones no clip moves
    [NonSerialized] bool[]? ikAnimated;         // per chain bone: the controller poses it every frame
    Vector3[] ikPositions = new Vector3[2];
    Quaternion[] ikRotations = [Quaternion.Identity, Quaternion.Identity];
    float[] ikPositionWeights = new float[2];
    float[] ikRotationWeights = new float[2];
    float[] ikAppliedPosition = new float[2];
    float[] ikAppliedRotation = new float[2];
    float ikWeightBlendTime;

    /// <summary>The state machine played; changing it starts again from its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            Unbind();
        }
    }

    /// <summary>Whether mistakes (an unknown parameter, an event nobody receives) are written to the log, once each.</summary>
    public bool LogWarnings { get => logWarnings; set => logWarnings = value; }

    /// <summary>Multiplies the play speed of every state (never negative).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Seconds over which the applied IK weights follow a change of the set weights (0: at once), so a
    /// hand that takes hold of something reaches for it rather than jumping.
    /// </summary>
    public float IKWeightBlendTime
    {
        get => ikWeightBlendTime;
        set => ikWeightBlendTime = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>A stable hash of a parameter or state name (FNV-1a over its UTF-16 characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    protected internal override void Awake()
    {
        EnsureBound();
        PrepareReceivers();
    }

    protected internal override void OnEnable() => Engine.Current.Animation.Add(this);

    protected internal override void OnDisable()
    {
        if (Engine.HasCurrent) Engine.Current.Animation.Remove(this);
    }

    // ---- IK ---------------------------------------------------------------------------------

    /// <summary>The arm that reaches for a goal: shoulder (upper arm), elbow (forearm) and hand bones.</summary>
    public void SetIKChain(AvatarIKGoal goal, Transform? upper, Transform? lower, Transform? end)
    {
        int g = Goal(goal) * 3;
        ikBones[g] = upper;
        ikBones[g + 1] = lower;
        ikBones[g + 2] = end;
        for (int i = g; i < g + 3; i++) ikRest[i] = ikBones[i]?.LocalRotation ?? Quaternion.Identity;
        ikAnimated = null;
    }

    public Transform? GetIKBone(AvatarIKGoal goal, int joint) => ikBones[Goal(goal) * 3 + Math.Clamp(joint, 0, 2)];

    /// <summary>Where the hand should be, in this object's space.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikPositions[Goal(goal)] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPositions[Goal(goal)];

    /// <summary>How the hand should be turned, relative to this object.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikRotations[Goal(goal)] = Quaternion.Normalize(rotation);
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotations[Goal(goal)];

    /// <summary>0 leaves the animated hand where it is, 1 puts it on the goal; clamped to 0..1.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikPositionWeights[Goal(goal)] = Weight(weight);
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeights[Goal(goal)];

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikRotationWeights[Goal(goal)] = Weight(weight);
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeights[Goal(goal)];

    /// <summary>The position weight applied in the last frame (it follows the set weight over <see cref="IKWeightBlendTime"/>).</summary>
    public float GetAppliedIKPositionWeight(AvatarIKGoal goal) => ikAppliedPosition[Goal(goal)];
    public float GetAppliedIKRotationWeight(AvatarIKGoal goal) => ikAppliedRotation[Goal(goal)];

    static int Goal(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => 0,
        AvatarIKGoal.RightHand => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(goal), goal, "not a hand"),
    };

    static float Weight(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    void ApplyIK(float deltaTime)
    {
        // IK bends the pose of this frame: chain bones that no clip poses start again from their rest pose.
        ikAnimated ??= FindAnimatedChainBones();
        for (int i = 0; i < 6; i++)
            if (!ikAnimated[i] && ikBones[i] is { } bone && bone.IsAlive) bone.LocalRotation = ikRest[i];
        for (int g = 0; g < 2; g++)
        {
            ikAppliedPosition[g] = Follow(ikAppliedPosition[g], ikPositionWeights[g], deltaTime);
            ikAppliedRotation[g] = Follow(ikAppliedRotation[g], ikRotationWeights[g], deltaTime);
            float wp = ikAppliedPosition[g], wr = ikAppliedRotation[g];
            if (wp <= 0f && wr <= 0f) continue;
            var upper = ikBones[g * 3];
            var lower = ikBones[g * 3 + 1];
            var end = ikBones[g * 3 + 2];
            if (!upper.Alive() || !lower.Alive() || !end.Alive()) continue;
            var self = Transform;
            TwoBoneIK.Solve(upper, lower, end,
                self.TransformPoint(ikPositions[g]), self.Rotation * ikRotations[g], wp, wr,
                self.TransformDirection(g == 0 ? new Vector3(-0.3f, -0.5f, -1f) : new Vector3(0.3f, -0.5f, -1f)));
        }
    }

    bool[] FindAnimatedChainBones()
    {
        var result = new bool[6];
        if (bones is not null)
            for (int i = 0; i < 6; i++) result[i] = ikBones[i] is { } b && Array.IndexOf(bones, b) >= 0;
        return result;
    }

    float Follow(float applied, float target, float deltaTime)
    {
        if (ikWeightBlendTime <= 0f) return target;
        float step = deltaTime / ikWeightBlendTime;
        return applied < target ? MathF.Min(target, applied + step) : MathF.Max(target, applied - step);
    }
}
