namespace Arcshot.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;

    /// <summary>The mesh holder on the same object, if any.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter is null || filter.destroyed || filter.owner != owner) filter = owner?.GetComponent<MeshFilter>();
            return filter;
        }
    }

    /// <summary>The mesh drawn: the filter's shared mesh.</summary>
    public Mesh? SharedMesh => Filter?.SharedMesh;

    public override Bounds Bounds =>
        SharedMesh is { } mesh && owner is not null ? mesh.Bounds.Transform(Transform.LocalToWorldMatrix) : default;
}
