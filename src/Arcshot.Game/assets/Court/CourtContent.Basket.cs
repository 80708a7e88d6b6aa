using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using static Script.Assets.Court.CourtLayout;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Court;

public static partial class CourtContent
{
    static GameObject BuildArena()
    {
        var root = new GameObject("Arena");
        var arena = root.AddComponent<Script.Arena>();
        arena.playerPrefab = Resources.Load(Script.Assets.Characters.CharacterContent.PlayerTemplate);
        arena.enemyPrefab = Resources.Load(Script.Assets.Characters.CharacterContent.EnemyTemplate);
        arena.ballStandPrefab = Resources.Load(BallStand);
        arena.enemyMaterials.AddRange(Script.Assets.Characters.CharacterContent.EnemySkins);

        // The floor is solid and thick; its look comes from the scenery's floor plane at y = 0.
        var floor = Part("Floor", root.Transform, new Vector3(0, -1f, 0));
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Size = new Vector3(120, 2, 120);

        var basket = Part("Basket", root.Transform, Vector3.Zero);
        var controller = basket.AddComponent<BasketballNetController>();
        arena.basketballNetController = controller;

        BuildRing(basket.Transform);
        var board = Part("Board", basket.Transform, BoardCenter, Meshes.Box(BoardSize), Glass);
        // The board's top is round (a capsule along its edge), so no ball comes to rest up there.
        float half = BoardSize.Z / 2f;
        var boardBox = board.AddComponent<BoxCollider>();
        boardBox.Size = BoardSize - new Vector3(0, half, 0);
        boardBox.Center = new Vector3(0, -half / 2f, 0);
        var boardTop = board.AddComponent<CapsuleCollider>();
        boardTop.Direction = CapsuleDirection.X;
        boardTop.Radius = half;
        boardTop.Height = BoardSize.X;
        boardTop.Center = new Vector3(0, BoardSize.Y / 2f - half, 0);
        Part("BoardFrame", basket.Transform, BoardCenter + new Vector3(0, 0, 0.01f), Meshes.Box(BoardSize + new Vector3(0.16f, 0.16f, -0.04f)), Metal);
        // Pole and arm are round too: nothing flat for a ball to settle on behind the board.
        var pole = Part("Pole", basket.Transform, PoleCenter, Meshes.Capsule(PoleRadius, PoleHeight), Metal);
        var poleCapsule = pole.AddComponent<CapsuleCollider>();
        poleCapsule.Radius = PoleRadius;
        poleCapsule.Height = PoleHeight;
        float armLength = PoleCenter.Z - BoardFaceZ - BoardSize.Z;
        var arm = Part("Arm", basket.Transform, new Vector3(0, RingHeight + 0.6f, BoardFaceZ + BoardSize.Z + armLength / 2f));
        var armShape = Part("Shape", arm.Transform, Vector3.Zero, Meshes.Capsule(0.15f, armLength + 0.3f), Metal);
        armShape.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        var armCapsule = arm.AddComponent<CapsuleCollider>();
        armCapsule.Direction = CapsuleDirection.Z;
        armCapsule.Radius = 0.15f;
        armCapsule.Height = armLength + 0.3f;
        Part("RingMount", basket.Transform, new Vector3(0, RingHeight - 0.05f, RingRadius + (BoardGap + RingTube) / 2f), Meshes.Box(new Vector3(0.3f, 0.08f, BoardGap + RingTube)), RingPaint);

        var target = Part("TargetForBall", basket.Transform, AimPoint);
        controller.targetForBall = target.Transform;

        // Goal: a thin slab just under the ring's plane. Every ball that drops through the hoop
        // crosses it; one that passes outside the ring, even under it, stays out of its reach.
        controller.goalZone = Zone("GoalZone", basket.Transform, new Vector3(0, RingHeight - GoalZoneDepth, 0), new Vector3(2 * GoalZoneHalfWidth, GoalZoneThickness, 2 * GoalZoneHalfWidth));
        // Dead: the whole floor; a ball lying on it overlaps.
        controller.deadZone = Zone("DeadZone", root.Transform, new Vector3(0, 0, 0), new Vector3(200, 0.6f, 200));
        controller.boardZone = Zone("BoardZone", basket.Transform, new Vector3(0, BoardCenter.Y, BoardFaceZ - 0.05f), new Vector3(BoardSize.X + 0.1f, BoardSize.Y + 0.1f, 0.1f));
        controller.netZone = Zone("NetZone", basket.Transform, new Vector3(0, RingHeight - 0.75f, 0), new Vector3(RingRadius * 1.6f, 1.1f, RingRadius * 1.6f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var zone = Zone($"RingZone{i}", basket.Transform, new Vector3(MathF.Sin(a) * RingRadius, RingHeight, MathF.Cos(a) * RingRadius), Vector3.Zero, sphere: RingTube + 0.08f);
            controller.ringZones.Add(zone);
        }
        // Camera stop: around the basket, high enough above the floor that a bounce does not come back into it.
        controller.stopCameraTrigger = Zone("StopCameraTrigger", basket.Transform, new Vector3(0, RingHeight + 1.5f, 0.5f), new Vector3(10f, 8f, 9f));

        var texts = Part("ScoreTexts", basket.Transform, new Vector3(0, RingHeight + 0.8f, 0));
        var scoreTexts = Part("ScoreTextController", texts.Transform, Vector3.Zero).AddComponent<ScoreTextController>();
        foreach (var (name, color, x) in new[] { ("PlayerScore", Color.FromHex("#FFC93C"), -0.8f), ("EnemyScore", Color.FromHex("#FF6B5A"), 0.8f) })
        {
            var text = Part(name, scoreTexts.Transform, new Vector3(x, 0, 0)).AddComponent<TextMesh>();
            text.Color = color;
            text.FontSize = 1.2f;
            text.Display = true;
            text.Text = "+0";
            scoreTexts.textsMeshPro.Add(text);
        }
        controller.ScoreTextController = scoreTexts;

        arena.netCloth = BuildNet(basket.Transform);
        Script.Assets.Look.CourtLook.Dress(root, NetColumns, NetRows);
        return root;
    }

    /// <summary>The ring: capsules round the hoop, overlapping at their round ends, so no gap lets a ball through.</summary>
    static void BuildRing(Transform basket)
    {
        var ring = Part("Ring", basket, new Vector3(0, RingHeight, 0), Meshes.Torus(RingRadius, RingTube, 40, 10), RingPaint);
        float chord = 2f * RingRadius * MathF.Sin(MathF.PI / RingSegments);
        for (int i = 0; i < RingSegments; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / RingSegments;
            var seg = Part($"Segment{i}", ring.Transform, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (RingRadius * MathF.Cos(MathF.PI / RingSegments)));
            // The segment's Z runs along the tangent.
            seg.Transform.LocalRotation = Rotation.Euler(0, a * Rotation.Rad2Deg + 90f, 0);
            var capsule = seg.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = RingTube;
            capsule.Height = chord + 2f * RingTube;
        }
    }

    static TriggerZone Zone(string name, Transform parent, Vector3 position, Vector3 size, float sphere = 0f)
    {
        var go = Part(name, parent, position);
        if (sphere > 0f)
        {
            var s = go.AddComponent<SphereCollider>();
            s.Radius = sphere;
            s.IsTrigger = true;
        }
        else
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
        }
        return go.AddComponent<TriggerZone>();
    }
}
