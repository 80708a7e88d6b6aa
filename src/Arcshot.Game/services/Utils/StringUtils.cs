using System.Globalization;

namespace Script.Utils;

public static class StringUtils
{
    /// <summary>
    /// Short counter text for coins and experience, in the current number format: up to 10000 the
    /// whole number ("1,234"), then thousands ("15.000 K"), above a million millions ("2.500 M").
    /// </summary>
    public static string FormatterCounterByRange(int value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value <= 10000) return value.ToString("N0", culture);
        if (value <= 1000000) return string.Format(culture, "{0:N3} K", value / 1000f);
        return string.Format(culture, "{0:N3} M", value / 1000000f);
    }
}
