using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Physics;

/// <summary>
/// Two sphere colliders the cloth feels: <see cref="first"/> alone is a sphere, with
/// <see cref="second"/> the capsule between them. Pairs are equal when they hold the same colliders.
/// </summary>
public readonly record struct ClothSphereColliderPair(SphereCollider? first, SphereCollider? second = null);

/// <summary>
/// A small cloth of our own: Verlet particles joined by distance constraints, some pinned to the
/// object (they follow its transform), swinging under gravity and pushed out of the sphere-collider pairs
/// in <see cref="SphereColliders"/> and nothing else. It pushes nothing back. It steps with its scene's
/// physics world and writes its particles into the mesh of the object's <see cref="MeshFilter"/>
/// (in the object's local space), whose vertices are the particles.
/// </summary>
public sealed class Cloth : Behaviour
{
    Vector3[] restPositions = [];
    bool[] pinned = [];
    int[] edges = [];
    float[] restLengths = [];
    ClothSphereColliderPair[] sphereColliders = [];   // the first sphereColliderCount are the pairs
    int sphereColliderCount;

    /// <summary>Fraction of the particles' speed lost per step.</summary>
    public float damping = 0.04f;
    /// <summary>Constraint passes per step.</summary>
    public int iterations = 6;
    /// <summary>Multiplier of the world's gravity on the cloth.</summary>
    public float gravityScale = 1f;
    /// <summary>Extra clearance kept between a particle and a collider's surface.</summary>
    public float collisionMargin = 0.02f;

    [NonSerialized] internal PhysicsWorld? world;
    // Rest pose bounds (local): the centre and radius of a sphere holding every particle.
    Vector3 boundsCenter;
    float boundsRadius;
    [NonSerialized] bool asleep;
    [NonSerialized] int quietSteps;
    [NonSerialized] Matrix4x4 sleptAt;
    [NonSerialized] Vector3[]? positions;
    [NonSerialized] Vector3[]? previous;
    [NonSerialized] MeshFilter? filter;

    /// <summary>The world the cloth steps with, or none.</summary>
    public PhysicsWorld? World => world;

    /// <summary>
    /// True while the cloth rests: it has stopped moving, no listed collider is near and its object
    /// has not moved. A resting cloth costs nothing per step; any of those wakes it.
    /// </summary>
    public bool IsAsleep => asleep;

    /// <summary>Steps of stillness after which the cloth goes to rest.</summary>
    public const int StepsToSleep = 25;

    /// <summary>Particles in the object's local space (their rest pose).</summary>
    public ReadOnlySpan<Vector3> RestPositions => restPositions;

    /// <summary>The sphere-collider pairs the cloth collides with. Setting it replaces the array (a copy is kept).</summary>
    public ClothSphereColliderPair[] SphereColliders
    {
        get => sphereColliders.AsSpan(0, sphereColliderCount).ToArray();
        set => SetSphereColliders(value);
    }

    /// <summary>
    /// Replaces the pairs with a copy of <paramref name="pairs"/>, kept in the cloth's own array: once that
    /// has grown to the most pairs given, replacing them makes no garbage.
    /// </summary>
    public void SetSphereColliders(ReadOnlySpan<ClothSphereColliderPair> pairs)
    {
        if (pairs.Length > sphereColliders.Length) sphereColliders = new ClothSphereColliderPair[Math.Max(pairs.Length, sphereColliders.Length * 2)];
        pairs.CopyTo(sphereColliders);
        sphereColliders.AsSpan(pairs.Length, sphereColliderCount > pairs.Length ? sphereColliderCount - pairs.Length : 0).Clear();
        sphereColliderCount = pairs.Length;
    }

    /// <summary>Makes the cloth's array hold at least <paramref name="pairs"/> pairs, so that giving it that many later makes no garbage.</summary>
    public void ReserveSphereColliders(int pairs)
    {
        if (pairs <= sphereColliders.Length) return;
        var bigger = new ClothSphereColliderPair[pairs];
        sphereColliders.AsSpan(0, sphereColliderCount).CopyTo(bigger);
        sphereColliders = bigger;
    }

    /// <summary>How many pairs the cloth collides with now.</summary>
    public int SphereColliderCount => sphereColliderCount;

    /// <summary>
    /// Lays out the cloth: particle rest positions (local), which of them are pinned, and the
    /// constraints as index pairs (their rest lengths are the rest distances).
    /// </summary>
    public void SetUp(Vector3[] localPositions, bool[] pinnedParticles, int[] edgePairs)
    {
        if (pinnedParticles.Length != localPositions.Length) throw new ArgumentException("one pinned flag per particle is needed", nameof(pinnedParticles));
        if (edgePairs.Length % 2 != 0) throw new ArgumentException("constraints come in index pairs", nameof(edgePairs));
        restPositions = (Vector3[])localPositions.Clone();
        pinned = (bool[])pinnedParticles.Clone();
        edges = (int[])edgePairs.Clone();
        restLengths = new float[edges.Length / 2];
        for (int i = 0; i < restLengths.Length; i++)
            restLengths[i] = Vector3.Distance(restPositions[edges[2 * i]], restPositions[edges[2 * i + 1]]);
        boundsCenter = Vector3.Zero;
        foreach (var p in restPositions) boundsCenter += p;
        if (restPositions.Length > 0) boundsCenter /= restPositions.Length;
        boundsRadius = 0f;
        foreach (var p in restPositions) boundsRadius = MathF.Max(boundsRadius, Vector3.Distance(p, boundsCenter));
        positions = null;
        asleep = false;
    }

    /// <summary>A particle's world position now.</summary>
    public Vector3 GetParticle(int index)
    {
        EnsureParticles();
        return positions!.Length > 0 ? positions[index] : default;
    }

    public int ParticleCount => restPositions.Length;

    /// <summary>How far the particles are, in sum, from their rest pose on the object.</summary>
    public float Displacement()
    {
        EnsureParticles();
        var t = Transform;
        float sum = 0f;
        for (int i = 0; i < positions!.Length; i++) sum += Vector3.Distance(positions[i], t.TransformPoint(restPositions[i]));
        return sum;
    }

    protected internal override void OnEnable()
    {
        filter = GetComponent<MeshFilter>();
        TryRegister();
    }

    protected internal override void OnDisable() => Unregister();

    internal void TryRegister()
    {
        if (world is not null || GameObject.Scene is null || !Engine.HasCurrent) return;
        Engine.Current.Physics.WorldOf(GameObject.Scene).Add(this);
    }

    internal void Unregister() => world?.Remove(this);

    void EnsureParticles()
    {
        if (positions is not null && positions.Length == restPositions.Length) return;
        var t = Transform;
        positions = new Vector3[restPositions.Length];
        previous = new Vector3[restPositions.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = previous[i] = t.TransformPoint(restPositions[i]);
    }

    internal void Simulate(float dt)
    {
        EnsureParticles();
        var x = positions!;
        var old = previous!;
        var t = Transform;
        var pose = t.LocalToWorldMatrix;
        bool near = AnyColliderNear(t);
        if (asleep)
        {
            if (!near && pose == sleptAt) return;
            asleep = false;
            quietSteps = 0;
        }
        var a = world!.Gravity * gravityScale * (dt * dt);
        float keep = 1f - damping;
        for (int i = 0; i < x.Length; i++)
        {
            if (pinned[i])
            {
                x[i] = old[i] = t.TransformPoint(restPositions[i]);
                continue;
            }
            var p = x[i];
            x[i] = p + (p - old[i]) * keep + a;
            old[i] = p;
        }
        for (int pass = 0; pass < iterations; pass++)
        {
            SatisfyConstraints(x);
            if (near) Collide(x);
        }
        WriteMesh(x, t);

        // Still for long enough, with nothing near: rest (and forget the last tiny motion).
        float most = 0f;
        for (int i = 0; i < x.Length; i++) most = MathF.Max(most, Vector3.DistanceSquared(x[i], old[i]));
        float still = 1e-3f * dt;
        quietSteps = !near && most < still * still ? quietSteps + 1 : 0;
        if (quietSteps >= StepsToSleep)
        {
            Array.Copy(x, old, x.Length);
            asleep = true;
            sleptAt = pose;
        }
    }

    /// <summary>Whether any listed collider is within reach of the cloth's bounds.</summary>
    bool AnyColliderNear(Transform t)
    {
        var pairs = sphereColliders.AsSpan(0, sphereColliderCount);
        if (pairs.Length == 0) return false;
        var s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var centre = t.TransformPoint(boundsCenter);
        // The loose particles may hang a little beyond the rest bounds while they swing.
        float reach = boundsRadius * scale * 1.25f + collisionMargin;
        for (int k = 0; k < pairs.Length; k++)
        {
            var first = pairs[k].first;
            if (!first.Alive() || !first.GameObject.ActiveInHierarchy) continue;
            var a = first.WorldCenter;
            float r = first.Radius * Scale(first);
            var b = a;
            var second = pairs[k].second;
            if (second.Alive() && second.GameObject.ActiveInHierarchy)
            {
                b = second.WorldCenter;
                r = MathF.Max(r, second.Radius * Scale(second));
            }
            // Distance from the bounds' centre to the pair's segment (a point for a lone sphere).
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(centre - a, ab) / len2, 0f, 1f) : 0f;
            float limit = r + reach;
            if (Vector3.DistanceSquared(a + ab * u, centre) < limit * limit) return true;
        }
        return false;
    }

    void SatisfyConstraints(Vector3[] x)
    {
        for (int e = 0; e < restLengths.Length; e++)
        {
            int i = edges[2 * e], j = edges[2 * e + 1];
            var d = x[j] - x[i];
            float len = d.Length();
            if (len < 1e-6f) continue;
            float wi = pinned[i] ? 0f : 1f, wj = pinned[j] ? 0f : 1f;
            float w = wi + wj;
            if (w == 0f) continue;
            var corr = d * ((len - restLengths[e]) / (len * w));
            x[i] += corr * wi;
            x[j] -= corr * wj;
        }
    }

    void Collide(Vector3[] x)
    {
        var pairs = sphereColliders.AsSpan(0, sphereColliderCount);
        for (int k = 0; k < pairs.Length; k++)
        {
            var first = pairs[k].first;
            if (!first.Alive() || !first.GameObject.ActiveInHierarchy) continue;
            var a = first.WorldCenter;
            float ra = first.Radius * Scale(first) + collisionMargin;
            var second = pairs[k].second;
            bool capsule = second.Alive() && second.GameObject.ActiveInHierarchy;
            var b = capsule ? second!.WorldCenter : a;
            float rb = capsule ? second!.Radius * Scale(second) + collisionMargin : ra;
            var ab = b - a;
            float abLen2 = ab.LengthSquared();
            for (int i = 0; i < x.Length; i++)
            {
                if (pinned[i]) continue;
                float s = abLen2 > 1e-12f ? Math.Clamp(Vector3.Dot(x[i] - a, ab) / abLen2, 0f, 1f) : 0f;
                var c = a + ab * s;
                float r = ra + (rb - ra) * s;
                var d = x[i] - c;
                float dist2 = d.LengthSquared();
                if (dist2 >= r * r) continue;
                float dist = MathF.Sqrt(dist2);
                x[i] = dist > 1e-6f ? c + d * (r / dist) : c + new Vector3(0, -r, 0);
            }
        }
    }

    static float Scale(Collider c)
    {
        var s = c.Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    void WriteMesh(Vector3[] x, Transform t)
    {
        // The holder's own copy: a template's mesh stays as authored.
        var mesh = filter.Alive() ? filter.Mesh : null;
        if (mesh is null || mesh.VertexCount != x.Length) return;
        var vertices = mesh.EditVertices();
        var toLocal = t.WorldToLocalMatrix;
        for (int i = 0; i < x.Length; i++) vertices[i] = Vector3.Transform(x[i], toLocal);
    }
}
