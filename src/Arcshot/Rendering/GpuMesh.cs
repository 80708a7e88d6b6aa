using System.Numerics;
using Raylib_cs;
using EngineMesh = Arcshot.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU: a raylib mesh (positions, uvs, normals, colours, 16-bit indices) made
/// with <c>UploadMesh</c>, whose CPU arrays raylib frees on unload. The data goes up as the engine
/// holds it; the renderer's matrices and face culling do the left-to-right-handed conversion.
/// The CPU arrays are only the staging of an upload: a mesh uploaded once lets go of them (the engine
/// keeps its own copy); one that changes in place gets them back and keeps them for its next changes.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>raylib draws with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    RMesh mesh;
    bool uploaded;
    readonly bool keepArrays;

    /// <param name="keepArrays">Keep the CPU arrays after the upload: raylib's own <c>DrawMesh</c> reads the index pointer to choose indexed drawing.</param>
    public GpuMesh(bool keepArrays = false) => this.keepArrays = keepArrays;

    public int Version { get; private set; } = -1;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public uint VaoId => mesh.VaoId;
    /// <summary>The renderer's frame counter when this mesh was last drawn (for freeing meshes nobody draws any more).</summary>
    public long LastUsedFrame;

    public static bool Fits(EngineMesh source) => source.VertexCount <= MaxVertices && source.IndexCount > 0;

    /// <summary>Brings the GPU copy up to the engine mesh: in place when the sizes still match, otherwise anew.</summary>
    public void Sync(EngineMesh source, bool dynamic)
    {
        if (uploaded && Version == source.Version) return;
        if (uploaded && source.VertexCount == VertexCount && source.IndexCount == IndexCount)
        {
            EnsureArrays();
            Fill(source);
            UpdateAll();
        }
        else
        {
            Release();
            Allocate(source.VertexCount, source.IndexCount);
            Fill(source);
            Raylib.UploadMesh(ref mesh, dynamic);
            uploaded = true;
            if (!dynamic && !keepArrays) FreeArrays();
        }
        Version = source.Version;
    }

    /// <summary>Sends new positions and normals only (a skinned mesh baked again with the same topology).</summary>
    public void SyncPositionsAndNormals(EngineMesh source)
    {
        if (!uploaded || source.VertexCount != VertexCount || source.IndexCount != IndexCount)
        {
            Sync(source, dynamic: true);
            return;
        }
        EnsureArrays();
        CopyVectors(source.Vertices, mesh.Vertices);
        if (source.HasNormals) CopyVectors(source.Normals, mesh.Normals);
        else SmoothNormals(source, mesh.Normals);
        int bytes = VertexCount * 3 * sizeof(float);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, mesh.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, mesh.Normals, bytes, 0);
        Version = source.Version;
    }

    /// <summary>Whether the CPU staging arrays are held (tests).</summary>
    public bool HoldsArrays => mesh.Vertices != null;

    void Allocate(int vertices, int indices)
    {
        mesh = default;
        mesh.VertexCount = vertices;
        mesh.TriangleCount = indices / 3;
        VertexCount = vertices;
        IndexCount = indices;
        AllocateArrays();
    }

    void AllocateArrays()
    {
        int vertices = VertexCount, indices = IndexCount;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
    }

    /// <summary>A mesh changed in place after its upload: staging arrays again, kept from now on.</summary>
    void EnsureArrays()
    {
        if (mesh.Vertices == null) AllocateArrays();
    }

    /// <summary>Lets go of the staging arrays once the GPU has the data (the GPU buffers stay).</summary>
    void FreeArrays()
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.TexCoords = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.Indices = null;
    }

    void Fill(EngineMesh source)
    {
        int n = source.VertexCount;
        CopyVectors(source.Vertices, mesh.Vertices);
        if (source.HasNormals) CopyVectors(source.Normals, mesh.Normals);
        else SmoothNormals(source, mesh.Normals);

        var uvs = source.Uvs;
        var uvOut = new Span<Vector2>(mesh.TexCoords, n);
        if (uvs.Length == n) uvs.CopyTo(uvOut);
        else uvOut.Clear();

        var colors = source.Colors;
        var colorOut = new Span<byte>(mesh.Colors, n * 4);
        if (colors.Length == n)
        {
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                colorOut[i * 4] = ToByte(c.R);
                colorOut[i * 4 + 1] = ToByte(c.G);
                colorOut[i * 4 + 2] = ToByte(c.B);
                colorOut[i * 4 + 3] = ToByte(c.A);
            }
        }
        else colorOut.Fill(255);

        var indices = source.Indices;
        var indexOut = new Span<ushort>(mesh.Indices, indices.Length);
        for (int i = 0; i < indices.Length; i++) indexOut[i] = (ushort)indices[i];
    }

    void UpdateAll()
    {
        int v3 = VertexCount * 3 * sizeof(float);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, mesh.Vertices, v3, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexTexCoords, mesh.TexCoords, VertexCount * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, mesh.Normals, v3, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, mesh.Colors, VertexCount * 4, 0);
        // Through the array-buffer binding, which no vertex array records.
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexIndices, mesh.Indices, IndexCount * sizeof(ushort), 0);
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    static void CopyVectors(ReadOnlySpan<Vector3> from, float* to) => from.CopyTo(new Span<Vector3>(to, from.Length));

    /// <summary>Normals for a mesh that has none, made as the engine makes them.</summary>
    static void SmoothNormals(EngineMesh source, float* to) =>
        EngineMesh.SmoothNormals(source.Vertices, source.Indices, source.SubMeshes, new Span<Vector3>(to, source.VertexCount));

    void Release()
    {
        if (!uploaded) return;
        Raylib.UnloadMesh(mesh); // frees the GPU buffers and the CPU arrays
        mesh = default;
        uploaded = false;
    }

    public void Dispose() => Release();
}
