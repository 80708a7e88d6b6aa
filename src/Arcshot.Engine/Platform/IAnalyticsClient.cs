using System.Collections;
using System.Globalization;

namespace Arcshot.Engine.Platform;

/// <summary>
/// Where the game's analytics events go. The game initialises it once at start-up and then only logs
/// named events; nothing comes back from it. The API key and the tracking options are build settings:
/// an implementation never logs, shows or stores them in the clear.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>Starts the client with the project's API key.</summary>
    void Initialize(string apiKey);

    /// <summary>Whether the client itself records the start and the end of each use of the app.</summary>
    void SetAutomaticSessionEvents(bool enabled);

    /// <summary>
    /// Switches the collection options by name ("disableCity", "disableIPAddress", …); an option set to
    /// true turns that collection off.
    /// </summary>
    void SetTrackingOptions(IReadOnlyDictionary<string, bool> options);

    /// <summary>Whether the client writes its own diagnostic lines.</summary>
    void SetDiagnosticLogging(bool enabled);

    void LogEvent(string name);

    /// <summary>Logs an event with its properties, in the order they were added.</summary>
    void LogEvent(string name, EventProperties properties);
}

public enum AnalyticsValueKind { Int, Float, Bool, String, IntArray }

/// <summary>
/// One property value of an event: a 32-bit integer, a 32-bit float, a bool, a text or an array of
/// integers. An array is copied when the value is made, so the event keeps what it had when it was sent.
/// </summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    readonly int number;
    readonly float real;
    readonly object? reference;

    AnalyticsValue(AnalyticsValueKind kind, int number = 0, float real = 0f, object? reference = null)
    {
        Kind = kind;
        this.number = number;
        this.real = real;
        this.reference = reference;
    }

    public AnalyticsValueKind Kind { get; }

    public int AsInt => Kind == AnalyticsValueKind.Int ? number : throw WrongKind(AnalyticsValueKind.Int);
    public float AsFloat => Kind == AnalyticsValueKind.Float ? real : throw WrongKind(AnalyticsValueKind.Float);
    public bool AsBool => Kind == AnalyticsValueKind.Bool ? number != 0 : throw WrongKind(AnalyticsValueKind.Bool);
    public string AsString => Kind == AnalyticsValueKind.String ? (string)reference! : throw WrongKind(AnalyticsValueKind.String);
    public IReadOnlyList<int> AsIntArray => Kind == AnalyticsValueKind.IntArray ? (int[])reference! : throw WrongKind(AnalyticsValueKind.IntArray);

    public static implicit operator AnalyticsValue(int value) => new(AnalyticsValueKind.Int, number: value);
    public static implicit operator AnalyticsValue(float value) => new(AnalyticsValueKind.Float, real: value);
    public static implicit operator AnalyticsValue(bool value) => new(AnalyticsValueKind.Bool, number: value ? 1 : 0);

    public static implicit operator AnalyticsValue(string value) =>
        new(AnalyticsValueKind.String, reference: value ?? throw new ArgumentNullException(nameof(value)));

    public static implicit operator AnalyticsValue(int[] value) =>
        new(AnalyticsValueKind.IntArray, reference: (value ?? throw new ArgumentNullException(nameof(value))).ToArray());

    InvalidOperationException WrongKind(AnalyticsValueKind asked) => new($"the value is {Kind}, not {asked}");

    public bool Equals(AnalyticsValue other) =>
        Kind == other.Kind && Kind switch
        {
            AnalyticsValueKind.Float => real.Equals(other.real),
            AnalyticsValueKind.String => (string)reference! == (string)other.reference!,
            AnalyticsValueKind.IntArray => ((int[])reference!).AsSpan().SequenceEqual((int[])other.reference!),
            _ => number == other.number,
        };

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    public override int GetHashCode() => Kind switch
    {
        AnalyticsValueKind.Float => HashCode.Combine(Kind, real),
        AnalyticsValueKind.String => HashCode.Combine(Kind, reference),
        AnalyticsValueKind.IntArray => HashCode.Combine(Kind, ((int[])reference!).Length),
        _ => HashCode.Combine(Kind, number),
    };

    public static bool operator ==(AnalyticsValue a, AnalyticsValue b) => a.Equals(b);
    public static bool operator !=(AnalyticsValue a, AnalyticsValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => number.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Float => real.ToString("R", CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => number != 0 ? "True" : "False",
        AnalyticsValueKind.String => (string)reference!,
        _ => "[" + string.Join(", ", (int[])reference!) + "]",
    };
}

/// <summary>
/// The properties of one event: text keys to values, kept in the order they were added. A key may
/// appear once. Written with a collection initialiser: <c>new EventProperties { { "isMute", true } }</c>.
/// </summary>
public sealed class EventProperties : IReadOnlyList<KeyValuePair<string, AnalyticsValue>>
{
    readonly List<KeyValuePair<string, AnalyticsValue>> entries;

    public EventProperties() => entries = new();

    /// <summary>A copy of <paramref name="other"/>.</summary>
    public EventProperties(EventProperties other) => entries = new(other.entries);

    public int Count => entries.Count;

    public KeyValuePair<string, AnalyticsValue> this[int index] => entries[index];

    /// <summary>The value under <paramref name="key"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public AnalyticsValue this[string key] =>
        TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"no property '{key}'");

    public void Add(string key, AnalyticsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ContainsKey(key)) throw new ArgumentException($"the property '{key}' was already added", nameof(key));
        entries.Add(new(key, value));
    }

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, out AnalyticsValue value)
    {
        foreach (var entry in entries)
            if (entry.Key == key)
            {
                value = entry.Value;
                return true;
            }
        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
