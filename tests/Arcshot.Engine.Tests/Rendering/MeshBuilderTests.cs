/*
 * Checks the shape builders in Meshes against geometry known in advance: volume or area, bounds,
 * normals, winding, picture direction and refused sizes. A table keyed by shape name holds a
 * builder and the expected values; the theories receive just the name and look up the rest, so a
 * row added there runs through the closed-shape tests and the picture test. The measuring itself
 * is done by MeshChecks, whose clockwise-front rule the expected signs rely on. Meshes are plain
 * data, so no host is needed.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;
using static Arcshot.Engine.Tests.Rendering.MeshChecks;

namespace Arcshot.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // name → (mesh, enclosed volume, bounds size, the point inside the surface nearest to a vertex)
    static readonly Dictionary<string, (Func<Mesh> Make, float Volume, Vector3 Size, Func<Vector3, Vector3> Core)> closedShapes = new()
    {
        ["box"] = (() => Meshes.Box(new Vector3(2f, 1f, 0.5f)), 1f, new(2f, 1f, 0.5f), _ => Vector3.Zero),
        ["sphere"] = (() => Meshes.Sphere(0.5f, 32, 24), 4f / 3f * MathF.PI * 0.125f, new(1f, 1f, 1f), _ => Vector3.Zero),
        ["capsule"] = (() => Meshes.Capsule(0.25f, 2f, 32, 12),
            MathF.PI * 0.0625f * 1.5f + 4f / 3f * MathF.PI * 0.015625f, new(0.5f, 2f, 0.5f),
            p => new Vector3(0f, Math.Clamp(p.Y, -0.75f, 0.75f), 0f)),
        ["short capsule is a sphere"] = (() => Meshes.Capsule(0.5f, 0.2f, 32, 12), 4f / 3f * MathF.PI * 0.125f, new(1f, 1f, 1f), _ => Vector3.Zero),
        ["cylinder"] = (() => Meshes.Cylinder(0.5f, 2f, 48), MathF.PI * 0.25f * 2f, new(1f, 2f, 1f), p => new Vector3(0f, p.Y / 2f, 0f)),
        ["torus"] = (() => Meshes.Torus(0.45f, 0.05f, 64, 16), 2f * MathF.PI * MathF.PI * 0.45f * 0.0025f, new(1f, 0.1f, 1f),
            p => Vector3.Normalize(new Vector3(p.X, 0f, p.Z)) * 0.45f),
    };

    public static TheoryData<string> ClosedShapes => new(closedShapes.Keys);

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_their_fronts_outwards_and_enclose_their_volume(string shape)
    {
        var (make, volume, size, _) = closedShapes[shape];
        var mesh = make();

        // Each edge must be met by its reverse from a neighbouring face. Edges are matched by
        // position, so a seam with doubled vertices still counts as closed.
        Assert.Equal(0, UnmatchedEdges(mesh));
        // Flat facets cut volume off a round shape, so the result may fall 5 % short but exceed
        // the exact value only by rounding. Reversed winding makes it negative and fails too.
        Assert.InRange(SignedVolume(mesh), volume * 0.95f, volume * 1.001f);
        Near(size, mesh.Bounds.Size);
        Near(Vector3.Zero, mesh.Bounds.Center);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_unit_outward_normals_that_agree_with_the_winding(string shape)
    {
        // The core is the point a normal must lead away from: the centre of a sphere, the nearest
        // ring point of a torus, a point on the axis of a capsule. The capsule of height 2 and
        // radius 0.25 has a straight part of 1.5, hence the clamp to ±0.75.
        var (make, _, _, core) = closedShapes[shape];
        var mesh = make();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;

        Assert.Equal(mesh.VertexCount, normals.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            Assert.InRange(normals[i].Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(normals[i], vertices[i] - core(vertices[i])) > 0f, $"normal {i} {normals[i]} at {vertices[i]} points inwards");
        }
        // Normals can point outwards while the triangles are wound the other way, so the two are
        // compared directly as well.
        AssertWindingAgreesWithNormals(mesh);
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("quad")]
    public void Flat_shapes_face_their_one_side_and_cover_their_area(string shape)
    {
        var (mesh, facing, area) = shape == "plane"
            ? (Meshes.Plane(4f, 2f, 3, 2), Vector3.UnitY, 8f)
            : (Meshes.Quad(2f, 0.5f), -Vector3.UnitZ, 1f);

        foreach (var n in mesh.Normals.ToArray()) Near(facing, n);
        // Every triangle adds its area, so a missing or doubled one moves the total away from 4 *
        // 2 = 8 or 2 * 0.5 = 1.
        float total = 0f;
        foreach (var (a, b, c, _, _, _) in Triangles(mesh))
        {
            var face = FaceNormal(a, b, c);
            Near(facing, Vector3.Normalize(face));
            total += face.Length() / 2f;
        }
        Assert.Equal(area, total, 4);
    }

    public static TheoryData<string> AllShapes => new(closedShapes.Keys.Append("plane").Append("quad"));

    /// <summary>
    /// Flat shapes enclose no volume and so have no row in the table; any other name must be a key
    /// there, or the lookup throws.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "plane" => Meshes.Plane(4f, 2f, 3, 2),
        "quad" => Meshes.Quad(2f, 0.5f),
        _ => closedShapes[shape].Make(),
    };

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Pictures_read_unmirrored_from_the_front(string shape)
    {
        // Seen from the front a triangle runs clockwise; an unmirrored picture (u right, v up) runs
        // clockwise in uv too, which is a negative signed area there.
        var mesh = Make(shape);
        var uvs = mesh.Uvs;
        Assert.Equal(mesh.VertexCount, uvs.Length);
        foreach (var uv in uvs.ToArray())
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        }
        int checkedTriangles = 0;
        foreach (var (_, _, _, i0, i1, i2) in Triangles(mesh))
        {
            var e1 = uvs[i1] - uvs[i0];
            var e2 = uvs[i2] - uvs[i0];
            // Corners (0,0), (0,1), (1,0) give edges (0,1) and (1,0), so 0 * 0 - 1 * 1 = -1 and
            // the triangle passes. With u mirrored the second edge is (-1,0) and the result is +1.
            float signedArea = e1.X * e2.Y - e1.Y * e2.X;
            // A triangle squeezed to a line or point in uv has no direction to judge.
            if (MathF.Abs(signedArea) < 1e-9f) continue;
            Assert.True(signedArea < 0f, $"triangle {i0},{i1},{i2} maps its picture mirrored");
            checkedTriangles++;
        }
        // Without this count, a mesh whose uvs were all equal would pass by having every triangle
        // skipped.
        Assert.True(checkedTriangles > 0);
    }

    [Fact]
    public void A_quad_seen_by_a_camera_shows_the_picture_upright()
    {
        // A camera looking along +Z sees +X on its right: the picture's right edge (u = 1) must lie there.
        var mesh = Meshes.Quad(2f, 1f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(mesh.Vertices[i].X > 0f, mesh.Uvs[i].X > 0.5f);
            Assert.Equal(mesh.Vertices[i].Y > 0f, mesh.Uvs[i].Y > 0.5f);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    public void Every_index_is_a_vertex_and_the_one_sub_mesh_covers_them(string shape)
    {
        var mesh = Make(shape);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new SubMesh(0, mesh.IndexCount), mesh.GetSubMesh(0));
        Assert.All(mesh.Indices.ToArray(), i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [InlineData("box", -1f)]
    [InlineData("sphere", 0f)]
    [InlineData("torus ring thinner than tube", 0.1f)]
    public void Sizes_that_make_no_shape_are_refused(string shape, float size)
    {
        // The zero radius shows that zero is refused along with negative sizes. In the torus case
        // both sizes are positive, but a tube of 0.2 on a ring of 0.1 would reach across the axis.
        Assert.Throws<ArgumentOutOfRangeException>(() => shape switch
        {
            "box" => Meshes.Box(new Vector3(1f, size, 1f)),
            "sphere" => Meshes.Sphere(size),
            _ => Meshes.Torus(size, 0.2f),
        });
    }

    /// <summary>
    /// Tests agreement only, not which way is out, so MeshTests can also use it on a cube turned
    /// inside out. Zero-area triangles are caught first, because their dot product is 0 and would
    /// be reported as wrong winding.
    /// </summary>
    internal static void AssertWindingAgreesWithNormals(Mesh mesh)
    {
        var normals = mesh.Normals;
        foreach (var (a, b, c, i0, i1, i2) in Triangles(mesh))
        {
            var face = FaceNormal(a, b, c);
            Assert.True(face.Length() > 0f, "degenerate triangle");
            foreach (int i in new[] { i0, i1, i2 })
                Assert.True(Vector3.Dot(face, normals[i]) > 0f, $"triangle {i0},{i1},{i2} winds against normal {i}");
        }
    }
}
