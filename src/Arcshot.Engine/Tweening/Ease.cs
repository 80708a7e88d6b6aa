namespace Arcshot.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration. The library's default is <see cref="OutQuad"/>.</summary>
public enum Ease : byte
{
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InSine,
    OutSine,
    InOutSine,
}

public static class Easing
{
    // Overshoot of the back curve: about 10 % past the end before settling.
    const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/> in [0, 1]. Every curve maps 0 to 0
    /// and 1 to 1; <see cref="Ease.OutBack"/> passes beyond 1 on the way.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                float u = 1f - t;
                return 1f - 4f * u * u * u;
            }
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            default: return t;
        }
    }
}
