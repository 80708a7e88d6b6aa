using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using Script.Round;
using Script.SObject;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Characters;

/// <summary>
/// The shooters' templates: the player's character and the opponent's, one skeleton and body, each
/// in its team's look; the opponent's other looks (skins for the arena to draw from); and the burst
/// of confetti a winner dances in.
/// </summary>
public static class CharacterContent
{
    public const string PlayerTemplate = "Prefab/Characters/Player";
    public const string EnemyTemplate = "Prefab/Characters/Enemy";
    public const string WinBurstTemplate = "Prefab/Effects/WinBurst";

    public static readonly CharacterLook PlayerLook = new("Player",
        Skin: Color.FromHex("#C68A62"), Hair: Color.FromHex("#2B1D14"), Jersey: Color.FromHex("#1F5FD6"),
        Trim: Color.FromHex("#F5F5F0"), Shorts: Color.FromHex("#173F93"), Shoe: Color.FromHex("#F5F5F0"), Number: 11);

    /// <summary>The opponents' looks: other teams, other players. The first is the template's own.</summary>
    public static readonly CharacterLook[] EnemyLooks =
    [
        new("Enemy Red", Color.FromHex("#8D5A3B"), Color.FromHex("#140E0B"), Color.FromHex("#C8222C"), Color.FromHex("#F7F2E8"), Color.FromHex("#C8222C"), Color.FromHex("#1B1B1B"), 23, KitPattern.Yoke),
        new("Enemy Green", Color.FromHex("#E0B08E"), Color.FromHex("#8A5A2B"), Color.FromHex("#1E8A4C"), Color.FromHex("#F3C640"), Color.FromHex("#146236"), Color.FromHex("#F3C640"), 7, KitPattern.Pinstripes),
        new("Enemy Purple", Color.FromHex("#5E3B28"), Color.FromHex("#0E0A08"), Color.FromHex("#5A2C91"), Color.FromHex("#F2B630"), Color.FromHex("#5A2C91"), Color.FromHex("#F2F2F2"), 32, KitPattern.Yoke),
        new("Enemy Black", Color.FromHex("#B57B55"), Color.FromHex("#3A2517"), Color.FromHex("#1E1E22"), Color.FromHex("#F07A1A"), Color.FromHex("#1E1E22"), Color.FromHex("#F07A1A"), 8, KitPattern.Pinstripes),
        new("Enemy Teal", Color.FromHex("#F0C8A8"), Color.FromHex("#D9B25C"), Color.FromHex("#0F8A8F"), Color.FromHex("#FFFFFF"), Color.FromHex("#0B5F63"), Color.FromHex("#FFFFFF"), 15, KitPattern.Yoke),
    ];

    /// <summary>
    /// Meter speeds: the accuracy needle sweeps at this many degrees a second, the power ring fills
    /// this much a second, before the ball's own factors (up to about 1.8) speed them up. At these
    /// speeds a player who watches can stop either meter near its middle.
    /// </summary>
    public static readonly ShootParam PlayerSpeeds = new(110f, 0.85f);
    public static readonly ShootParam EnemySpeeds = new(110f, 0.85f);

    // Assets shared by every engine and template: meshes, clips and pictures do not change once made.
    static readonly Lazy<Mesh> body = new(CharacterBody.Build);
    static readonly Lazy<Material> playerSkin = new(PlayerLook.ToMaterial);
    static readonly Lazy<Material[]> enemySkins = new(() => EnemyLooks.Select(l => l.ToMaterial()).ToArray());
    // The clips are keyed on a rig of their own, made where it joins no scene: in a template builder,
    // or on a thread without an engine.
    static readonly Lazy<CharacterClips.Set> clips = new(() =>
    {
        var rig = new GameObject("Rig");
        CharacterRig.Build(rig.Transform);
        return CharacterClips.Build(rig.Transform);
    });

    /// <summary>Makes the shared assets now (body, pictures, clips); start-up runs it in the background.</summary>
    public static void Prepare()
    {
        _ = body.Value;
        // The player is on the home screen: its picture is painted here. The opponents' wait for their
        // first duel (each picture is a megabyte, and a run may show none of them).
        _ = playerSkin.Value.Texture!.Pixels;
        _ = enemySkins.Value;
        _ = clips.Value;
    }

    /// <summary>The player's skin material.</summary>
    public static Material PlayerSkin => playerSkin.Value;

    /// <summary>The opponent's skins, one of which the arena gives each opponent; the first is the template's own.</summary>
    public static IReadOnlyList<Material> EnemySkins => enemySkins.Value;

    /// <summary>How the character holds the ball: in the right hand against the palm, both hands on it in front of the chest.</summary>
    public static PointBallForIK HoldingPose()
    {
        var right = CharacterClips.HoldRight;
        var left = CharacterClips.HoldLeft;
        return new PointBallForIK
        {
            MainPosition = CharacterRig.BallInRightHand,
            MainRotation = new Vector3(0f, 0f, 90f),
            RightHandPosition = right.Wrist,
            RightHandRotation = Rotation.ToEuler(right.Rotation(true)),
            RightHandPositionWeight = 1f,
            RightHandRotationWeight = 1f,
            LeftHandPosition = left.Wrist,
            LeftHandRotation = Rotation.ToEuler(left.Rotation(false)),
            LightHandPositionWeight = 1f,
            LightHandRotationWeight = 1f,
        };
    }

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(PlayerTemplate, () => BuildCharacter("Player", PlayerSkin, PlayerSpeeds, PlayerLabel));
        engine.Resources.RegisterTemplate(EnemyTemplate, () => BuildCharacter("Enemy", EnemySkins[0], EnemySpeeds, EnemyLabel));
        engine.Resources.RegisterTemplate(WinBurstTemplate, BuildWinBurst);
    }


    /// <summary>A character as the arena's templates carry it: skeleton, skinned body, animator, release point and shooter.</summary>
    public static GameObject BuildCharacter(string name, Material skin, ShootParam speeds) => BuildCharacter(name, skin, speeds, PlayerLabel);

    /// <summary>The colours of the names over the shooters' heads: the player's as its floating score, the opponent's likewise.</summary>
    public static readonly Color PlayerLabel = Color.FromHex("#FFC93C"), EnemyLabel = Color.FromHex("#FF6B5A");
    /// <summary>Where the name floats, in the character's own units: a little over the head.</summary>
    public static readonly Vector3 LabelPosition = new(0f, 2.25f, 0f);

    /// <summary>A character with its name label (hidden until a round shows it) in <paramref name="labelColor"/>.</summary>
    public static GameObject BuildCharacter(string name, Material skin, ShootParam speeds, Color labelColor)
    {
        var root = new GameObject(name);
        var bones = CharacterRig.Build(root.Transform);
        var set = clips.Value;

        var bodyObject = new GameObject("Body");
        bodyObject.Transform.SetParent(root.Transform, false);
        var renderer = bodyObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = body.Value;
        renderer.Bones = bones;
        renderer.RootBone = bones[0];
        renderer.SharedMaterial = skin;
        renderer.CaptureBindPoses();

        var animator = root.AddComponent<Animator>();
        animator.Controller = set.Controller;
        animator.IKWeightBlendTime = 0.22f;
        animator.SetIKChain(AvatarIKGoal.RightHand, Find(root, CharacterRig.UpperArmR), Find(root, CharacterRig.ForearmR), Find(root, CharacterRig.HandR));
        animator.SetIKChain(AvatarIKGoal.LeftHand, Find(root, CharacterRig.UpperArmL), Find(root, CharacterRig.ForearmL), Find(root, CharacterRig.HandL));

        // The release point stands where the ball is at the release moment of the throw, under the
        // character's own root, so that its parent faces the way the shooter faces.
        set.Shoot.SampleInto(root.Transform, CharacterClips.ReleaseTime);
        var releaseAt = root.Transform.InverseTransformPoint(Find(root, CharacterRig.HandR).TransformPoint(CharacterRig.BallInRightHand));
        new MotionBuilder(root.Transform).Rest();
        var release = new GameObject("BallRelease").Transform;
        release.SetParent(root.Transform, false);
        release.LocalPosition = releaseAt;

        var player = root.AddComponent<Player>();
        player.throwingHand = Find(root, CharacterRig.HandR);
        player.pointBallForIk = HoldingPose();
        player.spawnBullPoint = release;
        player.winParticleSystem = Resources.Load(WinBurstTemplate);
        player.shootParamSpeed = speeds;

        var label = new GameObject("NameLabel");
        label.Transform.SetParent(root.Transform, false);
        label.Transform.LocalPosition = LabelPosition;
        var text = label.AddComponent<TextMesh>();
        text.Color = labelColor;
        text.FontSize = 0.32f;
        text.Outline = 0.1f;
        text.Text = name;
        label.AddComponent<NameLabel>().text = text;
        label.SetActive(false);

        // The court's units are about half a metre.
        root.Transform.LocalScale = new Vector3(CharacterRig.Scale);
        return root;
    }

    static Transform Find(GameObject root, string path) =>
        root.Transform.Find(path) ?? throw new InvalidOperationException($"the character has no bone '{path}'");

    /// <summary>A burst of confetti shot up in a narrow cone, falling and fading; it removes itself when done.</summary>
    static GameObject BuildWinBurst()
    {
        var go = new GameObject("WinBurst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.6f;
        ps.MaxParticles = 160;
        ps.Bursts = [new ParticleBurst(0f, 70), new ParticleBurst(0.3f, 50)];
        ps.StartLifetime = new Vector2(1.6f, 2.6f);
        ps.StartSpeed = new Vector2(7f, 11f);
        ps.StartSize = new Vector2(0.06f, 0.12f);
        ps.ConeAngle = 16f;
        ps.GravityModifier = 0.55f;
        ps.Drag = 0.7f;
        ps.StartColors =
        [
            Color.FromHex("#FFD23F"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF5964"),
            Color.FromHex("#35A7FF"), Color.FromHex("#6BF178"), Color.FromHex("#F7A9FF"),
        ];
        ps.EndColor = Color.FromHex("#FFFFFF00");
        ps.StopAction = ParticleStopAction.Destroy;
        ps.SharedMaterial = new Material("Confetti") { Lit = false };
        ps.CastShadows = false;
        return go;
    }
}
