using System.Numerics;

namespace Arcshot.Engine.Mathematics;

/// <summary>
/// Rotations in the game's space: +X right, +Y up, +Z forward (left-handed). A positive yaw turns
/// +Z towards +X; a negative pitch tilts +Z upwards. Euler angles are degrees applied roll (Z),
/// then pitch (X), then yaw (Y): q = qY · qX · qZ.
/// </summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles (degrees, each in [0, 360)) that <see cref="Euler(float,float,float)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries of R = Ry · Rx · Rz that isolate each angle.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);   // = -sin(pitch)
        float sinPitch = Math.Clamp(-m12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            float m20 = 2f * (q.X * q.Z - q.W * q.Y);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            float m02 = 2f * (q.X * q.Z + q.W * q.Y);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m10 = 2f * (q.X * q.Y + q.W * q.Z);
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>A rotation whose +Z points along <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // forward is parallel to up: pick any right axis perpendicular to forward
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Columns x, y, z are the rotated basis axes; System.Numerics stores rows, so put them as rows.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? 0f : r;
    }
}
