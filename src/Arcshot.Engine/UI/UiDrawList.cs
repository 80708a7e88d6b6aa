using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

/// <summary>What one draw command paints.</summary>
public enum UiDrawKind : byte
{
    /// <summary>An image (<see cref="UiDrawCommand.Graphic"/>): picture or colour, fills, rounded corners, border.</summary>
    Image,
    /// <summary>A text (<see cref="UiDrawCommand.Graphic"/>) in its rectangle, with its outline and shadow.</summary>
    Text,
    /// <summary>A soft shadow under a panel: a rounded rectangle blurred by <see cref="UiDrawCommand.Softness"/>.</summary>
    Shadow,
    /// <summary>A plain rectangle: an input field's caret or selection.</summary>
    Rect,
    /// <summary>A rounded outline around a widget that holds the keyboard focus.</summary>
    FocusRing,
    /// <summary>From here on, draw only inside the rectangle (already cut to any outer clip).</summary>
    PushClip,
    /// <summary>Back to the clip before the matching push.</summary>
    PopClip,
}

/// <summary>
/// One step of drawing the UI, in screen pixels (origin bottom-left): the colour carries the final
/// alpha (canvas groups, disabled fading) and tint (pressed, hovered), so the renderer only paints.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Min;
    public Vector2 Max;
    public Color Color;
    /// <summary>Canvas units to pixels at this element (for font sizes, radii, outline widths).</summary>
    public float Scale;
    /// <summary>Corner radius in pixels (shadows, focus rings, rounded images).</summary>
    public float Radius;
    /// <summary>Blur width in pixels (shadows) or line width (focus rings).</summary>
    public float Softness;
    /// <summary>The image or text drawn, for the kinds that draw one.</summary>
    public Graphic? Graphic;
}

/// <summary>How wide a text is drawn: the desktop measures with its fonts, tests with a fixed advance.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of <paramref name="text"/> at a pixel font size.</summary>
    float Width(ReadOnlySpan<char> text, float pixelSize, bool bold);
}

/// <summary>An even advance of a little over half the font size per character: close to a sans font, and predictable in tests.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceMeasurer Instance = new();
    public float Advance = 0.55f;
    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * pixelSize * Advance;
}
