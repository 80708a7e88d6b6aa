namespace Arcshot.Engine.Tweening;

/// <summary>Something with an opacity a fade can drive: images, texts, canvas groups, 3D texts.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a fill fraction a fill tween can drive (a filled image).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

/// <summary>Something showing a string that counters and text changes write to.</summary>
public interface ITextTarget
{
    string Text { get; set; }

    /// <summary>
    /// Shows <paramref name="value"/>; a running counter or text change writes through this every
    /// frame. By default a string is made only when the characters differ from the text shown; a target
    /// that keeps its characters in a buffer of its own (a UI text) makes none at all.
    /// </summary>
    void SetText(ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(Text)) Text = value.ToString();
    }
}
