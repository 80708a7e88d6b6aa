using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the object's XY plane, facing −Z (towards a camera that
/// looks along +Z), tinted by <see cref="Color"/>. Sprites draw in <see cref="Renderer.SortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    Sprite? sprite;
    Color color = Color.White;
    bool flipX, flipY;
    Vector2 size;
    bool sizeSet;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>The tint, multiplied with the picture; its alpha fades the sprite.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Mirrors the picture left-right (about the pivot).</summary>
    public bool FlipX { get => flipX; set => flipX = value; }

    /// <summary>Mirrors the picture top-bottom (about the pivot).</summary>
    public bool FlipY { get => flipY; set => flipY = value; }

    /// <summary>The drawn size in world units before the transform's scale: the sprite's own size unless set.</summary>
    public Vector2 Size
    {
        get => sizeSet ? size : sprite?.Size ?? Vector2.Zero;
        set
        {
            size = value;
            sizeSet = true;
        }
    }

    /// <summary>Goes back to the sprite's own size.</summary>
    public void ResetSize()
    {
        sizeSet = false;
        size = default;
    }

    /// <summary>The rectangle drawn, in the object's own space (flat in z), with the pivot at the origin.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (sprite is null) return default;
            var s = Size;
            var pivot = sprite.Pivot;
            if (flipX) pivot.X = 1f - pivot.X;
            if (flipY) pivot.Y = 1f - pivot.Y;
            var centre = (new Vector2(0.5f) - pivot) * s;
            return new Bounds(new Vector3(centre, 0f), new Vector3(Vector2.Abs(s) / 2f, 0f));
        }
    }

    public override Bounds Bounds => sprite is null || owner is null ? default : LocalBounds.Transform(Transform.LocalToWorldMatrix);
}
