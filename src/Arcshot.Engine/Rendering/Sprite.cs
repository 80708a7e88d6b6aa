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
    /// <summary>The point the sprite is placed by, as a fraction of its size from the bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>How many picture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The picture's size in pixels: the rectangle, or the whole texture when none is set.</summary>
    public (int Width, int Height) PixelSize =>
        Rect.Width > 0 && Rect.Height > 0 ? (Rect.Width, Rect.Height) : Texture is { } t ? (t.Width, t.Height) : (0, 0);

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = PixelSize;
            return PixelsPerUnit > 0f ? new Vector2(w, h) / PixelsPerUnit : Vector2.Zero;
        }
    }

    /// <summary>The box the sprite covers in its own space (flat in z), placed so the pivot sits at the origin.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var centre = (new Vector2(0.5f) - Pivot) * size;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size / 2f, 0f));
        }
    }

    public string Name => System.IO.Path.GetFileName(Path);
    public override string ToString() => $"Sprite({Path})";
}
