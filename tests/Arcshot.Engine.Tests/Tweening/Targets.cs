using Arcshot.Engine.Tweening;

namespace Arcshot.Engine.Tests.Tweening;

sealed class Fader : IAlphaTarget
{
    public float Alpha { get; set; }
}

sealed class Gauge : IFillTarget
{
    public float FillAmount { get; set; }
}

/// <summary>A text that remembers every string it was changed to.</summary>
sealed class Label : ITextTarget
{
    string text = "";
    public readonly List<string> Shown = new();

    public string Text
    {
        get => text;
        set
        {
            if (value != text) Shown.Add(value);
            text = value;
        }
    }
}

/// <summary>An alpha target living on a game object, so that it can be destroyed.</summary>
sealed class FadingImage : Behaviour, IAlphaTarget
{
    public float Alpha { get; set; }
}

sealed class PlainText : ITextTarget
{
    public string Text { get; set; } = "";
}
