/*
 * Tests the cloth simulation: which balls move it, when it sleeps and wakes, how its collider list
 * is copied, and that warm frames allocate no memory. Strip builds a small net whose mesh vertices
 * and particles share the same indices, and the tests measure its distance from rest through
 * Displacement. PhysicsSteadyStateTests then runs a cloth, a trigger zone and a flying ball
 * together and counts the bytes.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Physics;

public class ClothTests
{
    /// <summary>A hanging strip: a pinned top row and loose rows below, 0.2 apart.</summary>
    static Cloth Strip(int columns = 5, int rows = 5)
    {
        var go = new GameObject("net");
        var points = new List<Vector3>();
        var pinned = new List<bool>();
        var edges = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = points.Count;
                points.Add(new Vector3(c * 0.2f, -r * 0.2f, 0));
                pinned.Add(r == 0);
                // Edges are a flat list of index pairs, to the left neighbour and to the one
                // above. With 5 columns, row 1 column 2 is point 7 and adds 6, 7 and 2, 7. The
                // first column and row skip the neighbour they lack.
                if (c > 0) edges.AddRange([i - 1, i]);
                if (r > 0) edges.AddRange([i - columns, i]);
            }
        var mesh = new Mesh("net");
        mesh.SetVertices(points.ToArray());
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var cloth = go.AddComponent<Cloth>();
        cloth.SetUp(points.ToArray(), pinned.ToArray(), edges.ToArray());
        return cloth;
    }

    [Fact]
    public void The_cloth_swings_when_a_listed_ball_passes_and_settles_again_while_others_pass_unfelt()
    {
        using var host = new HeadlessHost();
        var cloth = Strip();
        host.RunFor(1f);
        float rest = cloth.Displacement();
        // The net may sag a little under its own weight, so rest is a small range and not exactly
        // zero.
        Assert.InRange(rest, 0, 0.05f);

        Rigidbody Throw(string name)
        {
            // Aimed at the middle of the net from 2 units in front. At speed 6 without gravity it
            // arrives after a third of a second and is well past after 0.8.
            var ball = Bodies.Ball(new Vector3(0.4f, -0.4f, -2f), radius: 0.3f, name: name);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(0, 0, 6);
            return ball;
        }

        Throw("unlisted");
        host.RunFor(0.8f);
        Assert.InRange(cloth.Displacement(), 0, 0.05f);

        var felt = Throw("listed");
        cloth.SphereColliders = [new ClothSphereColliderPair(felt.GetComponent<SphereCollider>())];
        float most = 0;
        // The peak is tracked tick by tick, because the cloth is already swinging back once the
        // ball has gone by.
        for (int i = 0; i < 48; i++) { host.Tick(); most = MathF.Max(most, cloth.Displacement()); }
        Assert.True(most > 0.5f, $"the cloth barely moved: {most}");
        // The ball was not pushed back.
        Assert.Equal(6f, felt.Velocity.Z, 3);

        host.RunFor(10f);
        Assert.InRange(cloth.Displacement(), 0, 0.05f);
        // At rest it sleeps; moving its object wakes it, and it follows.
        Assert.True(cloth.IsAsleep);
        // The pinned points move with the object and pull the sleeping net along, so it has to
        // wake and then settle in the new place.
        cloth.Transform.Position += new Vector3(0, 0, 1);
        host.Frames(3);
        Assert.False(cloth.IsAsleep);
        host.RunFor(10f);
        Assert.True(cloth.IsAsleep);
        Assert.InRange(cloth.Displacement(), 0, 0.05f);
        // The pinned row stayed on the object, and the mesh shows the particles.
        Assert.Equal(cloth.Transform.TransformPoint(cloth.RestPositions[2]), cloth.GetParticle(2));
        var mesh = cloth.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(cloth.Transform.InverseTransformPoint(cloth.GetParticle(24)), mesh.Vertices[24]);
    }

    [Fact]
    public void The_pair_array_is_a_copy_both_ways()
    {
        using var host = new HeadlessHost();
        var cloth = Strip();
        var a = Bodies.Ball(Vector3.Zero, name: "a").GetComponent<SphereCollider>();
        var pairs = new[] { new ClothSphereColliderPair(a) };
        cloth.SphereColliders = pairs;
        // Overwrites the caller's array after the assignment, then the array the getter returned;
        // neither may reach the cloth's own list.
        pairs[0] = default;
        Assert.Equal(a, cloth.SphereColliders[0].first);
        cloth.SphereColliders[0] = default;
        Assert.Equal(a, cloth.SphereColliders[0].first);
    }
}

/// <summary>
/// Guards against garbage made per frame while cloth, trigger and rigid body work are all going on.
/// </summary>
public class PhysicsSteadyStateTests
{
    [Fact]
    public void Frames_with_a_ball_in_flight_through_a_zone_and_a_cloth_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        Bodies.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        var zone = Bodies.Box(new Vector3(0, 3, 4), new Vector3(2, 2, 2), trigger: true, name: "zone");
        zone.GameObject.AddComponent<TriggerLog>().Quiet = true;
        var go = new GameObject("net");
        var cloth = go.AddComponent<Cloth>();
        // Three points in a line, the top one pinned, joined by the pairs 0-1 and 1-2.
        cloth.SetUp([Vector3.Zero, new Vector3(0, -0.3f, 0), new Vector3(0, -0.6f, 0)], [true, false, false], [0, 1, 1, 2]);
        var ball = Bodies.Ball(new Vector3(0, 1, 0));
        cloth.SphereColliders = [new ClothSphereColliderPair(ball.GetComponent<SphereCollider>())];
        host.Frames(30);

        // A flight back and forth through the zone, one second each way.
        bool forward = true;
        void Relaunch()
        {
            ball.Transform.Position = new Vector3(0, 1, forward ? 0 : 8);
            // At 8 units a second the ball passes z 4, the zone's centre, after half a second and
            // ends near z 8, where the flight back begins.
            ball.Velocity = new Vector3(0, 4.9f, forward ? 8 : -8);
            forward = !forward;
        }
        Relaunch();
        // One whole flight before measuring lets buffers grow to the size they need.
        host.Frames(60);
        Relaunch();
        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            // Each round flies the launch made before it and then prepares the next. Four launches
            // bring the direction back to where it was, so the block leaves the same state it
            // found.
            for (int i = 0; i < 4; i++)
            {
                host.Frames(60);
                Relaunch();
            }
        });
        Assert.Equal(0, allocated);
        // Makes sure the ball really went through the zone; without trigger events the zero above
        // would say nothing about them.
        Assert.True(zone.GetComponent<TriggerLog>()!.Count >= 8);
    }
}
