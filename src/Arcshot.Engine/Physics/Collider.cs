using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arcshot.Engine.Physics;

/// <summary>
/// A collision shape on an object. On an object with a <see cref="Rigidbody"/> it moves with that body;
/// otherwise it stands as a static body that follows its transform (position, rotation and scale).
/// A trigger collider pushes nothing and reports bodies entering and leaving it to the
/// <see cref="ITriggerListener"/>s on its object.
/// </summary>
public abstract class Collider : Behaviour
{
    internal bool isTrigger;
    Vector3 center;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal Rigidbody? attachedBody;
    [NonSerialized] RigidBodyShape? shape;
    [NonSerialized] RigidBody? ownBody;
    [NonSerialized] Vector3 builtScale;
    [NonSerialized] Vector3 followedPosition;
    [NonSerialized] Quaternion followedRotation;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Rebuild(); }
    }

    /// <summary>The rigid body this collider moves with, or none.</summary>
    public Rigidbody? AttachedRigidbody => attachedBody;

    /// <summary>The world the collider takes part in, or none.</summary>
    public PhysicsWorld? World => world;

    /// <summary>The Jitter2 shape for a uniform scale.</summary>
    private protected abstract RigidBodyShape MakeShape(float scale);

    /// <summary>Rotation of the shape relative to the object (a capsule's axis).</summary>
    private protected virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>The world position of the shape's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    protected internal override void OnEnable() => TryRegister();
    protected internal override void OnDisable() => Unregister();

    internal void TryRegister()
    {
        if (world is not null || GameObject.Scene is null || !Engine.HasCurrent) return;
        Engine.Current.Physics.WorldOf(GameObject.Scene).Add(this);
    }

    internal void Unregister() => world?.Remove(this);

    static float UniformScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal void Build()
    {
        var w = world!;
        var scale = Transform.LossyScale;
        builtScale = scale;
        float k = UniformScale(scale);
        var rb = w.BodyOn(GameObject);
        var baseShape = MakeShape(k);
        if (rb is not null && rb.body is not null)
        {
            attachedBody = rb;
            var rot = ShapeRotation;
            shape = center == Vector3.Zero && rot == Quaternion.Identity
                ? baseShape
                : new TransformedShape(baseShape, PhysicsWorld.J(center * k), JMatrix.CreateFromQuaternion(PhysicsWorld.J(rot)));
            rb.body.AddShape(shape);
            rb.ApplyMass();
        }
        else
        {
            attachedBody = null;
            shape = baseShape;
            var b = w.CreateBody();
            b.Tag = this;
            b.AddShape(shape);
            b.MotionType = MotionType.Static;
            ownBody = b;
            PlaceOwnBody();
        }
        w.MapShape(shape, this);
    }

    internal void Teardown()
    {
        if (world is not null && shape is not null)
        {
            world.UnmapShape(shape);
            if (ownBody is not null) world.RemoveBody(ownBody);
            // An object going inactive takes its body out too, shapes and all: leave the shape on it.
            else if (attachedBody?.body is { } b && GameObject.ActiveInHierarchy && b.Shapes.Contains(shape))
            {
                b.RemoveShape(shape);
                attachedBody.ApplyMass();
            }
        }
        shape = null;
        ownBody = null;
        attachedBody = null;
        world = null;
    }

    /// <summary>Builds the shape again (its size or host changed).</summary>
    internal void Rebuild()
    {
        if (world is not { } w) return;
        var keep = w;
        Teardown();
        world = keep;
        Build();
    }

    void PlaceOwnBody()
    {
        var t = Transform;
        followedPosition = t.Position;
        followedRotation = t.Rotation;
        var b = ownBody!;
        b.Position = PhysicsWorld.J(t.TransformPoint(center));
        b.Orientation = PhysicsWorld.J(followedRotation * ShapeRotation);
    }

    /// <summary>A standing collider keeps up with its transform; a rescaled one is built again.</summary>
    internal void FollowTransform()
    {
        if (ownBody is null) return;
        var t = Transform;
        if (t.LossyScale != builtScale) { Rebuild(); return; }
        if (t.Position != followedPosition || t.Rotation != followedRotation) PlaceOwnBody();
    }
}

/// <summary>A sphere of <see cref="Radius"/> about the centre.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(value, 1e-4f); Rebuild(); }
    }

    private protected override RigidBodyShape MakeShape(float scale) => new SphereShape(radius * scale);
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) about the centre.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Max(value, new Vector3(1e-4f)); Rebuild(); }
    }

    private protected override RigidBodyShape MakeShape(float scale)
    {
        // Boxes take the per-axis scale, as a box stretches with its object.
        var s = Vector3.Abs(Transform.LossyScale);
        return new BoxShape(size.X * s.X, size.Y * s.Y, size.Z * s.Z);
    }
}

/// <summary>The axis a capsule lies along, in the object's space.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(value, 1e-4f); Rebuild(); }
    }

    public float Height
    {
        get => height;
        set { height = MathF.Max(value, 0f); Rebuild(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; Rebuild(); }
    }

    private protected override Quaternion ShapeRotation => direction switch
    {
        // Jitter2's capsule lies along its Y axis.
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private protected override RigidBodyShape MakeShape(float scale)
    {
        float r = radius * scale;
        return new CapsuleShape(r, MathF.Max(height * scale - 2f * r, 0f));
    }
}
