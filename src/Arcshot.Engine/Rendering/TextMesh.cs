namespace Arcshot.Engine.Rendering;

/// <summary>
/// A text standing in the 3D world (a floating score): its readable face looks along the object's −Z,
/// so a text turned with a look rotation towards the viewer reads. <see cref="Alpha"/> fades it. The
/// text is centred on the object's position; a renderer, so the desktop finds it while it is enabled
/// on an active object.
/// </summary>
public sealed class TextMesh : Renderer, Tweening.IAlphaTarget, Tweening.ITextTarget
{
    string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity in [0, 1], multiplied into the colour's own alpha.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }
    float alpha = 1f;

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public bool Bold { get; set; } = true;

    /// <summary>Drawn in the game's display face (scores, numbers) instead of its text face.</summary>
    public bool Display { get; set; }

    /// <summary>Width of a dark outline round the letters, as a fraction of <see cref="FontSize"/>; 0 for none.</summary>
    public float Outline { get; set; } = 0.06f;

    /// <summary>The colour as drawn: <see cref="Color"/> with <see cref="Alpha"/> multiplied in.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * alpha);
}
