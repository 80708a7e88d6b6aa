using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Mathematics;
using static Script.Assets.Characters.CharacterRig;

namespace Script.Assets.Characters;

/// <summary>Where a hand goes, in the character's space: the wrist, the way the fingers point and the way the palm faces.</summary>
public readonly record struct HandGoal(Vector3 Wrist, Vector3 Fingers, Vector3 Palm)
{
    /// <summary>A right hand holding the ball centred at <paramref name="ball"/> against its palm.</summary>
    public static HandGoal RightOnBall(Vector3 ball, Vector3 fingers, Vector3 palm)
    {
        var r = Rotation(fingers, palm, right: true);
        return new HandGoal(ball - Vector3.Transform(BallInRightHand, r), fingers, palm);
    }

    /// <summary>A left hand with its palm against the side of the ball centred at <paramref name="ball"/>.</summary>
    public static HandGoal LeftOnBall(Vector3 ball, Vector3 fingers, Vector3 palm)
    {
        var r = Rotation(fingers, palm, right: false);
        var mirrored = new Vector3(-BallInRightHand.X, BallInRightHand.Y, BallInRightHand.Z);
        return new HandGoal(ball - Vector3.Transform(mirrored, r), fingers, palm);
    }

    /// <summary>The hand bone's rotation: its −Y along the fingers, its palm side (−X right, +X left) along the palm.</summary>
    public static Quaternion Rotation(Vector3 fingers, Vector3 palm, bool right)
    {
        var f = Vector3.Normalize(fingers);
        var p = palm - Vector3.Dot(palm, f) * f;
        p = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.Normalize(Vector3.Cross(f, Vector3.UnitX));
        var y = -f;
        var x = right ? -p : p;
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Quaternion Rotation(bool right) => Rotation(Fingers, Palm, right);
}

/// <summary>
/// One key pose of the body: the hips' height and offset, Euler angles (degrees, the engine's order) of
/// any bone, knees that bend while the feet stay planted, and hands placed by goals (solved into arm
/// angles when the clip is made). Bones left out stand as in the rest pose, arms hang relaxed.
/// </summary>
public sealed class Pose
{
    public Vector3 HipsOffset;
    public readonly Dictionary<string, Vector3> Angles = new();
    public HandGoal? Right, Left;
    /// <summary>Thigh forward (degrees) and knee bend (degrees), both legs; the hips sink so the soles stay on the floor.</summary>
    public (float Thigh, float Knee) Legs;
    /// <summary>Height of the soles above the floor (a jump).</summary>
    public float Lift;

    public Pose Set(string bone, float x, float y = 0f, float z = 0f)
    {
        Angles[bone] = new Vector3(x, y, z);
        return this;
    }

    public Pose Clone()
    {
        var p = new Pose { HipsOffset = HipsOffset, Right = Right, Left = Left, Legs = Legs, Lift = Lift };
        foreach (var (k, v) in Angles) p.Angles[k] = v;
        return p;
    }
}

/// <summary>Turns key poses into clip keys on a character's own bones (every bone keyed at every key).</summary>
public sealed class MotionBuilder
{
    readonly Transform root;
    readonly Transform[] bones;

    /// <param name="root">The character, standing unturned at the origin, so its space is the world's.</param>
    public MotionBuilder(Transform root)
    {
        this.root = root;
        bones = new Transform[CharacterRig.Bones.Length];
        for (int i = 0; i < bones.Length; i++) bones[i] = root.Find(CharacterRig.Bones[i].Path)!;
    }

    Transform Bone(string path) => bones[IndexOf(path)];

    /// <summary>Stands the rig in its rest pose.</summary>
    public void Rest()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].SetLocalPositionAndRotation(CharacterRig.Bones[i].Offset, Quaternion.Identity);
    }

    /// <summary>Poses the rig as the pose says: body angles, planted legs, then the arms reaching for their goals.</summary>
    public void Apply(Pose pose)
    {
        Rest();
        foreach (var (path, euler) in pose.Angles) Bone(path).LocalRotation = Rotation.Euler(euler);

        var (thigh, knee) = pose.Legs;
        if (thigh != 0f || knee != 0f)
            foreach (var side in new[] { (UpperLegR, LowerLegR, FootR), (UpperLegL, LowerLegL, FootL) })
            {
                Bone(side.Item1).LocalRotation = Rotation.Euler(-thigh, 0f, 0f) * Bone(side.Item1).LocalRotation;
                Bone(side.Item2).LocalRotation = Rotation.Euler(knee, 0f, 0f) * Bone(side.Item2).LocalRotation;
                Bone(side.Item3).LocalRotation = Rotation.Euler(thigh - knee, 0f, 0f) * Bone(side.Item3).LocalRotation;
            }
        // Sink (and shift) the hips so that the ankles land where they stand at rest, plus the lift.
        var hips = Bone(Hips);
        var ankle = Bone(FootR).Position;
        var restAnkle = RestPosition(FootR);
        hips.LocalPosition = CharacterRig.Bones[0].Offset + pose.HipsOffset + new Vector3(0f, restAnkle.Y - ankle.Y + pose.Lift, restAnkle.Z - ankle.Z);

        Reach(pose, pose.Right, UpperArmR, ForearmR, HandR, right: true);
        Reach(pose, pose.Left, UpperArmL, ForearmL, HandL, right: false);
    }

    void Reach(Pose pose, HandGoal? goal, string upper, string lower, string end, bool right)
    {
        var u = Bone(upper);
        var l = Bone(lower);
        var h = Bone(end);
        if (goal is not { } g)
        {
            // Relaxed: a little out from the body, elbows soft.
            if (!pose.Angles.ContainsKey(upper)) u.LocalRotation = Rotation.Euler(0f, 0f, right ? 7f : -7f);
            if (!pose.Angles.ContainsKey(lower)) l.LocalRotation = Rotation.Euler(-18f, 0f, 0f);
            return;
        }
        // Start bent at the elbow, so the arm bends the way an arm does (the elbow behind and below).
        u.LocalRotation = Rotation.Euler(0f, 0f, right ? 10f : -10f);
        l.LocalRotation = Rotation.Euler(-40f, 0f, 0f);
        TwoBoneIK.Solve(u, l, h, root.TransformPoint(g.Wrist), root.Rotation * g.Rotation(right), 1f, 1f,
            root.TransformDirection(new Vector3(right ? 0.4f : -0.4f, -0.5f, -1f)));
    }

    /// <summary>Keys every bone of the rig (and the hips' position) at <paramref name="time"/> as the pose stands.</summary>
    public MotionBuilder Key(AnimationClip clip, float time, Pose pose)
    {
        Apply(pose);
        for (int i = 0; i < bones.Length; i++)
            clip.SetRotation(CharacterRig.Bones[i].Path, time, bones[i].LocalRotation);
        clip.SetPosition(Hips, time, bones[0].LocalPosition);
        return this;
    }
}
