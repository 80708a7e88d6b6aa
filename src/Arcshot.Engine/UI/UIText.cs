using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text in a rectangle: size in canvas units, colour, alignment, outline and shadow.</summary>
public sealed class UIText : Graphic, Tweening.ITextTarget
{
    // The text is either a string or, after SetText, characters in a buffer of its own that a
    // string is made of only when somebody asks for Text.
    string? text = "";
    char[] buffer = [];
    int length;

    public float FontSize = 24f;
    public bool Bold;
    /// <summary>Drawn in the game's display face (the logo, titles, big numbers) instead of its text face.</summary>
    public bool Display;
    public TextAlign Alignment = TextAlign.Center;
    /// <summary>Wraps at the rectangle's width instead of running past it.</summary>
    public bool Wrap;
    /// <summary>Shrinks the font (down to half) so the text fits its rectangle.</summary>
    public bool ShrinkToFit;
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(2, -2);

    /// <summary>
    /// The pixel size the text was last drawn at, kept by the renderer (0 before its first drawing): a
    /// size that changes from one frame to the next, as a popup grows in, is drawn from a font at hand.
    /// </summary>
    [NonSerialized] public float DrawnSize;
    /// <summary>How many drawings in a row had the same size, kept by the renderer along with <see cref="DrawnSize"/>.</summary>
    [NonSerialized] public int SettledFrames;

    public UIText() => RaycastTarget = false;

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set => text = value ?? "";
    }

    /// <summary>The characters to draw, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => text is not null ? text.AsSpan() : buffer.AsSpan(0, length);

    /// <summary>
    /// Sets the text from characters without making garbage once its buffer is big enough (texts that
    /// change every second, like a countdown). Unchanged characters change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (buffer.Length < value.Length) buffer = new char[Math.Max(16, value.Length)];
        value.CopyTo(buffer);
        length = value.Length;
        text = null;
    }
}
