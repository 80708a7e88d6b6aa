using System.Numerics;
using Script.SObject;

namespace Script.Assets.Court;

/// <summary>
/// The court's physical layout, in world units of about half a metre (a ring 6 units up, so that the
/// home view 5 below and 30 before the aim point stands above the floor). The floor's top is y = 0,
/// the hoop's centre stands over the world origin, shooters stand on the −Z side facing +Z. The hoop is
/// wider than a real one for the ball's size: it is sized, with the aim point's height, so that a
/// "cool" throw scores from every training position and a poor one rarely does.
/// </summary>
public static class CourtLayout
{
    /// <summary>Height of the ring's plane above the floor.</summary>
    public const float RingHeight = 6f;
    /// <summary>Radius of the ring's tube centre line.</summary>
    public const float RingRadius = 0.9f;
    /// <summary>Radius of the ring's tube.</summary>
    public const float RingTube = 0.06f;
    /// <summary>Capsules the ring is built from.</summary>
    public const int RingSegments = 20;

    public const float BallRadius = 0.3f;

    /// <summary>
    /// Depth of the goal slab's centre below the ring's plane. Its top lies 0.32 under the plane, so a ball
    /// reaches it only once its centre is below the plane inside the hoop: past the ring's widest, where
    /// a touch of the ring pushes it further down. A ball rattling in the hoop with its centre still above
    /// the plane can spin out, and must not have scored.
    /// </summary>
    public const float GoalZoneDepth = 0.36f;
    public const float GoalZoneThickness = 0.08f;

    /// <summary>
    /// Half the goal slab's width. A ball dropping cleanly through passes within R − tube − ball of the
    /// axis and the slab reaches R − tube − ball + 0.12 sideways; a ball that clears the ring outside and
    /// carries on under it at 45° stays outside the slab's corner (half-width·√2 + ball).
    /// </summary>
    public const float GoalZoneHalfWidth = 0.40f;

    public const float BallMass = 0.6f;
    public const float BallBounce = 0.55f;
    /// <summary>The ball flies without drag: the launch solver's arcs are drag-free.</summary>
    public const float BallDrag = 0f;

    /// <summary>Gap between the ring's back edge and the board's face.</summary>
    public const float BoardGap = 0.7f;
    public static readonly Vector3 BoardSize = new(3.6f, 2.4f, 0.4f);
    /// <summary>The board's lower edge above the ring's plane.</summary>
    public const float BoardBelowRing = 0.3f;

    public const float BoardFaceZ = RingRadius + RingTube + BoardGap;
    public static Vector3 BoardCenter => new(0, RingHeight - BoardBelowRing + BoardSize.Y / 2f, BoardFaceZ + BoardSize.Z / 2f);
    public static Vector3 PoleCenter => new(0, PoleHeight / 2f, BoardFaceZ + 2.2f);
    public const float PoleRadius = 0.22f;
    public const float PoleHeight = RingHeight + 1f;

    /// <summary>
    /// The aim point, over the hoop's centre and a little below its plane. The launch is aimed at it
    /// analytically; the step integrator flies g·Δt·t/2 below the analytic arc (short), while the
    /// "cool" window is centred on a throw 2 % too fast (long). This height puts the cool window on the
    /// hoop from every training position and still drops the error-free throw cleanly through it.
    /// </summary>
    public static Vector3 AimPoint => new(0, RingHeight + AimAboveRing, 0);
    public const float AimAboveRing = -0.18f;

    /// <summary>Where the release point of the stand-in characters sits (it decides the arcs the layout was tuned for).</summary>
    public static readonly Vector3 ReleasePoint = new(0, 4.4f, 0.4f);

    /// <summary>Training positions: three distances from the hoop's centre, 20° to 55° to either side of straight ahead.</summary>
    public static readonly IReadOnlyList<(float Distance, float Bearing)> TrainingSpots = new[]
    {
        (11f, -30f), (11f, 30f), (11f, -55f), (11f, 55f),
        (12f, -40f), (12f, 40f),
        (12.5f, -20f), (12.5f, 20f), (12.5f, -50f), (12.5f, 50f),
    };

    /// <summary>The training positions as the game's records (on the floor, facing the hoop).</summary>
    public static List<PointPositionConfig> TrainingPositions()
    {
        var list = new List<PointPositionConfig>();
        foreach (var (distance, bearing) in TrainingSpots)
        {
            float a = bearing * MathF.PI / 180f;
            list.Add(new PointPositionConfig { position = new Vector3(MathF.Sin(a) * distance, 0, -MathF.Cos(a) * distance) });
        }
        return list;
    }
}
