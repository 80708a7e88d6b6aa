using System.Globalization;

namespace Script.Utils;

/// <summary>
/// The texts of small whole numbers ("7", "+7"), all made at first use (about 60 KB), so that a score
/// shown at every goal makes no garbage, even one never reached before. Numbers outside the kept range
/// are formatted afresh.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one (excluded) are kept.</summary>
    public const int Kept = 1024;
    static readonly string[] plain = new string[Kept];
    static readonly string[] signed = new string[Kept];

    static NumberTexts()
    {
        for (int i = 0; i < Kept; i++)
        {
            plain[i] = Format(i);
            signed[i] = "+" + plain[i];
        }
    }

    /// <summary>The number in the invariant culture, without group separators: "1234".</summary>
    public static string Plain(int value) =>
        (uint)value < Kept ? plain[value] : Format(value);

    /// <summary>The number with a plus sign, as a gain is shown: "+3".</summary>
    public static string Signed(int value) =>
        (uint)value < Kept ? signed[value] : "+" + Format(value);

    static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
