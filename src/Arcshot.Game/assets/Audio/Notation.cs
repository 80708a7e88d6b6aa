using System.Globalization;

namespace Script.Assets.Audio;

/// <summary>A note of a written line: when (in sixteenths from the line's start), how long, what, how.</summary>
readonly record struct WrittenNote(double Step, double Length, int Pitch, float Velocity, bool Staccato, bool Glide);

/// <summary>
/// The little language the tracks are written in.
/// A line is tokens like <c>A4/2 C5/2. E5/4!</c>: a pitch (or <c>_</c> for a rest), a length in
/// sixteenths, then any of <c>!</c> accent, <c>?</c> soft, <c>.</c> short, <c>&gt;</c> glide in from the
/// note before. A chart is chords by bar: <c>Fmaj9 | Em7 A7b9 | …</c>, chords in a bar sharing it evenly.
/// </summary>
static class Notation
{
    static readonly int[] Naturals = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>A pitch class from a note name without octave ("F#", "Bb").</summary>
    public static int PitchClass(string name, ref int i)
    {
        char letter = char.ToUpperInvariant(name[i]);
        if (letter is < 'A' or > 'G') throw new FormatException($"not a note: '{name}'");
        int pc = Naturals[letter - 'A'];
        i++;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        return (pc + 12) % 12;
    }

    /// <summary>A MIDI note from a name with octave ("C4" = 60); the octave goes with the letter, so B#3 = C4.</summary>
    public static int Midi(string name)
    {
        int written = Naturals[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1, shift = 0;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) shift += name[i] == '#' ? 1 : -1;
        int octave = int.Parse(name.AsSpan(i), CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + written + shift;
    }

    /// <summary>Reads a line of notes; its total length must be <paramref name="bars"/> bars when given.</summary>
    public static List<WrittenNote> Line(string text, int bars = 0) =>
        Tokens(text, bars).Where(t => t.Head != "_")
            .Select(t => new WrittenNote(t.Step, t.Length, Midi(t.Head), t.Velocity, t.Staccato, t.Glide)).ToList();

    /// <summary>Splits a line into its tokens, checking its length; rests come back as "_".</summary>
    public static List<(double Step, double Length, string Head, float Velocity, bool Staccato, bool Glide)> Tokens(string text, int bars = 0)
    {
        var tokens = new List<(double, double, string, float, bool, bool)>();
        double step = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int slash = token.IndexOf('/');
            if (slash <= 0) throw new FormatException($"no length in '{token}'");
            string head = token[..slash];
            int end = slash + 1;
            while (end < token.Length && (char.IsDigit(token[end]) || token[end] == '.' && end + 1 < token.Length && char.IsDigit(token[end + 1]))) end++;
            double length = double.Parse(token.AsSpan(slash + 1, end - slash - 1), CultureInfo.InvariantCulture);
            string marks = token[end..];
            float velocity = marks.Contains('!') ? 1f : marks.Contains('?') ? 0.55f : 0.8f;
            tokens.Add((step, length, head, velocity, marks.Contains('.'), marks.Contains('>')));
            step += length;
        }
        if (bars > 0 && Math.Abs(step - bars * 16) > 1e-9)
            throw new FormatException($"line of {step} sixteenths where {bars * 16} were meant: {text}");
        return tokens;
    }

    /// <summary>Reads a chart: one list of chords per bar.</summary>
    public static List<Chord[]> Chart(string text) =>
        text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(bar => bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Chord.Parse).ToArray())
            .ToList();

    /// <summary>
    /// Reads a drum bar: one character per sixteenth, <c>X</c> accent, <c>x</c> hit, <c>o</c> soft,
    /// <c>g</c> ghost, <c>.</c> nothing. Returns (step, velocity) pairs.
    /// </summary>
    public static List<(int Step, float Velocity)> Hits(string pattern)
    {
        var hits = new List<(int, float)>();
        for (int i = 0; i < pattern.Length; i++)
        {
            float v = pattern[i] switch { 'X' => 1f, 'x' => 0.8f, 'o' => 0.5f, 'g' => 0.28f, '.' => 0f, _ => throw new FormatException($"drum step '{pattern[i]}'") };
            if (v > 0) hits.Add((i, v));
        }
        return hits;
    }
}

/// <summary>A chord: a root pitch class and intervals above it.</summary>
sealed record Chord(string Symbol, int Root, int[] Intervals)
{
    static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["5"] = [0, 7],
        ["sus4"] = [0, 5, 7],
        ["sus2"] = [0, 2, 7],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["maj7"] = [0, 4, 7, 11],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["m7"] = [0, 3, 7, 10],
        ["m9"] = [0, 3, 7, 10, 14],
        ["m11"] = [0, 3, 7, 10, 14, 17],
        ["m7b5"] = [0, 3, 6, 10],
        ["7"] = [0, 4, 7, 10],
        ["9"] = [0, 4, 7, 10, 14],
        ["13"] = [0, 4, 10, 14, 21],
        ["7b9"] = [0, 4, 7, 10, 13],
        ["7#9"] = [0, 4, 7, 10, 15],
        ["7b13"] = [0, 4, 10, 20],
        ["7sus4"] = [0, 5, 7, 10],
        ["9sus4"] = [0, 5, 7, 10, 14],
        ["13sus4"] = [0, 5, 10, 14, 21],
    };

    public static Chord Parse(string symbol)
    {
        int i = 0;
        int root = Notation.PitchClass(symbol, ref i);
        if (!Qualities.TryGetValue(symbol[i..], out var intervals)) throw new FormatException($"unknown chord '{symbol}'");
        return new Chord(symbol, root, intervals);
    }

    public int Third => Intervals.Contains(3) ? 3 : Intervals.Contains(4) ? 4 : Intervals.Contains(5) ? 5 : 4;
    public int Fifth => Intervals.Contains(6) ? 6 : 7;
    public int Seventh => Intervals.Contains(11) ? 11 : Intervals.Contains(9) && !Intervals.Contains(10) ? 9 : 10;

    /// <summary>
    /// The pitch classes a keyboard voices over a bass that plays the root: rich chords drop the root,
    /// then the fifth, to stay at four notes or fewer.
    /// </summary>
    public int[] UpperTones(int maxNotes = 4)
    {
        var tones = Intervals.Select(x => x % 12).Distinct().ToList();
        if (tones.Count > maxNotes) tones.Remove(0);
        if (tones.Count > maxNotes && tones.Contains(7)) tones.Remove(7);
        while (tones.Count > maxNotes) tones.RemoveAt(tones.Count - 1);
        return tones.Select(x => (Root + x) % 12).ToArray();
    }
}
