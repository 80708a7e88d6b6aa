using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>A picture reference: a texture (or a part of it) loaded by resource path.</summary>
public sealed class Sprite
{
    public Sprite(string path, Texture? texture)
    {
        Path = path;
        Texture = texture;
    }

    /// <summary>The resource path it was loaded by, for example "Sprite/ShootImages/cool".</summary>
    public string Path { get; }
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture in pixels (x, y from the top-left, width, height); all of it when empty.</summary>
    public (int X, int Y, int Width, int Height) Rect { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public string Name => System.IO.Path.GetFileName(Path);
    public override string ToString() => $"Sprite({Path})";
}
