using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

/// <summary>
/// A round's stand of balls dropped through a trigger of a new world (a scene just loaded): the
/// reports of their entering and leaving make no garbage, however many enter at once.
/// </summary>
[Collection(PhysicsAllocationCollection.Name)]
public class TriggerAllocationTests
{
    const float Dt = 0.02f;

    sealed class Counter : Behaviour, ITriggerListener
    {
        public int Entered, Left;
        public void OnTriggerEnter(Collider other) => Entered++;
        public void OnTriggerExit(Collider other) => Left++;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(12)]
    public void Balls_entering_and_leaving_a_trigger_of_a_new_world_at_once_make_no_garbage_outside_the_library(int balls)
    {
        PhysicsWarmUp.Start();
        // The first world of the process meets the runtime's first uses (its comparers, its code); the
        // second is measured, as a scene loaded later in the game is.
        for (int pass = 0; pass < 2; pass++)
        {
            using var host = new HeadlessHost();
            PhysicsEngine.AutoSimulation = false;
            var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
            var zone = Bodies.Box(new Vector3(0, 0.5f, 0), new Vector3(20, 1, 20), trigger: true, name: "zone");
            var counter = zone.GameObject.AddComponent<Counter>();
            for (int i = 0; i < balls; i++) Bodies.Ball(new Vector3(i * 0.6f - 3f, 1.6f, 0));
            host.Frames(1);

            int collections = GC.CollectionCount(0);
            long library = world.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) world.Step(Dt);
            long ours = GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryAllocatedBytes - library);

            Assert.Equal((balls, balls), (counter.Entered, counter.Left)); // each fell in and out through the floorless zone
            if (pass == 1 && GC.CollectionCount(0) == collections) Assert.Equal(0, ours);
        }
    }
}
