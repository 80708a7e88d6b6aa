using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script.SObject;
using Script.UI;
using Script.Utils;

namespace Script;

/// <summary>The rack beside a shooting point: filled with one fresh ball per configured type, emptied first slot first.</summary>
public interface IBallStand : IVisibility
{
    void Init();
    void SetBallsConfig(List<BallConfig> ballConfig, float coefficientPoint);
    bool IsEmpty();
    Ball GiveBall();
    void ToPointRelativeToTarget(Vector3 position, Vector3 positionTarget, float distanceShift, float shiftRotateY);
    void SelfDestroy();
}

/// <summary>The ball stand: slots of local positions, balls lying kinematic in them until given out.</summary>
public sealed class BallStand : Behaviour, IBallStand
{
    /// <summary>Template of a ball: Ball, Rigidbody, SphereCollider and MeshRenderer on its root.</summary>
    public GameObject? ballPrefab;
    /// <summary>Local positions of the slots, in slot order.</summary>
    public List<Vector3> pointBalls = new();
    /// <summary>Added to the shooting position when the stand is placed.</summary>
    public Vector3 shiftPosition = new(0, 1.2f, 0);
    public List<Ball> balls = new();
    public List<BallConfig>? _ballConfigs;
    public float coefficientPoint = 1f;
    public int epoch;

    public bool Visibility
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    public void Init()
    {
        foreach (var ball in balls)
            if (ball.Alive()) Destroy(ball.GameObject);
        balls.Clear();

        var configs = _ballConfigs ?? new List<BallConfig>();
        EnsureSlots(configs.Count);
        for (int i = 0; i < configs.Count; i++)
        {
            var ball = Instantiate(ballPrefab!, pointBalls[i], Quaternion.Identity).GetComponent<Ball>()!;
            ball.Name = string.Format(CultureInfo.InvariantCulture, "ball_{0}_{1}", epoch, i);
            ball.Transform.SetParent(Transform, true);
            ball.Transform.LocalPosition = pointBalls[i];
            var renderer = ball.GetComponent<MeshRenderer>();
            if (renderer is not null && configs[i].Material is { } material) renderer.SharedMaterial = material;
            ball.Rigidbody!.IsKinematic = true;
            ball.InitBall(configs[i], coefficientPoint);
            balls.Add(ball);
        }
        epoch++;
    }

    /// <summary>
    /// Adds slots until there are <paramref name="count"/>, continuing the authored layout: rows as
    /// wide as the first, one more row behind the last at the authored row spacing.
    /// </summary>
    public void EnsureSlots(int count)
    {
        if (pointBalls.Count >= count || pointBalls.Count == 0) return;
        int perRow = 1;
        while (perRow < pointBalls.Count && MathF.Abs(pointBalls[perRow].Z - pointBalls[0].Z) < 1e-4f) perRow++;
        var rowStep = pointBalls.Count > perRow ? pointBalls[perRow] - pointBalls[0] : new Vector3(0, 0, 0.7f);
        while (pointBalls.Count < count) pointBalls.Add(pointBalls[pointBalls.Count - perRow] + rowStep);
    }

    public void SetBallsConfig(List<BallConfig> ballConfig, float coefficientPoint)
    {
        _ballConfigs = ballConfig;
        this.coefficientPoint = coefficientPoint;
    }

    public bool IsEmpty() => balls.Count == 0;

    public Ball GiveBall()
    {
        if (balls.Count == 0) throw new InvalidOperationException("Ball stand is empty");
        var ball = balls[0];
        balls.RemoveAt(0);
        return ball;
    }

    public void ToPointRelativeToTarget(Vector3 position, Vector3 positionTarget, float distanceShift, float shiftRotateY) =>
        TransformUtils.ToPointRelativeToTarget(Transform, position + shiftPosition, positionTarget, distanceShift, shiftRotateY);

    public void SelfDestroy() => Destroy(GameObject);
}
