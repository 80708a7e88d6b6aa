/*
 * Plays a training round and a duel on a headless host up to the moment the shooter aims, then
 * projects world points through the main camera and checks that they land inside the picture.
 * ShooterPoints, RendererPoints and RingPoints collect those points in world space, and
 * AssertInView turns them into shares of the picture's width and height. The two framing tests set
 * the camera's aspect before the round starts. The last test changes it while a game runs and
 * compares the camera with the controller's two stored poses.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Game.Tests.flows;
using Arcshot.Game.Tests.rounds;
using Script;
using Xunit.Abstractions;

namespace Arcshot.Game.Tests.arena;

/// <summary>
/// The camera's shooter poses, seen through the camera's own projection: the shooter (as posed, every
/// vertex of its body), the ball stand with its balls and the ring all lie inside the picture, in a
/// landscape and in a portrait window.
/// </summary>
public class ShooterFramingTests
{
    readonly ITestOutputHelper output;
    public ShooterFramingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Share of the picture's width and height kept clear at each edge.</summary>
    const float Margin = 0.01f;

    /// <summary>
    /// Each pair is an aspect (width over height, so 16/9 is landscape and 9/16 portrait) and an
    /// index into CourtLayout.TrainingPositions(), which therefore needs at least ten entries.
    /// </summary>
    public static TheoryData<float, int> Aspects => new()
    {
        { 16f / 9f, 0 }, { 16f / 9f, 3 }, { 16f / 9f, 8 },
        { 9f / 16f, 0 }, { 9f / 16f, 3 }, { 9f / 16f, 8 },
        { 4f / 3f, 5 }, { 3f / 4f, 9 },
    };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void The_training_pose_shows_the_shooter_the_stand_and_the_ring_whole(float aspect, int position)
    {
        using var game = new GameFlow();
        var camera = Camera.Main!;
        camera.Aspect = aspect;
        game.GreetAndClaim();
        // With a single point in the list the training can only be played from the position under
        // test. It has to be set before StartTraining.
        game.Manager!.points = [Script.Assets.Court.CourtLayout.TrainingPositions()[position]];
        game.StartTraining();
        var round = game.Round!;
        game.UntilAiming();
        game.Host.RunFor(0.6f);

        AssertInView(camera, "shooter", ShooterPoints(round.Player));
        AssertInView(camera, "stand", RendererPoints(round.BallStand.GameObject));
        AssertInView(camera, "ring", RingPoints(game.Host.Engine.FindObjectOfType<Arena>()!));
    }

    [Theory]
    [InlineData(16f / 9f, 0)]
    [InlineData(16f / 9f, 8)]
    [InlineData(9f / 16f, 0)]
    [InlineData(9f / 16f, 8)]
    public void The_duel_pose_shows_the_player_the_stand_and_the_ring_whole(float aspect, int position)
    {
        using var court = new DuelCourt([new DuelCourt.Spot(position, 6)], () => new ScriptedAI(30f));
        var camera = Camera.Main!;
        camera.Aspect = aspect;
        court.Round.StartGame();
        court.Host.RunUntil(() => court.Player.Aiming, 600);
        court.Host.RunFor(0.6f);

        AssertInView(camera, "player", ShooterPoints(court.Player));
        AssertInView(camera, "stand", RendererPoints(court.Round.BallStand.GameObject));
        AssertInView(camera, "ring", RingPoints(court.Arena));
    }

    [Fact]
    public void A_window_turned_to_portrait_while_attached_moves_the_camera_to_the_portrait_pose()
    {
        using var game = new GameFlow();
        var camera = Camera.Main!;
        var controller = camera.GetComponent<Script.Camera.CameraController>()!;
        camera.Aspect = 16f / 9f;
        game.GreetAndClaim();
        game.StartTraining();
        game.Host.RunFor(1f);
        // The comparison is exact, so the camera must have arrived at the pose within the second,
        // not merely be near it.
        Assert.Equal(controller.positionForPlayer!.position, camera.Transform.LocalPosition);

        camera.Aspect = 9f / 16f;
        game.Host.RunFor(1f);
        Assert.Equal(controller.positionForPlayerPortrait!.position, camera.Transform.LocalPosition);
        // A stored yaw may be negative, so it is brought into 0 to 360 before the comparison: -90
        // becomes 270, while 180 stays 180.
        Assert.Equal((controller.positionForPlayerPortrait.rotation.Y + 360f) % 360f, camera.Transform.LocalEulerAngles.Y, 0.01f);
    }

    void AssertInView(Camera camera, string what, IReadOnlyList<Vector3> points)
    {
        Assert.NotEmpty(points);
        // Only the ratio of the sides matters, because the size is divided out again below: 16:9
        // gives about 1778 by 1000.
        var screen = new Vector2(1000f * camera.Aspect, 1000f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p, screen);
            // Depth is checked before x and y, since a point behind the camera can still project
            // to coordinates that look valid.
            Assert.True(s.Z > camera.NearClipPlane, $"part of the {what} lies behind the camera");
            var n = new Vector2(s.X, s.Y) / screen;
            min = Vector2.Min(min, n);
            max = Vector2.Max(max, n);
        }
        output.WriteLine($"{what}: x {min.X:F3}..{max.X:F3}, y {min.Y:F3}..{max.Y:F3}");
        Assert.True(min.X >= Margin && min.Y >= Margin && max.X <= 1 - Margin && max.Y <= 1 - Margin,
            $"the {what} reaches out of the picture at aspect {camera.Aspect:F2}: x {min.X:F3}..{max.X:F3}, y {min.Y:F3}..{max.Y:F3}");
    }

    /// <summary>Every vertex of the shooter's body as it is posed now, and the ball in its hands.</summary>
    static List<Vector3> ShooterPoints(Player player)
    {
        var list = new List<Vector3>();
        foreach (var skinned in player.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            // BakeMesh writes the vertices as the bones hold them now into a scratch mesh. They
            // are added without a further transform, as world positions.
            var baked = new Mesh("baked");
            skinned.BakeMesh(baked);
            foreach (var v in baked.Vertices) list.Add(v);
        }
        if (player.Ball is { } ball) list.AddRange(RendererPoints(ball.GameObject));
        return list;
    }

    /// <summary>The corners of the world boxes of every mesh under <paramref name="root"/>.</summary>
    static List<Vector3> RendererPoints(GameObject root)
    {
        var list = new List<Vector3>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            // Bits 0, 1 and 2 of i pick the sign on x, y and z: i = 5 gives (+1, -1, +1). The box
            // encloses the mesh, so its corners can reach further out than the mesh itself.
            for (int i = 0; i < 8; i++)
                list.Add(b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents);
        }
        return list;
    }

    /// <summary>
    /// Finds the ring by its transform's name, and First throws if no child of the arena is called
    /// "Ring".
    /// </summary>
    static List<Vector3> RingPoints(Arena arena)
    {
        var ring = arena.GameObject.GetComponentsInChildren<Transform>().First(t => t.Name == "Ring");
        return RendererPoints(ring.GameObject);
    }
}
