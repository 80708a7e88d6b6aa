/*
 * Checks the transform hierarchy: composing local poses into world poses, changing parents,
 * ordering and finding children, and aiming at a point. Expected values are worked out by hand
 * from simple angles and scales and mostly compared through Near, as rotation arithmetic leaves
 * small rounding errors. The tests read world values again after changing a parent, so stale
 * cached poses would show up.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;

namespace Arcshot.Engine.Tests.Objects;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together rather than each by
    /// itself.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_scale_rotation_and_translation_of_parents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the 90
        // degree turn about Y makes it (2, 0, 0), and the parent's position adds 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position); // cached pose follows the parent's change
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.Rotation = Rotation.Euler(0, 45, 0);
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(-4, 0, 2);
        parent.Rotation = Rotation.Euler(0, -30, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        a.SetParent(parent);
        Near(new Vector3(1, 2, 3), a.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), a.Rotation) < 0.01f);
        // Under a parent scaled by 2 the local scale has to become 0.5 for the world scale to stay
        // at one.
        Near(Vector3.One, a.LossyScale);

        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        // With worldPositionStays off the local values are kept as they are, so the object moves
        // in the world instead.
        Near(new Vector3(1, 0, 0), b.LocalPosition);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(root, false);
        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(t => t.Name));
        // Indices count from zero and follow the new order c, a, b.
        Assert.Equal(2, root.Find("b")!.GetSiblingIndex());
        new GameObject("deep").Transform.SetParent(root.Find("a")!, false);
        Assert.Equal("deep", root.Find("a/deep")!.Name);
        Assert.Null(root.Find("a/missing"));
        // Putting the root under its own descendant would close a loop in the tree, so SetParent
        // must refuse it.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.Find("a/deep")));
    }

    [Fact]
    public void LookAt_turns_forward_to_the_target()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("cam").Transform;
        t.Position = new Vector3(0, 1, -5);
        t.LookAt(new Vector3(0, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        // Seen from (0, 1, -5) this target lies straight along +X at the same height, which is a
        // yaw of 90 degrees without any pitch.
        t.LookAt(new Vector3(5, 1, -5));
        Near(Vector3.UnitX, t.Forward);
        Assert.Equal(90f, t.EulerAngles.Y, 2);
    }
}
