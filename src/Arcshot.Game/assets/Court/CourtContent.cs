/*
 * Registers the court's templates by path and builds their object trees in code. Register ties
 * each path to a builder, and builders reach other templates through Resources.Load: the arena
 * loads the ball stand, the stand loads the ball, and the ball loads its trail. Part is the shared
 * helper that hangs a named child, with or without a mesh, under a parent. The arena takes its
 * shooters from CharacterContent, not from the simple characters built here.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using static Script.Assets.Court.CourtLayout;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Court;

/// <summary>
/// Templates of the court: the arena with its floor and basket (ring, board, pole, net, trigger
/// volumes, aim point, score texts), the ball, the ball stand and stand-in characters.
/// </summary>
public static partial class CourtContent
{
    public const string Arena = "Prefab/Court/Arena";
    public const string Ball = "Prefab/Court/Ball";
    public const string BallStand = "Prefab/Court/BallStand";
    public const string Trail = "Prefab/Court/Trail";
    public const string PlayerCharacter = "Prefab/Court/Player";
    public const string EnemyCharacter = "Prefab/Court/Enemy";

    /// <summary>
    /// These instances are shared: Metal, for example, paints the pole and board frame as well as
    /// the ball stand, so changing one alters every part that uses it.
    /// </summary>
    static readonly Material Metal = new("Metal") { Color = Color.FromHex("#9AA3AD"), Glossiness = 0.6f };
    static readonly Material RingPaint = new("Ring") { Color = Color.FromHex("#E8541C"), Glossiness = 0.5f };
    static readonly Material Glass = new("Board") { Color = Color.FromHex("#F4F7FAE0"), Glossiness = 0.8f };
    static readonly Material NetCord = new("Net") { Color = Color.FromHex("#F2F2EE"), Glossiness = 0.1f };
    static readonly Material StandTray = new("Rack") { Color = Color.FromHex("#2B64B8"), Glossiness = 0.45f };
    static readonly Material Rubber = new("Rubber") { Color = Color.FromHex("#22252B"), Glossiness = 0.2f };
    static readonly Material Jersey = new("Jersey") { Color = Color.FromHex("#2A6FDB") };

    /// <summary>
    /// Must finish before the arena is built, since BuildArena loads the character templates
    /// registered by the last call here.
    /// </summary>
    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Trail, Script.Assets.Look.TrailLook.Build);
        r.RegisterTemplate(Ball, BuildBall);
        r.RegisterTemplate(BallStand, BuildStand);
        r.RegisterTemplate(PlayerCharacter, () => BuildCharacter("Player", skinned: false));
        r.RegisterTemplate(EnemyCharacter, () => BuildCharacter("Enemy", skinned: true));
        r.RegisterTemplate(Arena, BuildArena);
        Script.Assets.Characters.CharacterContent.Register(engine); // the arena's shooters
    }

    /// <summary>
    /// Hangs a new child under the parent, with position read in the parent's space. Without a mesh
    /// it is a bare node, for colliders, texts, markers or a renderer the caller adds itself; a
    /// material passed without a mesh is ignored.
    /// </summary>
    static GameObject Part(string name, Transform parent, Vector3 position, Mesh? mesh = null, Material? material = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        if (mesh is not null)
        {
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return go;
    }

    /// <summary>
    /// Collider and mesh both take BallRadius, so the ball touches things where it appears to;
    /// change the size there, not here.
    /// </summary>
    static GameObject BuildBall()
    {
        var go = new GameObject("Ball");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = BallMass;
        rb.Drag = BallDrag;
        rb.AngularDrag = 0.2f;
        rb.Bounce = BallBounce;
        rb.Friction = 0.6f;
        go.AddComponent<SphereCollider>().Radius = BallRadius;
        go.AddComponent<MeshFilter>().SharedMesh = Meshes.Sphere(BallRadius, 24, 16);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ball") { Color = Color.FromHex("#E0702A"), Glossiness = 0.2f };
        go.AddComponent<Script.Ball>().trail = Resources.Load(Trail);
        return go;
    }

    /// <summary>
    /// A rack of six slots in two rows of three; the balls rest in its tray. A light metal frame on
    /// four legs with castors under a tray in the home colour with lips front and back: two meshes,
    /// so it costs two draws.
    /// </summary>
    static GameObject BuildStand()
    {
        var go = new GameObject("BallStand");
        var stand = go.AddComponent<Script.BallStand>();
        stand.ballPrefab = Resources.Load(Ball);
        const float pitch = 0.7f;
        // Slots lie at x = -0.7, 0 and 0.7 and z = 0 and 0.7. Balls 0.6 wide keep a gap of 0.1,
        // and at y = 0.35 their undersides sit 0.01 above the tray's top at 0.04.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 3; i++)
                stand.pointBalls.Add(new Vector3((i - 1) * pitch, BallRadius + 0.05f, row * pitch));

        // The stand's origin is in the middle of the tray's thickness, so its lowest point is 1.2
        // below the origin.
        const float x = 1.08f, zFront = -0.02f, zBack = pitch + 0.02f, floor = -1.2f;
        float midZ = pitch / 2f;
        var tray = new MeshMerge("Tray");
        tray.Add(Meshes.Box(new Vector3(2.3f, 0.08f, 1.5f)), new Vector3(0, 0, midZ));
        foreach (float z in new[] { midZ - 0.72f, midZ + 0.72f })
            tray.Add(Meshes.Box(new Vector3(2.36f, 0.16f, 0.07f)), new Vector3(0, 0.07f, z));
        // A ridge between the rows keeps them apart.
        tray.Add(Meshes.Box(new Vector3(2.2f, 0.06f, 0.05f)), new Vector3(0, 0.05f, midZ));
        Part("Shelf", go.Transform, Vector3.Zero, tray.ToMesh(), StandTray);

        var frame = new MeshMerge("Frame");
        foreach (float sx in new[] { -x, x })
        {
            // Legs span y = -1.15 to -0.01, so their tops end inside the tray slab and no gap
            // shows.
            foreach (float z in new[] { zFront - 0.3f, zBack + 0.3f })
                frame.Add(Meshes.Box(new Vector3(0.09f, 1.14f, 0.09f)), new Vector3(sx, floor / 2f + 0.02f, z));
            // Side bars at the top and near the floor.
            frame.Add(Meshes.Box(new Vector3(0.08f, 0.08f, 1.7f)), new Vector3(sx, -0.06f, midZ));
            frame.Add(Meshes.Box(new Vector3(0.08f, 0.08f, 1.7f)), new Vector3(sx, floor + 0.22f, midZ));
        }
        // Cross bars reach x = ±1.1, ending inside the legs centred on ±1.08, at the height of the
        // lower side bars.
        frame.Add(Meshes.Box(new Vector3(2.2f, 0.07f, 0.07f)), new Vector3(0, floor + 0.22f, zFront - 0.3f));
        frame.Add(Meshes.Box(new Vector3(2.2f, 0.07f, 0.07f)), new Vector3(0, floor + 0.22f, zBack + 0.3f));
        Part("Frame", go.Transform, Vector3.Zero, frame.ToMesh(), Metal);

        var castors = new MeshMerge("Castors");
        // Same x and z as the legs. Each sphere spans y = -1.2 to -1.06, touching the ground level
        // and overlapping the leg's end.
        foreach (float sx in new[] { -x, x })
            foreach (float z in new[] { zFront - 0.3f, zBack + 0.3f })
                castors.Add(Meshes.Sphere(0.07f, 10, 6), new Vector3(sx, floor + 0.07f, z));
        Part("Castors", go.Transform, Vector3.Zero, castors.ToMesh(), Rubber);
        return go;
    }

    /// <summary>A stand-in shooter: a body, a turning upper body with the release point and the throwing hand.</summary>
    static GameObject BuildCharacter(string name, bool skinned)
    {
        var go = new GameObject(name);
        // The centre is at half the capsule's 3.6 height, which puts its lower end at y = 0. No
        // mesh goes to Part because the renderer's type depends on skinned.
        var body = Part("Body", go.Transform, new Vector3(0, 1.8f, 0));
        body.AddComponent<MeshFilter>().SharedMesh = Meshes.Capsule(0.45f, 3.6f);
        if (skinned) body.AddComponent<SkinnedMeshRenderer>().SharedMaterial = Jersey;
        else body.AddComponent<MeshRenderer>().SharedMaterial = Jersey;
        // The release point and hand are its children, so they swing with it when it turns. It
        // sits at the character's origin, which keeps ReleasePoint valid as a position in the
        // character's space.
        var upper = Part("UpperBody", go.Transform, Vector3.Zero);
        Part("SpawnBullPoint", upper.Transform, ReleasePoint);
        Part("ThrowingHand", upper.Transform, ReleasePoint + new Vector3(0.35f, -0.3f, 0));
        return go;
    }
}
