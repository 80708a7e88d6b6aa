using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arcshot.Engine.Physics;

/// <summary>
/// The physics of one scene over a Jitter2 world. Colliders without a rigid body on their object stand
/// as static bodies that follow their transforms; a rigid body carries the colliders of its own object.
/// Before each step kinematic bodies take their transforms' pose (a ball held in a hand) and moved
/// dynamic bodies are put where their transforms were moved to; after it dynamic bodies write their
/// pose back. <see cref="Step"/> advances the world by hand (the automatic stepping can be off).
/// The scene's teardown disposes it (Jitter2 keeps its bodies and contacts in unmanaged buffers);
/// a disposed world takes no more parts and does not step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly PhysicsSystem system;
    internal readonly World world;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> colliders = new();
    readonly List<Cloth> cloths = new();
    readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    float dampingStep = -1f;

    internal PhysicsWorld(PhysicsSystem system, Scene scene)
    {
        this.system = system;
        Scene = scene;
        PhysicsWarmUp.WaitIfRunning();
        world = new World { Gravity = system.Gravity, AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        // Resting bodies never sleep: a sleeping ball would drop out of the trigger it lies in and enter it again on waking.
        // The deterministic solver puts contacts in a fixed order. The regular one solves them in the order
        // the broad phase met their pairs, and Jitter2 keeps those pairs in a set hashed with System.HashCode,
        // whose seed is random per process: a ball touching two shapes at once (rim and board) then
        // bounced a little differently in every process. It costs no measurable time at our size.
        world.NarrowPhaseFilter = new TriggerFilter(this);
    }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The world's gravity (the engine's gravity unless set here).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Rigid bodies taking part now.</summary>
    public int RigidbodyCount => bodies.Count;

    /// <summary>Colliders taking part now (on rigid bodies or standing alone).</summary>
    public int ColliderCount => colliders.Count;

    internal bool HasContent => !IsDisposed && (bodies.Count > 0 || colliders.Count > 0 || cloths.Count > 0);

    /// <summary>True once <see cref="Dispose"/> has released the library's world.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Releases the library's world, with the buffers it holds, once its scene has gone (its objects,
    /// destroyed first, have taken their parts out). Parts still in it are taken out first.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        PhysicsWarmUp.WaitIfRunning();
        // Parts still here (none once the scene's objects are destroyed) leave as they would on
        // their own, so that none keeps a body of the released world.
        while (colliders.Count > 0) Remove(colliders[^1]);
        while (bodies.Count > 0) Remove(bodies[^1]);
        while (cloths.Count > 0) Remove(cloths[^1]);
        shapeOwners.Clear();
        IsDisposed = true;
        world.Dispose();
    }

    /// <summary>
    /// Bytes Jitter2's own stepping has allocated on the stepping thread so far (it makes a little garbage
    /// now and then as contacts come and go), so that a frame's allocation can be told from the library's.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>
    /// Advances this world by <paramref name="deltaTime"/> seconds. Trigger reports follow at once, or,
    /// when called inside a fixed step, after that step's fixed-step callbacks.
    /// </summary>
    public void Step(float deltaTime)
    {
        StepCore(deltaTime);
        if (!system.Engine.Time.InFixedStep) DeliverTriggerEvents();
    }

    internal void StepCore(float deltaTime)
    {
        if (deltaTime <= 0f || IsDisposed) return;
        PhysicsWarmUp.WaitIfRunning();
        PreStep(deltaTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(deltaTime, multiThread: false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        PostStep(deltaTime);
        for (int i = 0; i < cloths.Count; i++) cloths[i].Simulate(deltaTime);
        CollectTriggerEvents();
    }

    void PreStep(float dt)
    {
        SendStraysHome();
        bool dampingChanged = dt != dampingStep;
        dampingStep = dt;
        for (int i = 0; i < colliders.Count; i++) colliders[i].FollowTransform();
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt, dampingChanged);
    }

    readonly List<Behaviour> strays = new();

    /// <summary>
    /// Parts whose objects now live in another scene (re-parented under an object there) move to
    /// that scene's world; a move through the scene manager has already taken them along.
    /// </summary>
    void SendStraysHome()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].GameObject.Scene != Scene) strays.Add(bodies[i]);
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].GameObject.Scene != Scene) strays.Add(colliders[i]);
        for (int i = 0; i < cloths.Count; i++)
            if (cloths[i].GameObject.Scene != Scene) strays.Add(cloths[i]);
        if (strays.Count == 0) return;
        // Bodies first, so that their colliders find them in the new world.
        foreach (var part in strays)
            if (part is Rigidbody rb) { rb.Unregister(); rb.TryRegister(); }
        foreach (var part in strays)
            switch (part)
            {
                case Collider c: c.Unregister(); c.TryRegister(); break;
                case Cloth cloth: cloth.Unregister(); cloth.TryRegister(); break;
            }
        strays.Clear();
    }

    void PostStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep(dt);
    }

    // ---- registration ----

    internal RigidBody CreateBody()
    {
        PhysicsWarmUp.WaitIfRunning();
        var body = world.CreateRigidBody();
        // Jitter2 gives a new body empty sets of contacts and connections, which grow at its first
        // touches: a ball made for a throw would make garbage in the frame it first hits the rim.
        // They grow here instead, in the frame that makes the body (it allocates anyway).
        ContactsOf(body).EnsureCapacity(BodyContactCapacity);
        ConnectionsOf(body).EnsureCapacity(BodyContactCapacity);
        return body;
    }

    /// <summary>Contacts a body is made ready for (a ball on the rim, the board, the net and another ball).</summary>
    internal const int BodyContactCapacity = 8;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    internal void RemoveBody(RigidBody body)
    {
        foreach (var shape in body.Shapes) shapeOwners.Remove(shape);
        world.Remove(body);
    }

    internal void MapShape(RigidBodyShape shape, Collider owner) => shapeOwners[shape] = owner;
    internal void UnmapShape(RigidBodyShape shape) => shapeOwners.Remove(shape);

    internal void Add(Rigidbody rb)
    {
        if (IsDisposed) return;
        bodies.Add(rb);
        rb.Build(this);
        // Colliders of the same object that stood alone move onto the body.
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].GameObject == rb.GameObject) colliders[i].Rebuild();
    }

    internal void Remove(Rigidbody rb)
    {
        bodies.Remove(rb);
        rb.Teardown(this);
        // Colliders of an object that stays active stand alone from now on. An object going inactive
        // takes its colliders out right after: standing them alone first would build static bodies
        // only to remove them (a character's dozen capsules as the duel closes).
        if (!rb.GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].GameObject == rb.GameObject) colliders[i].Rebuild();
    }

    internal void Add(Collider c)
    {
        if (IsDisposed) return;
        colliders.Add(c);
        c.world = this;
        c.Build();
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        ForgetTriggerPairs(c);
        c.Teardown();
    }

    internal void Add(Cloth cloth)
    {
        if (IsDisposed) return;
        cloths.Add(cloth);
        cloth.world = this;
    }

    internal void Remove(Cloth cloth)
    {
        cloths.Remove(cloth);
        cloth.world = null;
    }

    /// <summary>The rigid body of this world on an object, if one takes part.</summary>
    internal Rigidbody? BodyOn(GameObject go)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].GameObject == go) return bodies[i];
        return null;
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public override string ToString() => $"PhysicsWorld({Scene.Name}, {bodies.Count} bodies, {colliders.Count} colliders)";
}
