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

/// <summary>One stored value with its type. Floats keep their exact bits, NaN and −0 included.</summary>
internal readonly struct SettingValue
{
    readonly int number;
    readonly string? text;

    SettingValue(SettingKind kind, int number, string? text)
    {
        Kind = kind;
        this.number = number;
        this.text = text;
    }

    public SettingKind Kind { get; }

    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, null);
    public static SettingValue FromFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static SettingValue FromString(string value) => new(SettingKind.String, 0, value);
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
    public string AsString(string defaultValue) => Kind == SettingKind.String ? text! : defaultValue;
}
