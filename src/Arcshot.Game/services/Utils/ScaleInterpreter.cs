using System.Numerics;

namespace Script.Utils;

/// <summary>The verbal rating of a throw from its two meter errors (0 is a perfect stop; the ideal power error is +0.1).</summary>
public static class ScaleInterpreter
{
    public const string Cool = "cool";
    public const string NotBad = "not_bad";
    public const string Twist = "twist";

    public static string Interpretation(float accuracyValue, float powerValue)
    {
        float m = new Vector2(accuracyValue, powerValue - 0.1f).Length();
        if (m < 0.1f) return Cool;
        if (m < 0.25f) return NotBad;
        return Twist;
    }
}
