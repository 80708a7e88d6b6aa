/*
 * Culls boxes by taking six inward-facing planes from a matrix and testing a box against each in
 * turn.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row vectors, clip z from −w to w), for skipping what lies outside.</summary>
internal struct Frustum
{
    Vector4 left, right, bottom, top, near, far;

    public static Frustum From(in Matrix4x4 m)
    {
        // Columns, because a row vector's clip x is p · c1; −w ≤ x then becomes p · (c4 + c1) ≥ 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = c4 + c1, right = c4 - c1,
            bottom = c4 + c2, top = c4 - c2,
            near = c4 + c3, far = c4 - c3,
        };
    }

    /// <summary>
    /// False means wholly outside one plane; true can still be a box beyond a frustum corner.
    /// </summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

    static bool Inside(Vector4 plane, in Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // Tests the corner farthest along n; only the sign matters, so planes need no normalising.
        return Vector3.Dot(n, b.Center) + Vector3.Dot(Vector3.Abs(n), b.Extents) + plane.W >= 0f;
    }
}
