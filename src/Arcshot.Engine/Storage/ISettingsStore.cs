namespace Arcshot.Engine.Storage;

/// <summary>
/// A key-value store of integers, floats and strings under text keys that survives restarts.
/// Reads of an absent key return the caller's default; every write is durable once it returns.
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
    /// Runs <paramref name="writes"/> as one write: when this returns, all of its writes are durable,
    /// and when it throws (or the process dies before it returns) none of them is. Reads inside see the
    /// writes made so far. A call inside another joins the outer one.
    /// </summary>
    void WriteTogether(Action writes);
}
