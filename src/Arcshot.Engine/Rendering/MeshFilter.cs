namespace Arcshot.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. The mesh is shared like an
/// asset between a template and its clones; <see cref="Mesh"/> gives this holder its own copy to edit.
/// </summary>
public sealed class MeshFilter : Component
{
    Mesh? sharedMesh;
    // The copy this holder made for itself; it counts while the shared slot still holds it. A clone starts with none.
    [NonSerialized] Mesh? ownCopy;

    /// <summary>The mesh as shared with whoever else holds it.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>
    /// This holder's own copy of the mesh, made on first read; edit it freely. Setting it puts the
    /// given mesh in place as is (a later read copies it).
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (sharedMesh is null) return null;
            if (!ReferenceEquals(ownCopy, sharedMesh))
            {
                ownCopy = sharedMesh.Copy(sharedMesh.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? sharedMesh.Name : sharedMesh.Name + " (Instance)");
                sharedMesh = ownCopy;
            }
            return sharedMesh;
        }
        set => sharedMesh = value;
    }
}
