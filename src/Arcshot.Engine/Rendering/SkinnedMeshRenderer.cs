using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices follow bones (a character's body). Its material is the skin.
/// Vertex k moves with the bones of <see cref="Mesh.BoneWeights"/>[k], numbered as in
/// <see cref="Bones"/>; bind pose i takes the mesh's space (this object's, at binding) into bone i's
/// space at binding. Bones inside a cloned tree are the clone's own; the mesh stays shared.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? sharedMesh;
    Transform?[] bones = [];
    Transform? rootBone;
    Matrix4x4[] bindPoses = [];

    public Mesh? SharedMesh { get => sharedMesh; set => sharedMesh = value; }

    /// <summary>The bone that carries the whole body (its hips): the bounds move with it. This object's own transform when none.</summary>
    public Transform? RootBone { get => rootBone; set => rootBone = value; }

    /// <summary>A copy of the bones; setting copies the given array.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = value is null ? [] : (Transform?[])value.Clone();
    }

    public int BoneCount => bones.Length;
    public Transform? GetBone(int index) => bones[index];

    /// <summary>A copy of the bind poses (row-vector matrices, one per bone); setting copies the given array.</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])bindPoses.Clone();
        set => bindPoses = value is null ? [] : (Matrix4x4[])value.Clone();
    }

    public ReadOnlySpan<Matrix4x4> BindPoseSpan => bindPoses;

    /// <summary>Takes the bones' present poses as the bind pose: the mesh as authored fits the skeleton as it stands now.</summary>
    public void CaptureBindPoses()
    {
        var meshToWorld = Transform.LocalToWorldMatrix;
        var poses = new Matrix4x4[bones.Length];
        for (int i = 0; i < poses.Length; i++)
            poses[i] = bones[i] is { } bone ? meshToWorld * bone.WorldToLocalMatrix : Matrix4x4.Identity;
        bindPoses = poses;
    }

    /// <summary>
    /// Fills one matrix per bone that takes a vertex from the mesh's space to the world as the bone
    /// stands now (v · bindPose · bone). A bone that is missing or has no bind pose holds its
    /// vertices to this object's transform.
    /// </summary>
    public void GetSkinningMatrices(Span<Matrix4x4> into)
    {
        if (into.Length < bones.Length) throw new ArgumentException($"room for {bones.Length} matrices is needed", nameof(into));
        var meshToWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            into[i] = bone is not null && bone.IsAlive && i < bindPoses.Length ? bindPoses[i] * bone.LocalToWorldMatrix : meshToWorld;
        }
    }

    /// <summary>
    /// Writes the posed mesh, in world space, into <paramref name="into"/> (for drawing without a
    /// skinning shader, or for tests). Reusing the same target allocates only on the first bake.
    /// Vertices without weights, or a mesh without any, follow this object's transform.
    /// </summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var mesh = sharedMesh;
        if (mesh is null)
        {
            if (into.VertexCount > 0) into.Clear();
            return;
        }
        if (into.VertexCount != mesh.VertexCount || into.IndexCount != mesh.IndexCount || into.SubMeshCount != mesh.SubMeshCount)
        {
            into.Clear();
            into.SetVertices(mesh.Vertices);
            into.SetUvs(mesh.Uvs);
            into.SetColors(mesh.Colors);
            into.SetIndices(mesh.Indices, mesh.SubMeshes);
        }

        Span<Matrix4x4> skin = bones.Length <= 64 ? stackalloc Matrix4x4[bones.Length] : new Matrix4x4[bones.Length];
        GetSkinningMatrices(skin);
        var meshToWorld = Transform.LocalToWorldMatrix;
        var source = mesh.Vertices;
        var sourceNormals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var positions = into.EditVertices();
        var normals = sourceNormals.Length > 0 ? into.EditNormals() : default;
        for (int k = 0; k < source.Length; k++)
        {
            Matrix4x4 m = weights.Length > 0 ? Blend(weights[k], skin, meshToWorld) : meshToWorld;
            positions[k] = Vector3.Transform(source[k], m);
            if (normals.Length > 0)
            {
                var n = Vector3.TransformNormal(sourceNormals[k], m);
                float length = n.Length();
                normals[k] = length > 1e-20f ? n / length : n;
            }
        }
        into.RecalculateBounds();
    }

    static Matrix4x4 Blend(in BoneWeight w, ReadOnlySpan<Matrix4x4> skin, in Matrix4x4 fallback)
    {
        float total = 0f;
        var m = default(Matrix4x4);
        Add(ref m, ref total, w.Bone0, w.Weight0, skin);
        Add(ref m, ref total, w.Bone1, w.Weight1, skin);
        Add(ref m, ref total, w.Bone2, w.Weight2, skin);
        Add(ref m, ref total, w.Bone3, w.Weight3, skin);
        return total > 1e-6f ? m * (1f / total) : fallback;
    }

    static void Add(ref Matrix4x4 m, ref float total, int bone, float weight, ReadOnlySpan<Matrix4x4> skin)
    {
        if (weight <= 0f || (uint)bone >= (uint)skin.Length) return;
        m += skin[bone] * weight;
        total += weight;
    }

    /// <summary>The mesh's box carried along with the root bone (or this object, without one); poses that bend far from the bind pose may reach past it.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (sharedMesh is not { } mesh || owner is null) return default;
            if (rootBone is not null && rootBone.IsAlive)
            {
                int index = Array.IndexOf(bones, rootBone);
                if (index >= 0 && index < bindPoses.Length) return mesh.Bounds.Transform(bindPoses[index] * rootBone.LocalToWorldMatrix);
            }
            return mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
        }
    }
}
