/*
 * Checks how a skinned mesh renderer is copied from a template and how it bakes its mesh from
 * posed bones. BuildCharacter makes the hierarchy and captures the bind poses; the copy test uses
 * it through a registered template, and the baking tests use it through Rig, which adds a
 * three-vertex mesh small enough to work out by hand. Each test opens a HeadlessHost before it
 * creates any object. The expected baked positions are in world space, because Rig moves the
 * character away from the origin only after the bind poses are taken.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using static Arcshot.Engine.Tests.Rendering.MeshChecks;

namespace Arcshot.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>A character: hips with a spine above, a body that skins them, and a bone outside the character.</summary>
    static GameObject BuildCharacter(Transform outside, Mesh mesh, Material skin)
    {
        var root = new GameObject("Character");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var spine = new GameObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        // The order sets the bone indices that the weights refer to: 0 is the hips, 1 the spine, 2
        // the bone outside the character.
        skinned.Bones = [hips.Transform, spine.Transform, outside];
        skinned.RootBone = hips.Transform;
        skinned.SharedMaterial = skin;
        // The capture must follow the bones and their placing, since it records where they rest:
        // the hips at (0, 1, 0) and the spine at (0, 1.5, 0) while the root is still at the
        // origin. Rig's vertices are laid out for this pose.
        skinned.CaptureBindPoses();
        return root;
    }

    [Fact]
    public void A_copied_character_moves_its_own_bones_and_shares_the_mesh()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Court").Transform;
        var mesh = Meshes.Capsule();
        var skin = new Material("Skin");
        // The factory hands over the same outside bone, mesh and material instances that the test
        // holds, so the assertions can tell shared objects from copied ones by reference.
        host.Engine.Resources.RegisterTemplate("Prefab/Enemy", () => BuildCharacter(outside, mesh, skin));
        var template = host.Engine.Resources.LoadTemplate("Prefab/Enemy")!;
        var original = template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;

        var enemy = EngineObject.Instantiate(template);
        var skinned = enemy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var dress = new Material("Dress");
        // The new material goes to the copy alone; the assertions below check that the template's
        // renderer still has the first one.
        skinned.Material = dress;

        // Bones inside the copied hierarchy must point at the copy's own transforms, while the
        // bone outside it stays the same object. Were the hips still the template's, moving the
        // enemy would leave its skin behind.
        Assert.Same(enemy.Transform.Find("Hips"), skinned.GetBone(0));
        Assert.Same(enemy.Transform.Find("Hips/Spine"), skinned.GetBone(1));
        Assert.Same(outside, skinned.GetBone(2));
        Assert.Same(enemy.Transform.Find("Hips"), skinned.RootBone);
        Assert.Same(mesh, skinned.SharedMesh);
        Assert.Equal(original.BindPoses, skinned.BindPoses);
        Assert.Same(skin, original.SharedMaterial);
        Assert.Same(dress, skinned.SharedMaterial);
        Assert.True(skinned.IsRegistered);
    }

    static (SkinnedMeshRenderer Renderer, Transform Hips, Transform Spine) Rig()
    {
        // Three vertices: one on the hips, one on the spine, one halfway between them.
        var mesh = new Mesh("rig");
        // With the hips at (0, 1, 0) and the spine at (0, 1.5, 0), the first vertex lies one unit
        // along X from the hips, the second exactly on the spine, and the third a quarter unit
        // from both in height and one unit out along Z.
        mesh.SetVertices(new[] { new Vector3(1f, 1f, 0f), new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.25f, 1f) });
        mesh.SetNormals(new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX });
        mesh.SetIndices(new[] { 0, 1, 2 });
        mesh.SetBoneWeights(new[] { BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f) });
        var root = BuildCharacter(new GameObject("Court").Transform, mesh, new Material("Skin"));
        // Moved only after the bind poses were captured, so a bake that left out the character's
        // own place would be ten units off in X.
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var renderer = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        return (renderer, root.Transform.Find("Hips")!, root.Transform.Find("Hips/Spine")!);
    }

    [Fact]
    public void In_the_bind_pose_the_baked_mesh_is_the_mesh_where_the_body_stands()
    {
        using var host = new HeadlessHost();
        var (renderer, _, _) = Rig();
        var baked = new Mesh();

        renderer.BakeMesh(baked);

        // No bone has moved against another since the capture, so skinning adds only the root's
        // shift: (1, 1, 0) is baked at (11, 1, 0).
        for (int i = 0; i < 3; i++) Near(renderer.SharedMesh!.Vertices[i] + new Vector3(10f, 0f, 0f), baked.Vertices[i]);
        Assert.Equal(renderer.SharedMesh!.Indices.ToArray(), baked.Indices.ToArray());
    }

    [Fact]
    public void Vertices_follow_their_bones_by_weight()
    {
        using var host = new HeadlessHost();
        var (renderer, hips, spine) = Rig();
        var baked = new Mesh();

        // The spine goes from 0.5 to 1.5 above the hips. It lies on the axis the hips turn about,
        // so the turn leaves its point at (10, 2.5, 0) and changes only its direction.
        spine.LocalPosition += new Vector3(0f, 1f, 0f);
        hips.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        renderer.BakeMesh(baked);

        // The hips turned a quarter right about their own point (10, 1, 0): their vertex one unit to
        // +X swings to −Z and its normal with it. The spine rose a unit and turned along with the hips.
        Near(new Vector3(10f, 1f, -1f), baked.Vertices[0]);
        Near(-Vector3.UnitZ, baked.Normals[0]);
        Near(new Vector3(10f, 2.5f, 0f), baked.Vertices[1]);
        var hipsOnly = new Vector3(10f + 1f, 1.25f, 0f);   // (0, 0.25, 1) from the hips, turned: (1, 0.25, 0)
        // The spine rested at height 1.5, so the vertex is (0, -0.25, 1) from it; turned, that is
        // (1, -0.25, 0), and added to (10, 2.5, 0) it gives (11, 2.25, 0). Equal weights then put
        // the vertex at (11, 1.75, 0).
        var spineOnly = new Vector3(10f + 1f, 2.25f, 0f);
        Near((hipsOnly + spineOnly) / 2f, baked.Vertices[2]);
    }

    [Fact]
    public void Baking_again_into_the_same_mesh_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (renderer, hips, _) = Rig();
        var baked = new Mesh();
        // This first bake fills the empty mesh outside the measurement, so what is measured is
        // only the reuse of a mesh that already has its size.
        renderer.BakeMesh(baked);
        int version = baked.Version;

        // Worked out once, outside the measured action: adding to the position inside it would
        // lift the hips further on every run and spoil the expected heights below.
        var moved = hips.LocalPosition + Vector3.UnitY;
        long allocated = AllocationWindows.Least(10, () =>
        {
            hips.LocalPosition = moved;
            renderer.BakeMesh(baked);
        });

        Assert.Equal(0, allocated);
        Assert.True(baked.Version > version);
        Near(new Vector3(11f, 2f, 0f), baked.Vertices[0]);
        // Raised by one, the vertices stand at heights 2, 2.5 and 2.25, so a lowest bound of 2
        // shows that the bounds were renewed along with the vertices.
        Assert.Equal(2f, baked.Bounds.Min.Y, 4);
    }
}
