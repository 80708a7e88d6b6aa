using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script.SObject;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Templates.Prediction;

/// <summary>
/// The trajectory preview of the game scene: the object with its line and the obstacle list, and the
/// obstacle template it copies. The obstacles are the court's solid colliders only, gathered from the
/// court's template into a lean template of bare colliders: no triggers, no meshes, no behaviours, so
/// that a ball copy in the hidden world can hit the ring and board but plays no sound and scores nothing.
/// </summary>
public static class PredictionContent
{
    public const string Preview = "Prefab/Prediction/PredictionManager";
    public const string CourtObstacles = "Prefab/Prediction/CourtObstacles";
    /// <summary>Points of the line: two seconds of flight, a point every <see cref="PointSpacing"/>.</summary>
    public const int Iterations = 50;
    /// <summary>Seconds of flight between line points: two of the court's 0.02 s steps, which the copy flies.</summary>
    public const float PointSpacing = 0.04f;

    /// <summary>Registers the preview and the obstacles gathered from the court template at <paramref name="courtTemplate"/>.</summary>
    public static void Register(Engine engine, string courtTemplate)
    {
        engine.Resources.RegisterTemplate(CourtObstacles, () => SolidColliders(Resources.Load(courtTemplate)));
        engine.Resources.RegisterTemplate(Preview, BuildPreview);
    }

    static GameObject BuildPreview()
    {
        var go = new GameObject("PredictionManager");
        var line = go.AddComponent<LineRenderer>();
        // A bright path, white to sky blue against the wood, thinning and fading towards its end.
        line.StartWidth = 0.22f;
        line.EndWidth = 0.08f;
        line.StartColor = Color.FromHex("#FFFFFF");
        line.EndColor = Color.FromHex("#3FD0FF30");
        line.CastShadows = false;
        line.Enabled = false;
        var preview = go.AddComponent<PredictionManager>();
        preview.maxIterations = Iterations;
        preview.timeStepSimulation = PointSpacing;
        if (Resources.Load(CourtObstacles) is { } obstacles)
            preview.obstacles.Add(new ObstaclePrefab { prefab = obstacles, scale = 1f });
        return go;
    }

    /// <summary>A template holding a bare copy of every solid collider of <paramref name="court"/>, at its world pose.</summary>
    public static GameObject SolidColliders(GameObject? court)
    {
        var root = new GameObject("CourtObstacles");
        if (court is null) return root;
        foreach (var collider in court.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger || collider.GameObject.GetComponent<Rigidbody>() is not null) continue;
            var t = collider.Transform;
            var copy = new GameObject(collider.Name);
            copy.Transform.SetParent(root.Transform, false);
            copy.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            copy.Transform.LocalScale = t.LossyScale;
            switch (collider)
            {
                case BoxCollider box:
                    var b = copy.AddComponent<BoxCollider>();
                    b.Size = box.Size;
                    b.Center = box.Center;
                    break;
                case SphereCollider sphere:
                    var s = copy.AddComponent<SphereCollider>();
                    s.Radius = sphere.Radius;
                    s.Center = sphere.Center;
                    break;
                case CapsuleCollider capsule:
                    var c = copy.AddComponent<CapsuleCollider>();
                    c.Radius = capsule.Radius;
                    c.Height = capsule.Height;
                    c.Direction = capsule.Direction;
                    c.Center = capsule.Center;
                    break;
            }
        }
        return root;
    }
}
