using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Diagnostics;

/// <summary>
/// An interpolated log line built in a reused buffer: texts, numbers and other span-formattable values
/// are written in place (numbers in the invariant culture), so that a line the game writes on every
/// goal or landing costs no garbage once its text has been seen (see <see cref="LogTexts"/>).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] static char[]? shared;
    char[] chars;
    int length;

    public LogLine(int literalLength, int formattedCount)
    {
        chars = shared ??= new char[256];
        length = 0;
    }

    public readonly ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void AppendLiteral(string text) => Append(text);

    public void AppendFormatted(string? text) => Append(text);

    public void AppendFormatted(bool value) => Append(value ? "True" : "False");

    public void AppendFormatted<T>(T value) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, default, System.Globalization.CultureInfo.InvariantCulture))
            Grow(chars.Length);
        length += written;
    }

    void Append(ReadOnlySpan<char> text)
    {
        if (length + text.Length > chars.Length) Grow(length + text.Length - chars.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    void Grow(int atLeast)
    {
        var bigger = new char[Math.Max(chars.Length * 2, chars.Length + atLeast)];
        chars.AsSpan(0, length).CopyTo(bigger);
        chars = shared = bigger;
    }
}

/// <summary>
/// The texts of recent log lines, so that a line written again with the same text reuses its string.
/// Bounded: two generations of texts, the older dropped when the newer fills, so a text made ahead of
/// its line (<see cref="Logger.Keep"/>) outlives a turnover.
/// </summary>
sealed class LogTexts
{
    public const int Capacity = 512;
    Dictionary<string, string> current = new(Capacity);
    Dictionary<string, string> older = new(Capacity);
    readonly Lock gate = new();

    /// <summary>Bytes of the strings made for texts not seen recently.</summary>
    public long MadeBytes { get; private set; }

    public string Get(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            if (current.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var known)) return known;
            if (!older.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out known))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                known = text.ToString();
                MadeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (current.Count >= Capacity)
            {
                (older, current) = (current, older);
                current.Clear();
            }
            current[known] = known;
            return known;
        }
    }
}
