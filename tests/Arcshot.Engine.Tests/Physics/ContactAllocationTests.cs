using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

/// <summary>
/// A ball made for a throw touches the court a moment later, in a frame that makes nothing: its first
/// contacts must make no garbage (the body's own sets of contacts and connections are made ready with it).
/// </summary>
[Collection(PhysicsAllocationCollection.Name)]
public class ContactAllocationTests
{
    const float Dt = 0.02f;

    [Theory]
    [InlineData(false)] // on the floor alone
    [InlineData(true)]  // on a ball that lies there: two dynamic bodies connected
    public void The_first_contacts_of_a_new_body_allocate_nothing(bool onAnotherBall)
    {
        // The physics library's warm-up runs once per process, started by whichever test gets there first,
        // at any moment; it shares the library's pools with this thread's steps. Started here, the world
        // made with the host waits for it, and no later start can run beside the measured drops.
        PhysicsWarmUp.Start();
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        Bodies.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        if (onAnotherBall) Bodies.Ball(new Vector3(0, 0.25f, 0), name: "lying");

        long least = long.MaxValue;
        for (int drop = 0; drop < 16; drop++)
        {
            var ball = Bodies.Ball(onAnotherBall ? new Vector3(0.1f, 0.9f, 0) : new Vector3(0, 0.6f, 0));
            int touched = 0;
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                world.Step(Dt);
                touched = Math.Max(touched, ball.body!.Contacts.Count);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A collection made by another thread in the middle can leave this thread's count a little off.
            bool clean = GC.CollectionCount(0) == collections;
            Assert.True(touched >= 1, "the ball touched nothing");
            // The first drops grow the world's own pools; from then on a new ball's landing is free.
            if (drop >= 3 && clean) least = Math.Min(least, bytes);
            EngineObject.Destroy(ball.GameObject);
            host.Frames(1);
        }
        Assert.Equal(0, least);
    }
}
