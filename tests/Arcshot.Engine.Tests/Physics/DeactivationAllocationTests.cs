using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

/// <summary>
/// Closing a scene part (characters, a stand of balls) deactivates objects with a body and its
/// colliders: their colliders leave with the body, they are not first stood alone as static bodies.
/// </summary>
[Collection(PhysicsAllocationCollection.Name)]
public class DeactivationAllocationTests
{
    [Theory]
    [InlineData(false)] // the body's component comes first
    [InlineData(true)]  // the colliders come first
    public void Deactivating_an_object_with_a_body_and_colliders_allocates_nothing(bool collidersFirst)
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var go = new GameObject("character");
        if (collidersFirst) AddColliders(go);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        if (!collidersFirst) AddColliders(go);
        world.Step(0.02f);

        long least = long.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal((1, 3), (world.RigidbodyCount, world.ColliderCount));
            long before = GC.GetAllocatedBytesForCurrentThread();
            go.SetActive(false);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal((0, 0), (world.RigidbodyCount, world.ColliderCount));
            go.SetActive(true);
            world.Step(0.02f);
        }
        Assert.Equal(0, least);
    }

    static void AddColliders(GameObject go)
    {
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<SphereCollider>();
        go.AddComponent<BoxCollider>();
    }
}
