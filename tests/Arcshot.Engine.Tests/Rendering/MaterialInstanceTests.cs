/*
 * Pins down when renderers and mesh holders copy what they were given. The Shared properties
 * return the object in the slot as it is, while reading Material, Materials or Mesh puts a private
 * copy in the slot and returns that same copy from then on. The tests tell asset from copy by
 * reference, then edit one and look at the other. The last test follows a mesh renderer to the
 * MeshFilter on its own object, where it finds what to draw.
 */
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Rendering;

public class MaterialInstanceTests
{
    static readonly Color Red = new(1f, 0f, 0f);

    [Fact]
    public void Reading_the_material_gives_the_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        using var host = new HeadlessHost();
        var asset = new Material("Court") { Color = Color.White };
        var mine = new GameObject("a").AddComponent<MeshRenderer>();
        var other = new GameObject("b").AddComponent<MeshRenderer>();
        mine.SharedMaterial = asset;
        other.SharedMaterial = asset;

        // This read makes the copy and stores it in the slot, which is why SharedMaterial returns
        // it too from here on.
        var own = mine.Material!;
        own.Color = Red;

        Assert.NotSame(asset, own);
        Assert.Same(own, mine.Material);
        Assert.Same(own, mine.SharedMaterial);
        Assert.Equal(Color.White, asset.Color);
        Assert.Same(asset, other.SharedMaterial);
    }

    [Fact]
    public void A_material_set_on_the_renderer_is_copied_before_it_is_edited()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin");
        var renderer = new GameObject("enemy").AddComponent<SkinnedMeshRenderer>();

        // Setting stores the object itself; the copy is made only by the read two steps below,
        // before the colour is written.
        renderer.Material = skin;
        Assert.Same(skin, renderer.SharedMaterial);
        renderer.Material!.Color = Red;

        Assert.Equal(Color.White, skin.Color);
    }

    [Fact]
    public void Every_slot_gets_its_own_copy_and_an_empty_slot_stays_empty()
    {
        using var host = new HeadlessHost();
        var a = new Material("A");
        var b = new Material("B");
        var renderer = new GameObject("x").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [a, null, b];

        // Filled slots are replaced by copies, while the null one stays null, so slot numbers
        // still match the array that was assigned.
        var copies = renderer.Materials;
        copies[2]!.Color = Red;

        Assert.Equal(3, renderer.MaterialCount);
        Assert.NotSame(a, copies[0]);
        Assert.Null(copies[1]);
        Assert.Same(copies[2], renderer.GetSharedMaterial(2));
        Assert.Equal(Color.White, b.Color);
        // A second read must not copy again, or edits made through the first array would no longer
        // reach the renderer.
        Assert.Same(copies[0], renderer.Materials[0]);
    }

    [Fact]
    public void A_clone_shares_its_source_copy_until_it_reads_its_own()
    {
        using var host = new HeadlessHost();
        var asset = new Material("Ball");
        var ball = new GameObject("ball").AddComponent<MeshRenderer>();
        ball.SharedMaterial = asset;
        var sourceCopy = ball.Material!;

        // The clone starts with a reference to the source's private copy but does not count it as
        // its own, so its first Material read copies once more.
        var clone = EngineObject.Instantiate(ball);
        Assert.Same(sourceCopy, clone.SharedMaterial);
        clone.Material!.Color = Red;

        Assert.NotSame(sourceCopy, clone.Material);
        Assert.Equal(Color.White, sourceCopy.Color);
        Assert.Same(sourceCopy, ball.Material);
    }

    [Fact]
    public void The_mesh_holder_edits_its_own_copy_of_a_shared_mesh()
    {
        using var host = new HeadlessHost();
        var shared = Meshes.Cube();
        var filter = new GameObject("room").AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        int version = shared.Version;
        var indices = shared.Indices.ToArray();

        var own = filter.Mesh!;
        own.FlipFaces();

        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        // An unchanged version and index list show that FlipFaces, which rewrites indices, worked
        // on separate storage.
        Assert.Equal(version, shared.Version);
        Assert.Equal(indices, shared.Indices.ToArray());

        var clone = EngineObject.Instantiate(filter);
        Assert.Same(own, clone.SharedMesh);
        Assert.NotSame(own, clone.Mesh);
    }

    [Fact]
    public void A_mesh_renderer_draws_the_mesh_of_its_holder_where_the_object_stands()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("crate");
        go.Transform.Position = new System.Numerics.Vector3(5f, 0f, 0f);
        go.Transform.LocalScale = new System.Numerics.Vector3(2f);
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Null(renderer.SharedMesh);

        var mesh = Meshes.Cube();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;

        Assert.Same(mesh, renderer.SharedMesh);
        // A cube of edge 1 scaled by 2 is 2 wide, and Bounds takes half sizes here, hence (1, 1,
        // 1) around the object's position.
        Assert.Equal(new Bounds(new(5f, 0f, 0f), new(1f, 1f, 1f)), renderer.Bounds);
    }
}
