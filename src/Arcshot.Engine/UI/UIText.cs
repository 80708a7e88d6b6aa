using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text in a rectangle: size in canvas units, colour, alignment, outline and shadow.</summary>
public sealed class UIText : Graphic, Tweening.ITextTarget
{
    string text = "";

    public float FontSize = 24f;
    public bool Bold;
    public TextAlign Alignment = TextAlign.Center;
    /// <summary>Wraps at the rectangle's width instead of running past it.</summary>
    public bool Wrap;
    /// <summary>Shrinks the font (down to half) so the text fits its rectangle.</summary>
    public bool ShrinkToFit;
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(2, -2);

    public UIText() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
