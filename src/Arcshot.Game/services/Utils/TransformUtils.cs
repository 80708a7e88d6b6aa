using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;

namespace Script.Utils;

public static class TransformUtils
{
    /// <summary>Places the transform at <paramref name="position"/> facing the target (turned by the yaw offset), then moves it <paramref name="distance"/> along its new forward.</summary>
    public static void ToPointRelativeToTarget(Transform transform, Vector3 position, Vector3 target, float distance, float yawOffset)
    {
        transform.Position = position;
        transform.Rotation = TurnTowards(position, target, yawOffset);
        transform.Position += transform.Forward * distance;
    }

    /// <summary>The point <paramref name="distance"/> away from <paramref name="position"/> in the direction of the target, turned by the yaw offset.</summary>
    public static Vector3 CalculatePointRelativeToTarget(Vector3 position, Vector3 target, float distance, float yawOffset)
    {
        var direction = Vector3.Transform(Vector3.UnitZ, TurnTowards(position, target, yawOffset));
        return position + direction * distance;
    }

    static Quaternion TurnTowards(Vector3 position, Vector3 target, float yawOffset)
    {
        var d = target - position;
        d.Y = 0;
        var look = Rotation.ToEuler(Rotation.LookRotation(d, Vector3.UnitY));
        return Rotation.Euler(look.X, look.Y + yawOffset, look.Z);
    }
}
