using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Rendering;

/// <summary>Geometry measures the mesh tests share.</summary>
static class MeshChecks
{
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int I0, int I1, int I2)> Triangles(Mesh mesh)
    {
        var list = new List<(Vector3, Vector3, Vector3, int, int, int)>();
        var v = mesh.Vertices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int t = 0; t < idx.Length; t += 3)
                list.Add((v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], idx[t], idx[t + 1], idx[t + 2]));
        }
        return list;
    }

    /// <summary>The front side's normal under the clockwise-front rule, its length twice the area.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Enclosed volume by the divergence theorem: positive when every face's front looks outwards.</summary>
    public static float SignedVolume(Mesh mesh) =>
        Triangles(mesh).Sum(t => Vector3.Dot(t.A, Vector3.Cross(t.B, t.C))) / 6f;

    /// <summary>
    /// Directed edges (by position) without the reverse edge of a neighbour: none for a closed
    /// surface whose faces all agree on their front.
    /// </summary>
    public static int UnmatchedEdges(Mesh mesh)
    {
        var edges = new Dictionary<(Key, Key), int>();
        foreach (var (a, b, c, _, _, _) in Triangles(mesh))
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var e = (Key.Of(p), Key.Of(q));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        int unmatched = 0;
        foreach (var ((p, q), count) in edges)
            unmatched += Math.Abs(count - edges.GetValueOrDefault((q, p)));
        return unmatched;
    }

    /// <summary>Whether a triangle shows its front to an eye at the given point (back faces are culled).</summary>
    public static bool FacesEye(Vector3 a, Vector3 b, Vector3 c, Vector3 eye) =>
        Vector3.Dot(FaceNormal(a, b, c), eye - a) > 0f;

    public readonly record struct Key(int X, int Y, int Z)
    {
        public static Key Of(Vector3 p) => new((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
