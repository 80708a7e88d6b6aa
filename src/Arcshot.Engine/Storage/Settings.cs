namespace Arcshot.Engine.Storage;

/// <summary>
/// The running game's settings store, reached statically the way game code expects.
/// The engine sets <see cref="Store"/> when it starts; tests give each engine its own store.
/// </summary>
public static class Settings
{
    public static ISettingsStore Store => Engine.Current.Store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetDecimalString(string key, long value) => Store.SetDecimalString(key, value);
    public static void WriteTogether(Action writes) => Store.WriteTogether(writes);
    public static void AfterCommit(Action action) => Store.AfterCommit(action);
}
