using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Script.Assets.Court;

/// <summary>Puts several shapes, each moved to its place, into one mesh: one draw instead of many.</summary>
public sealed class MeshMerge(string name)
{
    readonly List<Vector3> positions = new(), normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    /// <summary>Adds <paramref name="shape"/> moved by <paramref name="offset"/>.</summary>
    public MeshMerge Add(Mesh shape, Vector3 offset) => Add(shape, Matrix4x4.CreateTranslation(offset));

    /// <summary>Adds <paramref name="shape"/> carried by <paramref name="m"/> (no shear: normals follow its rotation).</summary>
    public MeshMerge Add(Mesh shape, Matrix4x4 m)
    {
        int start = positions.Count;
        var v = shape.Vertices;
        var n = shape.Normals;
        var t = shape.Uvs;
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], m));
            normals.Add(n.Length > i ? Vector3.Normalize(Vector3.TransformNormal(n[i], m)) : Vector3.UnitY);
            uvs.Add(t.Length > i ? t[i] : Vector2.Zero);
        }
        foreach (int index in shape.Indices) indices.Add(start + index);
        return this;
    }

    public Mesh ToMesh()
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUvs(uvs.ToArray());
        mesh.SetIndices(indices.ToArray());
        return mesh;
    }
}
