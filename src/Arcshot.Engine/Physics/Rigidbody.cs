using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arcshot.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> act.</summary>
public enum ForceMode
{
    /// <summary>Continuous: acts through the next step, as an impulse of F·Δt with Δt that step's length.</summary>
    Force,
    /// <summary>An impulse, at once.</summary>
    Impulse,
    /// <summary>A change of velocity, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by physics (dynamic) or by its transform (kinematic), carrying the colliders of its
/// own object. Its settings hold whether or not it takes part in a world now; velocity and angular
/// velocity follow the simulation while it does. Drag is the fraction of speed lost per second
/// (none by default: the engine's own damping is off).
/// <para>
/// Jitter2 adds to a body, in each step, the gravity it worked out at the end of the step before: with
/// that step's length, gravity and gravity flag, and none at all in a body's first step after it was
/// made or turned dynamic. Each step here tops that up to exactly gravity × this step's length, so a
/// flight integrates alike whatever came before it: a first step, or a change of the step length (slow
/// motion sets a shorter fixed step and restores it later, with balls in the air).
/// </para>
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float bounce;
    float friction = 0.5f;
    bool useGravity = true;
    bool isKinematic;
    Vector3 velocity;
    Vector3 angularVelocity;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal RigidBody? body;
    /// <summary>The change of velocity Jitter2 has lined up for the next step from gravity (none before a first step).</summary>
    [NonSerialized] Vector3 gravityLinedUp;
    [NonSerialized] Vector3 pendingForce;
    [NonSerialized] Vector3 pendingTorque;
    [NonSerialized] Vector3 syncedPosition;
    [NonSerialized] Quaternion syncedRotation;

    /// <summary>The world the body takes part in, or none.</summary>
    public PhysicsWorld? World => world;

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(value, 1e-4f); ApplyMass(); }
    }

    /// <summary>Fraction of the linear speed lost per second.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    /// <summary>Fraction of the angular speed lost per second.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    /// <summary>Restitution in [0, 1].</summary>
    public float Bounce
    {
        get => bounce;
        set { bounce = Math.Clamp(value, 0f, 1f); if (body is not null) body.Restitution = bounce; }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); if (body is not null) body.Friction = friction; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its transform and is not moved by physics.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) velocity = angularVelocity = Vector3.Zero;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                body.Velocity = PhysicsWorld.J(velocity);
                body.AngularVelocity = PhysicsWorld.J(angularVelocity);
            }
            gravityLinedUp = Vector3.Zero;
            pendingForce = pendingTorque = Vector3.Zero;
        }
    }

    public Vector3 Velocity
    {
        get => body is not null && !isKinematic ? PhysicsWorld.V(body.Velocity) : velocity;
        set
        {
            velocity = value;
            if (body is not null && !isKinematic) body.Velocity = PhysicsWorld.J(value);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null && !isKinematic ? PhysicsWorld.V(body.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body is not null && !isKinematic) body.AngularVelocity = PhysicsWorld.J(value);
        }
    }

    /// <summary>The body's position in the simulation (its transform's while it takes part in none).</summary>
    public Vector3 Position => body is not null ? PhysicsWorld.V(body.Position) : Transform.Position;

    /// <summary>Adds a force (continuous by default: it acts through the next step) to a dynamic body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Adds a torque about the world axes (continuous by default: it acts through the next step).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: AngularVelocity += InverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>The force and torque waiting for the next step.</summary>
    public Vector3 PendingForce => pendingForce;
    public Vector3 PendingTorque => pendingTorque;

    Vector3 InverseInertia(Vector3 v)
    {
        if (body is null) return v / mass;
        ref var data = ref body.Data;
        var m = data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);
    }

    protected internal override void OnEnable() => TryRegister();
    protected internal override void OnDisable() => Unregister();

    internal void TryRegister()
    {
        if (world is not null || GameObject.Scene is null || !Engine.HasCurrent) return;
        Engine.Current.Physics.WorldOf(GameObject.Scene).Add(this);
    }

    internal void Unregister() => world?.Remove(this);

    internal void Build(PhysicsWorld w)
    {
        world = w;
        var b = w.CreateBody();
        body = b;
        b.Tag = this;
        b.Damping = (0f, 0f);
        b.Friction = friction;
        b.Restitution = bounce;
        b.AffectedByGravity = useGravity;
        var t = Transform;
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
        b.Position = PhysicsWorld.J(syncedPosition);
        b.Orientation = PhysicsWorld.J(syncedRotation);
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!isKinematic)
        {
            b.Velocity = PhysicsWorld.J(velocity);
            b.AngularVelocity = PhysicsWorld.J(angularVelocity);
        }
        gravityLinedUp = Vector3.Zero;
        ApplyMass();
    }

    internal void Teardown(PhysicsWorld w)
    {
        if (body is not null)
        {
            if (!isKinematic)
            {
                velocity = PhysicsWorld.V(body.Velocity);
                angularVelocity = PhysicsWorld.V(body.AngularVelocity);
            }
            w.RemoveBody(body);
        }
        body = null;
        world = null;
        pendingForce = pendingTorque = Vector3.Zero;
    }

    /// <summary>Mass with the inertia of the attached shapes (a solid sphere's when there are none).</summary>
    internal void ApplyMass()
    {
        if (body is null) return;
        if (body.Shapes.Count > 0) body.SetMassInertia(mass);
        else
        {
            float inverse = 1f / (0.4f * mass * 0.25f);
            body.SetMassInertia(new JSymmetricMatrix(inverse, 0, 0, inverse, 0, inverse), 1f / mass, setAsInverse: true);
        }
    }

    internal void BeforeStep(float dt, bool dampingChanged)
    {
        var b = body!;
        var t = Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (isKinematic)
        {
            if (p != syncedPosition || q != syncedRotation)
            {
                b.Position = PhysicsWorld.J(p);
                b.Orientation = PhysicsWorld.J(q);
                syncedPosition = p;
                syncedRotation = q;
            }
            return;
        }
        if (p != syncedPosition || q != syncedRotation)
        {
            // Moved by game code since the last step: the body goes where the transform was put.
            b.Position = PhysicsWorld.J(p);
            b.Orientation = PhysicsWorld.J(q);
        }
        if (dampingChanged || b.Damping.linear != Damping(drag, dt) || b.Damping.angular != Damping(angularDrag, dt))
            b.Damping = (Damping(drag, dt), Damping(angularDrag, dt));
        // Gravity over exactly this step, whatever Jitter2 lined up at the end of the last one.
        var dv = (useGravity ? world!.Gravity * dt : Vector3.Zero) - gravityLinedUp;
        if (pendingForce != Vector3.Zero)
        {
            dv += pendingForce * (dt / mass);
            pendingForce = Vector3.Zero;
        }
        if (dv != Vector3.Zero) b.Velocity += PhysicsWorld.J(dv);
        if (pendingTorque != Vector3.Zero)
        {
            b.AngularVelocity += PhysicsWorld.J(InverseInertia(pendingTorque * dt));
            pendingTorque = Vector3.Zero;
        }
    }

    static float Damping(float perSecond, float dt) => Math.Clamp(perSecond * dt, 0f, 1f);

    internal void AfterStep(float dt)
    {
        if (isKinematic) return;
        var b = body!;
        // What Jitter2 has just lined up for the next step: this step's gravity over this step's length.
        gravityLinedUp = useGravity ? world!.Gravity * dt : Vector3.Zero;
        var t = Transform;
        t.SetPositionAndRotation(PhysicsWorld.V(b.Position), PhysicsWorld.Q(b.Orientation));
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
        velocity = PhysicsWorld.V(b.Velocity);
        angularVelocity = PhysicsWorld.V(b.AngularVelocity);
    }
}
