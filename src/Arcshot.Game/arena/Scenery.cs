using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;

/// <summary>Turns the sky slowly about its own up axis: <see cref="speedAngle"/> degrees every frame.</summary>
public sealed class SkysController : Behaviour
{
    public float speedAngle;

    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, speedAngle * Arcshot.Engine.Mathematics.Rotation.Deg2Rad);
}

/// <summary>Turns meshes inside out (normals and winding) so that they are seen from inside: a sky dome, a room.</summary>
public sealed class FlipNormals : Behaviour
{
    public List<MeshFilter> _meshFilters = new();

    protected override void Start()
    {
        foreach (var filter in _meshFilters)
        {
            if (!filter.Alive() || filter.SharedMesh is null) continue;
            filter.Mesh!.FlipFaces(); // the holder's own copy
        }
    }
}

/// <summary>Stretches a background picture to cover the view of the main (orthographic) camera.</summary>
public sealed class ScalabilitySprite : Behaviour
{
    protected override void Awake()
    {
        var sprite = GetComponent<SpriteRenderer>();
        var camera = Arcshot.Engine.Rendering.Camera.Main;
        if (sprite?.Sprite is null || camera is null) return;
        float h = 2f * camera.OrthographicSize;
        float w = h * camera.Aspect;
        var size = sprite.Sprite.Bounds.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float k = w >= h ? w / size.X : h / size.Y;
        Transform.Position = Vector3.Zero;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * k, s.Y * k, 0f);
    }
}
