using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (or a plain colour) in a rectangle, optionally filled only in part: horizontally from
/// the left (or right), or radially from the top, clockwise unless told otherwise.
/// </summary>
public sealed class Image : Graphic, Tweening.IFillTarget
{
    float fillAmount = 1f;

    public Sprite? Sprite;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 starts at the top.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Corner radius in canvas units for plain-colour panels (0: square corners).</summary>
    public float CornerRadius;
    public bool PreserveAspect;
    /// <summary>A soft shadow under the panel (clear: none), offset and blurred in canvas units.</summary>
    public Color ShadowColor = Color.Clear;
    public System.Numerics.Vector2 ShadowOffset = new(0, -6);
    public float ShadowSoftness = 14f;
    /// <summary>A border along the edge (clear or zero width: none), in canvas units.</summary>
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;

    /// <summary>The part shown, kept within 0..1: a value set outside is clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
