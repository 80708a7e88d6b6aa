using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>A run of the index buffer drawn with one material: the renderer's material of the same number.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>Up to four bones that move a vertex, with weights that add up to 1.</summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0, int Bone2 = 0, float Weight2 = 0, int Bone3 = 0, float Weight3 = 0)
{
    /// <summary>A vertex that follows a single bone.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);
}

/// <summary>
/// Triangles with per-vertex attributes, editable on the CPU.
/// <para>
/// <b>Winding:</b> a triangle's front is the side from which its corners a, b, c run clockwise, in
/// our left-handed space; its face normal is therefore <c>Cross(b − a, c − a)</c>, and that is the
/// side lit and kept by back-face culling. (raylib is right-handed and counter-clockwise: the
/// desktop converts.)
/// </para>
/// <para>
/// <b>UVs:</b> (0, 0) is the bottom-left of the picture and v grows upwards, so v = 1 is row 0 of a
/// <see cref="Texture"/>.
/// </para>
/// <para>
/// Every vertex attribute is either absent (empty) or holds one entry per vertex. Every edit raises
/// <see cref="Version"/>, so the desktop uploads a mesh once and again only after it changed.
/// </para>
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    BoneWeight[] boneWeights = [];
    int[] indices = [];
    SubMesh[] subMeshes = [];
    Bounds bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Raised by every edit of the geometry or its attributes.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;
    public int IndexCount => indices.Length;
    public int SubMeshCount => subMeshes.Length;

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> Uvs => uvs;
    /// <summary>Per-vertex colours, multiplied with the material's; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => colors;
    /// <summary>Skinning weights for a <see cref="SkinnedMeshRenderer"/>; empty for a rigid mesh.</summary>
    public ReadOnlySpan<BoneWeight> BoneWeights => boneWeights;
    /// <summary>Every sub-mesh's indices, one after another.</summary>
    public ReadOnlySpan<int> Indices => indices;
    public ReadOnlySpan<SubMesh> SubMeshes => subMeshes;

    public bool HasNormals => normals.Length > 0;
    public bool HasUvs => uvs.Length > 0;
    public bool HasColors => colors.Length > 0;
    public bool HasBoneWeights => boneWeights.Length > 0;

    public SubMesh GetSubMesh(int index) => subMeshes[index];

    /// <summary>The indices of one sub-mesh: three per triangle.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        var s = subMeshes[subMesh];
        return indices.AsSpan(s.IndexStart, s.IndexCount);
    }

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set { bounds = value; Changed(); }
    }

    /// <summary>Removes all geometry. Clear first when the next geometry has fewer vertices than the indices use.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uvs = [];
        colors = [];
        boneWeights = [];
        indices = [];
        subMeshes = [];
        bounds = default;
        Changed();
    }

    /// <summary>
    /// Replaces the vertex positions and fits the bounds to them. When the count changes, the other
    /// attributes no longer fit and are dropped; indices must stay within the new count.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= positions.Length)
                throw new ArgumentException($"mesh '{Name}': its indices use vertex {indices[i]} but only {positions.Length} vertices were given; clear the mesh first", nameof(positions));
        if (positions.Length != vertices.Length)
        {
            normals = [];
            uvs = [];
            colors = [];
            boneWeights = [];
        }
        vertices = positions.ToArray();
        bounds = ComputeBounds(vertices);
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vector3> values) => normals = CheckedAttribute(values, nameof(Normals));
    public void SetUvs(ReadOnlySpan<Vector2> values) => uvs = CheckedAttribute(values, nameof(Uvs));
    public void SetColors(ReadOnlySpan<Color> values) => colors = CheckedAttribute(values, nameof(Colors));
    public void SetBoneWeights(ReadOnlySpan<BoneWeight> values) => boneWeights = CheckedAttribute(values, nameof(BoneWeights));

    /// <summary>Replaces the indices with a single sub-mesh of triangles.</summary>
    public void SetIndices(ReadOnlySpan<int> values) => SetIndices(values, [new SubMesh(0, values.Length)]);

    /// <summary>Replaces the indices and the sub-meshes (runs of them, each a whole number of triangles).</summary>
    public void SetIndices(ReadOnlySpan<int> values, ReadOnlySpan<SubMesh> runs)
    {
        if (values.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {values.Length} indices are not whole triangles", nameof(values));
        foreach (int index in values)
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{Name}': index {index} is outside its {vertices.Length} vertices", nameof(values));
        foreach (var s in runs)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexCount % 3 != 0 || s.IndexStart + s.IndexCount > values.Length)
                throw new ArgumentException($"mesh '{Name}': sub-mesh {s} is not a run of whole triangles inside {values.Length} indices", nameof(runs));
        indices = values.ToArray();
        subMeshes = runs.ToArray();
        Changed();
    }

    // In-place edits: asking for a writable view counts as the edit. A span cannot outlive the
    // frame it was taken in, so an edit in a later frame asks again and raises the version again.

    /// <summary>The positions to edit in place. Call <see cref="RecalculateBounds"/> after moving them.</summary>
    public Span<Vector3> EditVertices()
    {
        Changed();
        return vertices;
    }

    /// <summary>The normals to edit in place (made, zero, when the mesh has none).</summary>
    public Span<Vector3> EditNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        Changed();
        return normals;
    }

    /// <summary>The uvs to edit in place (made, zero, when the mesh has none).</summary>
    public Span<Vector2> EditUvs()
    {
        if (uvs.Length != vertices.Length) uvs = new Vector2[vertices.Length];
        Changed();
        return uvs;
    }

    /// <summary>The vertex colours to edit in place (made, white, when the mesh has none).</summary>
    public Span<Color> EditColors()
    {
        if (colors.Length != vertices.Length)
        {
            colors = new Color[vertices.Length];
            colors.AsSpan().Fill(Color.White);
        }
        Changed();
        return colors;
    }

    /// <summary>Tells the desktop to upload again after an edit it could not see.</summary>
    public void MarkChanged() => Changed();

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it (vertices shared between faces blend them).</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        SmoothNormals(vertices, indices, subMeshes, result);
        normals = result;
        Changed();
    }

    /// <summary>
    /// Writes smooth normals into <paramref name="into"/> (one per vertex): the area-weighted mean of
    /// the faces of the sub-meshes that use each vertex. A vertex no face gives a direction (used only
    /// by zero-area triangles, or by none) points up, so the lit shader never normalises a zero vector.
    /// Allocates nothing: the renderer calls it for meshes uploaded without normals.
    /// </summary>
    public static void SmoothNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<SubMesh> subMeshes, Span<Vector3> into)
    {
        into = into[..vertices.Length];
        into.Clear();
        foreach (var s in subMeshes)
        {
            for (int t = s.IndexStart; t < s.IndexStart + s.IndexCount; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                into[a] += face;
                into[b] += face;
                into[c] += face;
            }
        }
        for (int i = 0; i < into.Length; i++)
        {
            float length = into[i].Length();
            into[i] = length > 1e-20f ? into[i] / length : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        bounds = ComputeBounds(vertices);
        Changed();
    }

    /// <summary>
    /// Turns the mesh inside out: every normal negated and every triangle's first two indices
    /// swapped, so the faces show from the other side (a sky dome or a room seen from inside).
    /// </summary>
    public void FlipFaces()
    {
        for (int i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        foreach (var s in subMeshes)
        {
            for (int t = s.IndexStart; t < s.IndexStart + s.IndexCount; t += 3)
                (indices[t], indices[t + 1]) = (indices[t + 1], indices[t]);
        }
        Changed();
    }

    /// <summary>A separate mesh with the same geometry, to edit without touching this one.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = (Mesh)MemberwiseClone();
        copy.Name = name ?? Name;
        copy.vertices = (Vector3[])vertices.Clone();
        copy.normals = (Vector3[])normals.Clone();
        copy.uvs = (Vector2[])uvs.Clone();
        copy.colors = (Color[])colors.Clone();
        copy.boneWeights = (BoneWeight[])boneWeights.Clone();
        copy.indices = (int[])indices.Clone();
        copy.subMeshes = (SubMesh[])subMeshes.Clone();
        copy.Version = 0;
        return copy;
    }

    /// <summary>Takes the arrays as they are (the builders hand over arrays nobody else holds).</summary>
    internal static Mesh FromArrays(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        var mesh = new Mesh(name)
        {
            vertices = vertices,
            normals = normals,
            uvs = uvs,
            indices = indices,
            subMeshes = [new SubMesh(0, indices.Length)],
        };
        mesh.bounds = ComputeBounds(vertices);
        return mesh;
    }

    T[] CheckedAttribute<T>(ReadOnlySpan<T> values, string what)
    {
        if (values.Length != 0 && values.Length != vertices.Length)
            throw new ArgumentException($"mesh '{Name}': {values.Length} {what} do not match its {vertices.Length} vertices", nameof(values));
        var copy = values.ToArray();
        Changed();
        return copy;
    }

    static Bounds ComputeBounds(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    void Changed() => Version++;

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {IndexCount / 3} triangles)";
}
