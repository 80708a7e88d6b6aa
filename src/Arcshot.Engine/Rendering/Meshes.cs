using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>
/// Builds the basic shapes, centred on the origin, with outward normals, clockwise fronts (see
/// <see cref="Mesh"/>) and uvs that read the right way round from outside. Round shapes stand
/// on the Y axis; their uv seam runs down the +Z side.
/// </summary>
public static class Meshes
{
    /// <summary>A box of the given size; every face has its own four vertices and the whole picture.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var half = size * 0.5f;
        var b = new Builder();
        // (outward normal, picture right, picture up) as seen from outside the face.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (n, u, v) in faces)
            b.Grid(1, 1, (i, j) => (n * half + (u * (2 * i - 1) + v * (2 * j - 1)) * half, n, new Vector2(i, j)));
        return b.ToMesh("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat rectangle in the XZ plane facing up (+Y): <paramref name="width"/> along X, <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequireAtLeast(segmentsX, 1, nameof(segmentsX));
        RequireAtLeast(segmentsZ, 1, nameof(segmentsZ));
        var b = new Builder();
        b.Grid(segmentsX, segmentsZ, (i, j) =>
        {
            float u = (float)i / segmentsX, v = (float)j / segmentsZ;
            return (new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
        });
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the XY plane facing −Z, towards a camera that looks along +Z (as sprites and panels are seen).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        var b = new Builder();
        b.Grid(1, 1, (i, j) => (new Vector3((i - 0.5f) * width, (j - 0.5f) * height, 0f), -Vector3.UnitZ, new Vector2(i, j)));
        return b.ToMesh("Quad");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around the Y axis, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        var b = new Builder();
        b.Grid(segments, rings, (i, j) =>
        {
            var n = Around(i, segments, -MathF.PI / 2f + MathF.PI * j / rings, j == 0 ? -1 : j == rings ? 1 : 0);
            return (n * radius, n, new Vector2((float)i / segments, (float)j / rings));
        });
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A capsule standing on the Y axis: a cylinder with half-sphere ends, <paramref name="height"/>
    /// tall from end to end (at least 2 × <paramref name="radius"/>; a shorter one is a sphere).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(capRings, 1, nameof(capRings));
        height = MathF.Max(height, 2f * radius);
        float half = height / 2f - radius;
        int rows = 2 * capRings + 1;
        var b = new Builder();
        b.Grid(segments, rows, (i, j) =>
        {
            bool top = j > capRings;
            int k = top ? j - capRings - 1 : j;
            float latitude = top ? MathF.PI / 2f * k / capRings : -MathF.PI / 2f + MathF.PI / 2f * k / capRings;
            var n = Around(i, segments, latitude, j == 0 ? -1 : j == rows ? 1 : 0);
            var p = n * radius + new Vector3(0f, top ? half : -half, 0f);
            return (p, n, new Vector2((float)i / segments, (p.Y + height / 2f) / height));
        });
        return b.ToMesh("Capsule");
    }

    /// <summary>A cylinder standing on the Y axis, with flat caps unless told otherwise.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool caps = true)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new Builder();
        b.Grid(segments, 1, (i, j) =>
        {
            var n = Around(i, segments, 0f, 0);
            return (n * radius + new Vector3(0f, (j - 0.5f) * height, 0f), n, new Vector2((float)i / segments, j));
        });
        if (caps)
        {
            b.Disc(segments, radius, height / 2f, up: true);
            b.Disc(segments, radius, -height / 2f, up: false);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>
    /// A ring lying in the XZ plane around the Y axis (a basket's rim): <paramref name="radius"/> from
    /// the centre to the middle of the tube, <paramref name="tubeRadius"/> the tube's own radius.
    /// </summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.1f, int segments = 32, int tubeSegments = 12)
    {
        RequirePositive(tubeRadius, nameof(tubeRadius));
        if (!(radius > tubeRadius)) throw new ArgumentOutOfRangeException(nameof(radius), "the ring must be wider than its tube");
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(tubeSegments, 3, nameof(tubeSegments));
        var b = new Builder();
        b.Grid(segments, tubeSegments, (i, j) =>
        {
            var outward = Around(i, segments, 0f, 0);
            float angle = 2f * MathF.PI * (j % tubeSegments) / tubeSegments;
            var n = outward * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
            return (outward * radius + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / tubeSegments));
        });
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// The unit direction at column i of a round shape and the given latitude: column 0 faces +Z and
    /// the columns run to the right as seen from outside (towards −X first). pole = ±1 pins the poles exactly.
    /// </summary>
    static Vector3 Around(int i, int segments, float latitude, int pole)
    {
        if (pole != 0) return new Vector3(0f, pole, 0f);
        float angle = 2f * MathF.PI * (i % segments) / segments;
        float c = MathF.Cos(latitude);
        return new Vector3(-MathF.Sin(angle) * c, MathF.Sin(latitude), MathF.Cos(angle) * c);
    }

    static void RequirePositive(float value, string name)
    {
        if (!(value > 0f)) throw new ArgumentOutOfRangeException(name, value, "must be positive");
    }

    static void RequireAtLeast(int value, int least, string name)
    {
        if (value < least) throw new ArgumentOutOfRangeException(name, value, $"must be at least {least}");
    }

    /// <summary>Collects vertices and triangles, then hands the arrays to a mesh.</summary>
    sealed class Builder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        /// <summary>
        /// A (columns + 1) × (rows + 1) patch. Column i runs to the picture's right and row j
        /// upwards as seen from the front, so the triangles below are clockwise from there.
        /// Triangles with two corners at one point (poles, a zero-length capsule body) are left out.
        /// </summary>
        public void Grid(int columns, int rows, Func<int, int, (Vector3 Position, Vector3 Normal, Vector2 Uv)> at)
        {
            int start = positions.Count;
            for (int j = 0; j <= rows; j++)
                for (int i = 0; i <= columns; i++)
                {
                    var (p, n, uv) = at(i, j);
                    positions.Add(p);
                    normals.Add(n);
                    uvs.Add(uv);
                }
            int stride = columns + 1;
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < columns; i++)
                {
                    int a = start + j * stride + i;
                    int right = a + 1, up = a + stride, upRight = up + 1;
                    Triangle(a, up, right);
                    Triangle(right, up, upRight);
                }
        }

        /// <summary>A flat round cap at height y facing up or down.</summary>
        public void Disc(int segments, float radius, float y, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(n);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                var d = Around(i, segments, 0f, 0);
                positions.Add(d * radius + new Vector3(0f, y, 0f));
                normals.Add(n);
                // Seen from outside, the picture's right is +X from above and −X from below.
                uvs.Add(new Vector2(0.5f + (up ? d.X : -d.X) * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                int here = centre + 1 + i, next = centre + 1 + (i + 1) % segments;
                if (up) Triangle(centre, next, here);
                else Triangle(centre, here, next);
            }
        }

        void Triangle(int a, int b, int c)
        {
            if (positions[a] == positions[b] || positions[b] == positions[c] || positions[a] == positions[c]) return;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh ToMesh(string name) =>
            Mesh.FromArrays(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
