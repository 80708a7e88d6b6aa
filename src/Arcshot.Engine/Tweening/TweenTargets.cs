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
}
