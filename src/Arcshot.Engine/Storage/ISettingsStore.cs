namespace Arcshot.Engine.Storage;

/// <summary>What a key holds: nothing, one of the store's three types, or a value that is none of them.</summary>
public enum StoredType
{
    None,
    Int,
    Float,
    String,
    /// <summary>Something outside the game stored a value the store cannot read as any type; reads see the default.</summary>
    Unreadable,
}

/// <summary>
/// A key-value store of integers, floats and strings under text keys that survives restarts.
/// Reads of an absent key return the caller's default; every write is durable once it returns,
/// unless <see cref="SaveProblem"/> says that the store can only keep values in memory for now.
/// </summary>
public interface ISettingsStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>
    /// Stores the decimal text of <paramref name="value"/> in the invariant culture as a string, exactly
    /// as <see cref="SetString"/> with <c>value.ToString(CultureInfo.InvariantCulture)</c> would (a
    /// timestamp written every half-minute); the store's own kinds do it without making the string.
    /// </summary>
    void SetDecimalString(string key, long value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Runs <paramref name="writes"/> as one write: when this returns, all of its writes are durable,
    /// and when it throws (or the process dies before it returns) none of them is. Reads inside see the
    /// writes made so far. A call inside another joins the outer one.
    /// </summary>
    void WriteTogether(Action writes);

    /// <summary>
    /// Runs <paramref name="action"/> once the writes made so far are kept: at once outside
    /// <see cref="WriteTogether"/>, after the outermost one has committed inside one, and never when
    /// that one throws. Change notifications go here, so that no listener sees a value that rolls back.
    /// </summary>
    void AfterCommit(Action action) => action();

    /// <summary>The type of the value stored under <paramref name="key"/>.</summary>
    StoredType TypeOf(string key)
    {
        // Told apart by reading with two different defaults: only a value of the type read gives the same answer twice.
        if (!HasKey(key)) return StoredType.None;
        if (GetInt(key, 0) == GetInt(key, 1)) return StoredType.Int;
        if (BitConverter.SingleToInt32Bits(GetFloat(key, 0f)) == BitConverter.SingleToInt32Bits(GetFloat(key, 1f))) return StoredType.Float;
        if (GetString(key, "\0a") == GetString(key, "\0b")) return StoredType.String;
        return StoredType.Unreadable;
    }

    /// <summary>Keys whose stored value could not be read as any type when the store opened; they read their defaults.</summary>
    IReadOnlyList<string> UnreadableKeys => Array.Empty<string>();

    /// <summary>
    /// Null while every write reaches the disk. Once a write could not be stored (a full disk, a file
    /// that can no longer be written), one line saying why: the store then keeps the values in memory
    /// for the rest of the run and takes them along with every later write, and clears this again when
    /// one of those reaches the disk.
    /// </summary>
    string? SaveProblem => null;

    /// <summary>The player's history, oldest first, as far as this store keeps one (none by default).</summary>
    IReadOnlyList<HistoryEntry> History => Array.Empty<HistoryEntry>();

    /// <summary>
    /// Adds one line to the history in a single durable write of its own, or, inside
    /// <see cref="WriteTogether"/>, in that one's write: a line is kept whole or not at all.
    /// A store that keeps no history drops it.
    /// </summary>
    void AppendHistory(HistoryEntry entry) { }
}
