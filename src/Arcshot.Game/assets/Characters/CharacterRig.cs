using System.Numerics;
using Arcshot.Engine;

namespace Script.Assets.Characters;

/// <summary>
/// The skeleton every shooter shares: a tall basketball player (about 1.93 m) standing on the
/// origin, facing +Z, arms hanging. In the rest pose every bone is unturned; arms and legs run down
/// their bones' −Y, and a right hand's palm faces −X (inwards), a left hand's +X.
/// </summary>
public static class CharacterRig
{
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Chest = "Hips/Spine/Chest";
    public const string Neck = "Hips/Spine/Chest/Neck";
    public const string Head = "Hips/Spine/Chest/Neck/Head";
    public const string ShoulderR = "Hips/Spine/Chest/Shoulder.R";
    public const string UpperArmR = ShoulderR + "/UpperArm.R";
    public const string ForearmR = UpperArmR + "/Forearm.R";
    public const string HandR = ForearmR + "/Hand.R";
    public const string ShoulderL = "Hips/Spine/Chest/Shoulder.L";
    public const string UpperArmL = ShoulderL + "/UpperArm.L";
    public const string ForearmL = UpperArmL + "/Forearm.L";
    public const string HandL = ForearmL + "/Hand.L";
    public const string UpperLegR = "Hips/UpperLeg.R";
    public const string LowerLegR = UpperLegR + "/LowerLeg.R";
    public const string FootR = LowerLegR + "/Foot.R";
    public const string UpperLegL = "Hips/UpperLeg.L";
    public const string LowerLegL = UpperLegL + "/LowerLeg.L";
    public const string FootL = LowerLegL + "/Foot.L";

    /// <summary>Each bone's path and its offset from its parent in the rest pose, parents first.</summary>
    public static readonly (string Path, Vector3 Offset)[] Bones =
    [
        (Hips, new(0f, 1.02f, 0f)),
        (Spine, new(0f, 0.12f, 0f)),
        (Chest, new(0f, 0.22f, 0f)),
        (Neck, new(0f, 0.24f, 0f)),
        (Head, new(0f, 0.08f, 0f)),
        (ShoulderR, new(0.05f, 0.19f, 0f)),
        (UpperArmR, new(0.16f, 0f, 0f)),
        (ForearmR, new(0f, -0.31f, 0f)),
        (HandR, new(0f, -0.27f, 0f)),
        (ShoulderL, new(-0.05f, 0.19f, 0f)),
        (UpperArmL, new(-0.16f, 0f, 0f)),
        (ForearmL, new(0f, -0.31f, 0f)),
        (HandL, new(0f, -0.27f, 0f)),
        (UpperLegR, new(0.105f, -0.05f, 0f)),
        (LowerLegR, new(0f, -0.46f, 0f)),
        (FootR, new(0f, -0.44f, 0f)),
        (UpperLegL, new(-0.105f, -0.05f, 0f)),
        (LowerLegL, new(0f, -0.46f, 0f)),
        (FootL, new(0f, -0.44f, 0f)),
    ];

    /// <summary>The character's size on the court, whose units are about half a metre.</summary>
    public const float Scale = 2f;

    /// <summary>The court ball's radius in the character's own units (0.3 court units).</summary>
    public const float BallRadius = 0.15f;

    /// <summary>Where a held ball's centre sits in the right hand: against the palm (−X), along the fingers (−Y).</summary>
    public static readonly Vector3 BallInRightHand = new(-(BallRadius + 0.025f), -0.09f, 0f);

    /// <summary>Makes the bones under <paramref name="root"/>; returns them in the order of <see cref="Bones"/>.</summary>
    public static Transform[] Build(Transform root)
    {
        var made = new Transform[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var (path, offset) = Bones[i];
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root : root.Find(path[..slash])!;
            var bone = new GameObject(path[(slash + 1)..]).Transform;
            bone.SetParent(parent, false);
            bone.LocalPosition = offset;
            made[i] = bone;
        }
        return made;
    }

    /// <summary>Where a bone stands in the rest pose, in the character's space.</summary>
    public static Vector3 RestPosition(string path)
    {
        var at = Vector3.Zero;
        foreach (var (p, offset) in Bones)
            if (path == p || path.StartsWith(p + "/", StringComparison.Ordinal)) at += offset;
        return at;
    }

    public static int IndexOf(string path)
    {
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i].Path == path) return i;
        throw new ArgumentException($"the rig has no bone '{path}'", nameof(path));
    }
}
