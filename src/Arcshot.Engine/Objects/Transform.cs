/*
 * Stores a local pose and computes the world pose from it and the parent chain when asked. Setters
 * write the local values and call Changed, which marks this transform and its descendants dirty;
 * world getters call Refresh, which brings the ancestors up to date first. World setters convert
 * into the parent's space and go through the local ones. SetParent also keeps the child lists, the
 * scene's roots and the object's activation in step with the new parent.
 */
using System.Numerics;
using Arcshot.Engine.Mathematics;

namespace Arcshot.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the world pose derived on
/// demand. Children keep their order (sibling index); re-parenting keeps the world pose by default.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Paired with the parent's children list: code that sets this field directly must update that
    /// list itself, as Lifecycle does.
    /// </summary>
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World pose cache, valid while !dirty.
    bool dirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Counts changes of this transform's own local pose (not its parents').</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        // The child list is not touched, but each descendant's cached world pose becomes stale
        // through Changed.
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized on every write, so rounding errors from repeated multiplication do not build
        // up into a non-unit rotation.
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        // Undoes the parent's full matrix. With an unrotated parent at x = 10 and scale 2, setting
        // world x = 14 stores local x = (14 - 10) / 2 = 2.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Inverse of the product in Refresh: world = parent * local, so local = inverse(parent) *
        // world.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>The world scale, exact for uniform scales and rotation-free chains.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: a local point p maps to p · LocalToWorld.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is returned then, so
    /// InverseTransformPoint hands back its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept; TransformVector also applies scale, and TransformPoint
    /// applies scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    /// <summary>
    /// Goes through two setters, so Version rises by two, where SetLocalPositionAndRotation raises
    /// it by one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// In Self space the offset is turned by the rotation but not scaled, so moving by 1 covers one
    /// world unit even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 by, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(by) : by;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Mathematics.Rotation.Euler(eulerDegrees);
        // The right-hand factor applies first, so this turns about the object's own axes, while q
        // on the left turns about the world axes.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns so that +Z points at the target, +Y leaning to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathematics.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves under a new parent (none: to the scene's roots), keeping the world pose unless told otherwise.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent) return;
        // Walks up from the new parent, starting with it, so parenting to itself is refused too.
        // The check comes before any change, so a throw leaves the hierarchy intact.
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Has to be read before the links change, since all three are derived from the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var oldScene = GameObject.scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.roots.Remove(GameObject);

        parent = newParent;
        Scene? newScene;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newScene = newParent.GameObject.scene;
        }
        else
        {
            // Without a parent the object becomes a root of the scene it was already in, or of
            // none if it had no scene.
            newScene = oldScene;
            newScene?.roots.Add(GameObject);
        }
        if (newScene != oldScene) GameObject.SetSceneRecursive(newScene);

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // Chooses the local scale that gives back the old world scale: a world scale of 6
            // under a parent of scale 2 becomes 3.
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            MarkDirty();
            Position = pos;
            Rotation = rot;
        }
        else
        {
            Changed();
        }

        OnParentChanged();
        // Comes last, so callbacks see the finished links and pose. Without a current engine the
        // active state is left alone.
        if (Engine.HasCurrent) Engine.Current.Lifecycle.RefreshActivation(GameObject);
    }

    /// <summary>Called after the parent changed (a UI rectangle lays itself out again).</summary>
    protected internal virtual void OnParentChanged() { }

    /// <summary>
    /// A parent scale of nearly zero cannot be divided out, so the world scale is kept as the local
    /// one instead of becoming infinite.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>The position among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return GameObject.scene?.roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        // An object with neither parent nor scene has no siblings, so nothing happens.
        if (parent is not null) Move(parent.children, this, index);
        else if (GameObject.scene is { } s) Move(s.roots, GameObject, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    static void Move<T>(List<T> list, T item, int index)
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        // The index is the final position, clamped after the removal: in a list of 4, int.MaxValue
        // becomes 3, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>A descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each name is matched against direct children only, and the first match in sibling order
        // is taken without trying later ones of the same name. A single name therefore does not
        // search deeper levels.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        Changed();
    }

    /// <summary>
    /// Version rises here only, while MarkDirty also reaches descendants, whose own Version stays
    /// the same.
    /// </summary>
    void Changed()
    {
        Version++;
        MarkDirty();
    }

    void MarkDirty()
    {
        // Stopping early relies on the descendants of a dirty transform being dirty too. Refresh
        // upholds this by cleaning the parent before the child.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it in turn, up to the first clean ancestor.
            var p = parent.LocalToWorldMatrix;
            localToWorld = local * p;
            worldPosition = Vector3.Transform(localPosition, p);
            // Quaternions multiply the other way round from the matrices above: the local rotation
            // on the right applies first.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
