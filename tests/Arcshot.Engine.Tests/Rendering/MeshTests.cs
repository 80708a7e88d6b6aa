/*
 * Covers the editing side of Mesh: which calls raise its version, which are refused, and how
 * bounds, normals and faces are worked out again. Two tables map a case name to an edit, and the
 * theories apply each one to a fresh cube, so no case sees another's changes. An accepted edit
 * must raise Version and a refused one must leave it alone. The other tests mostly build tiny
 * meshes by hand, setting vertices before indices because indices are checked against the vertex
 * count.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;
using static Arcshot.Engine.Tests.Rendering.MeshChecks;

namespace Arcshot.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Several rows write back the values already there, so the version has to follow the call
    /// itself and not a comparison of contents.
    /// </summary>
    static readonly Dictionary<string, Action<Mesh>> edits = new()
    {
        ["set vertices"] = m => m.SetVertices(m.Vertices.ToArray()),
        ["set normals"] = m => m.SetNormals(m.Normals.ToArray()),
        ["set uvs"] = m => m.SetUvs(m.Uvs.ToArray()),
        ["set colours"] = m => m.SetColors(Enumerable.Repeat(Color.White, m.VertexCount).ToArray()),
        ["set bone weights"] = m => m.SetBoneWeights(Enumerable.Repeat(BoneWeight.Single(0), m.VertexCount).ToArray()),
        ["set indices"] = m => m.SetIndices(m.Indices.ToArray()),
        ["edit vertices in place"] = m => m.EditVertices()[0] += Vector3.UnitX,
        ["edit normals in place"] = m => m.EditNormals()[0] = Vector3.UnitY,
        ["edit uvs in place"] = m => m.EditUvs()[0] = Vector2.Zero,
        ["edit colours in place"] = m => m.EditColors()[0] = Color.Black,
        ["set bounds"] = m => m.Bounds = new Bounds(Vector3.Zero, Vector3.One),
        ["recalculate normals"] = m => m.RecalculateNormals(),
        ["recalculate bounds"] = m => m.RecalculateBounds(),
        ["flip faces"] = m => m.FlipFaces(),
        ["clear"] = m => m.Clear(),
        ["mark changed"] = m => m.MarkChanged(),
    };

    public static TheoryData<string> Edits => new(edits.Keys);

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_raises_the_version(string edit)
    {
        var mesh = Meshes.Cube();
        int before = mesh.Version;
        edits[edit](mesh);
        // Only a rise is required, not a step of one, so an edit may raise the version more than
        // once.
        Assert.True(mesh.Version > before);
    }

    [Fact]
    public void A_copy_is_edited_apart_from_its_source()
    {
        var source = Meshes.Cube();
        int version = source.Version;
        var copy = source.Copy("Mine");

        // One write goes straight into the vertex storage and the other rewrites the indices, so
        // sharing either array with the source would show below.
        copy.EditVertices()[0] = new Vector3(9f, 9f, 9f);
        copy.FlipFaces();

        Assert.Equal(version, source.Version);
        Assert.NotEqual(new Vector3(9f, 9f, 9f), source.Vertices[0]);
        Assert.Equal(Meshes.Cube().Indices.ToArray(), source.Indices.ToArray());
        Assert.Equal("Mine", copy.Name);
    }

    public static TheoryData<string> RejectedEdits => new(rejected.Keys);

    /// <summary>
    /// Each row breaks one rule on a cube of 24 vertices. Index 24 is one past the last vertex,
    /// four indices leave a triangle unfinished, SubMesh(3, 3) needs six indices where three exist,
    /// and SubMesh(0, 4) ends inside the second triangle.
    /// </summary>
    static readonly Dictionary<string, Action<Mesh>> rejected = new()
    {
        ["fewer vertices than the indices use"] = m => m.SetVertices(new Vector3[3]),
        ["normals of another count"] = m => m.SetNormals(new Vector3[m.VertexCount - 1]),
        ["uvs of another count"] = m => m.SetUvs(new Vector2[m.VertexCount + 1]),
        ["an index past the vertices"] = m => m.SetIndices(new[] { 0, 1, m.VertexCount }),
        ["a broken triangle"] = m => m.SetIndices(new[] { 0, 1, 2, 3 }),
        ["a sub-mesh past the indices"] = m => m.SetIndices(new[] { 0, 1, 2 }, new[] { new SubMesh(0, 3), new SubMesh(3, 3) }),
        ["a sub-mesh of part of a triangle"] = m => m.SetIndices(new[] { 0, 1, 2, 2, 1, 3 }, new[] { new SubMesh(0, 4) }),
    };

    [Theory]
    [MemberData(nameof(RejectedEdits))]
    public void Edits_that_break_the_mesh_are_refused_and_change_nothing(string edit)
    {
        var mesh = Meshes.Cube();
        int version = mesh.Version;
        var indices = mesh.Indices.ToArray();

        // Assert.Throws matches the exact type, so an ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => rejected[edit](mesh));

        // The checks must come before the first write, or a refused call would leave a
        // half-changed mesh behind.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(indices, mesh.Indices.ToArray());
        Assert.Equal(24, mesh.VertexCount);
    }

    [Fact]
    public void Setting_vertices_fits_the_bounds_to_them()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(-1f, 0f, 2f), new Vector3(3f, 1f, 4f), new Vector3(0f, -2f, 3f) });
        // The corners are gathered axis by axis: the minimum takes x and z from the first point
        // and y from the third, so it is no vertex itself.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1f, -2f, 2f), new Vector3(3f, 1f, 4f)), mesh.Bounds);
    }

    [Fact]
    public void Recalculated_bounds_follow_vertices_moved_in_place()
    {
        var mesh = Meshes.Cube();
        // The loop writes through references into the mesh's own storage, so the bounds are fitted
        // again by the explicit call that follows.
        foreach (ref var v in mesh.EditVertices()) v += new Vector3(10f, 0f, 0f);
        mesh.RecalculateBounds();
        Near(new Vector3(10f, 0f, 0f), mesh.Bounds.Center);
        Near(Vector3.One, mesh.Bounds.Size);
    }

    /// <summary>
    /// A box has flat faces and must match almost exactly. On a sphere the blended facet normals
    /// stray a little, and 0.99 allows about 8 degrees.
    /// </summary>
    [Theory]
    [InlineData("box", 0.99999f)]
    [InlineData("sphere", 0.99f)]
    public void Recalculated_normals_match_the_shape(string shape, float least)
    {
        var mesh = shape == "box" ? Meshes.Cube() : Meshes.Sphere(1f, 32, 24);
        var expected = mesh.Normals.ToArray();
        // Wiping the normals first makes sure that the values compared below were really computed.
        mesh.SetNormals(new Vector3[mesh.VertexCount]);

        mesh.RecalculateNormals();

        // The seam column at a pole carries no triangle; only vertices in use get a normal.
        var used = mesh.Indices.ToArray().ToHashSet();
        foreach (int i in used)
            Assert.True(Vector3.Dot(expected[i], mesh.Normals[i]) >= least, $"vertex {i}: {mesh.Normals[i]} instead of {expected[i]}");
    }

    [Fact]
    public void Recalculated_normals_blend_the_faces_that_share_a_vertex()
    {
        // Two triangles folded along the shared edge 0–1: one faces −Z, the other −X.
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) });
        mesh.SetIndices(new[] { 0, 1, 2, 0, 3, 1 });

        mesh.RecalculateNormals();

        // Vertices 2 and 3 belong to one triangle each and keep its direction. Vertices 0 and 1
        // belong to both, and the faces have equal area, so their sum points along (-1, 0, -1).
        Near(-Vector3.UnitZ, mesh.Normals[2]);
        Near(-Vector3.UnitX, mesh.Normals[3]);
        Near(Vector3.Normalize(new Vector3(-1, 0, -1)), mesh.Normals[0]);
        Near(Vector3.Normalize(new Vector3(-1, 0, -1)), mesh.Normals[1]);
    }

    [Fact]
    public void A_vertex_with_no_face_area_gets_the_up_normal_and_its_neighbours_keep_theirs()
    {
        // Triangle 0–1–2 faces −Z; 3 lies on the edge 0–2, so triangle 0–3–2 has no area, and 4 is used by none.
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(5, 5, 5) });
        mesh.SetIndices(new[] { 0, 1, 2, 0, 3, 2 });
        Span<Vector3> into = stackalloc Vector3[5];
        // The filler shows that SmoothNormals overwrites every entry, including that of the unused
        // vertex, instead of adding to what the buffer held.
        into.Fill(new Vector3(9, 9, 9));

        mesh.RecalculateNormals();
        Mesh.SmoothNormals(mesh.Vertices, mesh.Indices, mesh.SubMeshes, into);

        foreach (var normals in new[] { mesh.Normals.ToArray(), into.ToArray() })
        {
            // The flat triangle adds a zero vector, so vertices 0 and 2 keep -Z. Vertices 3 and 4
            // end with a zero sum, which has no direction to normalize, and fall back to up.
            Near(-Vector3.UnitZ, normals[0]);
            Near(-Vector3.UnitZ, normals[2]);
            Assert.Equal(Vector3.UnitY, normals[3]);
            Assert.Equal(Vector3.UnitY, normals[4]);
        }
    }

    [Fact]
    public void A_flipped_cube_shows_its_faces_inside_and_hides_the_near_ones_outside()
    {
        var cube = Meshes.Cube();
        var inside = Vector3.Zero;
        var outside = new Vector3(0f, 0f, -5f);
        static int Facing(Mesh m, Vector3 eye) => Triangles(m).Count(t => FacesEye(t.A, t.B, t.C, eye));
        static int NearFaceShown(Mesh m, Vector3 eye) => Triangles(m).Count(t => t.A.Z < 0 && t.B.Z < 0 && t.C.Z < 0 && FacesEye(t.A, t.B, t.C, eye));
        // From the centre all 12 triangles show their backs; from z = -5 the two of the near face
        // show their fronts. Flipping must reverse both counts.
        Assert.Equal(0, Facing(cube, inside));
        Assert.Equal(2, NearFaceShown(cube, outside));

        cube.FlipFaces();

        Assert.Equal(12, Facing(cube, inside));
        Assert.Equal(0, NearFaceShown(cube, outside));
        Assert.True(SignedVolume(cube) < 0f);
        // Passes only if the flip turned the normals along with the winding.
        MeshBuilderTests.AssertWindingAgreesWithNormals(cube);
    }

    [Fact]
    public void Flipping_swaps_the_first_two_indices_of_every_triangle_of_every_sub_mesh()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[6]);
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitY, 6).ToArray());
        // The last triangle uses vertices 0 to 2 a second time. Their normals must still be turned
        // once, since turning them per triangle would bring them back to +Y.
        mesh.SetIndices(new[] { 0, 1, 2, 3, 4, 5, 2, 1, 0 }, new[] { new SubMesh(0, 6), new SubMesh(6, 3) });

        mesh.FlipFaces();

        // Swapping the first two turns 2, 1, 0 into 1, 2, 0; the third index of each triangle
        // stays where it was.
        Assert.Equal(new[] { 1, 0, 2, 4, 3, 5, 1, 2, 0 }, mesh.Indices.ToArray());
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitY, n));
        Assert.Equal(new[] { new SubMesh(0, 6), new SubMesh(6, 3) }, mesh.SubMeshes.ToArray());
    }
}
