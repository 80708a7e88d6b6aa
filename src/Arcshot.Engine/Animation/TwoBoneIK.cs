using System.Numerics;

namespace Arcshot.Engine.Animation;

/// <summary>
/// Reaches a chain of two bones (an arm: upper arm, forearm, hand) for a goal: the elbow bends so
/// that the hand lands on the goal position, within the arm's reach, in the plane the arm already
/// bends in; the hand then turns towards the goal rotation. Weights blend from the animated pose.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Solves in world space. <paramref name="bendHint"/> (world direction) is where the elbow points
    /// when the arm is too straight to show its bend plane.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goalPosition, Quaternion goalRotation,
        float positionWeight, float rotationWeight, Vector3 bendHint)
    {
        positionWeight = Math.Clamp(positionWeight, 0f, 1f);
        rotationWeight = Math.Clamp(rotationWeight, 0f, 1f);
        var endRotation = end.Rotation;

        if (positionWeight > 0f)
        {
            Vector3 a = upper.Position, b = lower.Position, c = end.Position;
            var target = Vector3.Lerp(c, goalPosition, positionWeight);
            float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
            if (lab > 1e-5f && lbc > 1e-5f)
            {
                float reach = lab + lbc;
                float d = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lab - lbc) + 1e-4f, reach - 1e-4f);

                // The plane the arm bends in; a straight arm takes it from the hint.
                var ac = c - a;
                var axis = Vector3.Cross(ac, b - a);
                if (axis.LengthSquared() < 1e-10f * lab * lab * lbc * lbc) axis = Vector3.Cross(ac, bendHint);
                if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(ac, Vector3.UnitY);
                if (axis.LengthSquared() > 1e-12f)
                {
                    axis = Vector3.Normalize(axis);
                    // Present and wanted angles at the shoulder (between a→c and a→b) and at the elbow (between b→a and b→c).
                    float shoulderNow = Angle(ac, b - a);
                    float elbowNow = Angle(a - b, c - b);
                    float shoulderWant = MathF.Acos(Math.Clamp((lbc * lbc - lab * lab - d * d) / (-2f * lab * d), -1f, 1f));
                    float elbowWant = MathF.Acos(Math.Clamp((d * d - lab * lab - lbc * lbc) / (-2f * lab * lbc), -1f, 1f));

                    // About this axis a positive turn opens both angles: a→b away from a→c, b→c away from b→a.
                    lower.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, elbowWant - elbowNow) * lower.Rotation);
                    upper.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, shoulderWant - shoulderNow) * upper.Rotation);

                    // Swing the whole arm so the hand points at the target.
                    var from = end.Position - a;
                    var to = target - a;
                    upper.Rotation = Quaternion.Normalize(FromTo(from, to) * upper.Rotation);
                }
            }
        }

        // The hand keeps the turn it had before the arm moved, then blends to the goal.
        end.Rotation = rotationWeight > 0f ? Quaternion.Slerp(endRotation, goalRotation, rotationWeight) : endRotation;
    }

    static float Angle(Vector3 u, Vector3 v)
    {
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-8f || lv < 1e-8f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f) return Quaternion.Identity;
        var f = from / lf;
        var t = to / lt;
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var ortho = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var axis = Vector3.Cross(f, t);
        var q = new Quaternion(axis.X, axis.Y, axis.Z, 1f + dot);
        return Quaternion.Normalize(q);
    }
}
