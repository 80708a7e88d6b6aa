using System.Globalization;

namespace Arcshot.Engine.Storage;

/// <summary>The type a setting was written with; a read of another type sees the caller's default.</summary>
internal enum SettingKind : byte
{
    Int = 0,
    Float = 1,
    String = 2,
    /// <summary>Not a stored kind: a row that reads as none of the others (kept on disk as it was found).</summary>
    Unreadable = 255,
}

/// <summary>
/// One stored value with its type. Floats keep their exact bits, NaN and −0 included. A string that is
/// the decimal text of a 64-bit number (a timestamp) may be kept as the number, so that storing it makes
/// no string; it is the same string value to every reader, and is made only when one reads it.
/// </summary>
internal readonly struct SettingValue
{
    readonly int number;
    readonly string? text;
    readonly long wide; // the number whose decimal text a String value without text is

    SettingValue(SettingKind kind, int number, string? text, long wide = 0)
    {
        Kind = kind;
        this.number = number;
        this.text = text;
        this.wide = wide;
    }

    public SettingKind Kind { get; }

    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, null);
    public static SettingValue FromFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static SettingValue FromString(string value) => new(SettingKind.String, 0, value);
    public static SettingValue FromDecimal(long value) => new(SettingKind.String, 0, null, value);
    public static SettingValue Unreadable => new(SettingKind.Unreadable, 0, null);

    /// <summary>Rebuilds a value from its stored form: the bits of an int or a float, or a text.</summary>
    public static SettingValue FromStored(SettingKind kind, int bits, string? text) => new(kind, bits, text);

    public int Bits => number;

    public StoredType Type => Kind switch
    {
        SettingKind.Int => StoredType.Int,
        SettingKind.Float => StoredType.Float,
        SettingKind.String => StoredType.String,
        _ => StoredType.Unreadable,
    };

    public int AsInt(int defaultValue) => Kind == SettingKind.Int ? number : defaultValue;
    public float AsFloat(float defaultValue) => Kind == SettingKind.Float ? BitConverter.Int32BitsToSingle(number) : defaultValue;
    public string AsString(string defaultValue) =>
        Kind == SettingKind.String ? text ?? wide.ToString(CultureInfo.InvariantCulture) : defaultValue;

    /// <summary>Writes a String value's text into <paramref name="destination"/> (at least 20 characters), without making a string.</summary>
    public ReadOnlySpan<char> TextInto(Span<char> destination)
    {
        if (text is not null) return text;
        wide.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        return destination[..written];
    }
}
