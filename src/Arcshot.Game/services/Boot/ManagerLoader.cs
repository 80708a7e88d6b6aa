using Arcshot.Engine;
using Script.Scene.Boot;

namespace Script.Scene.Boot;

/// <summary>
/// Placed in the boot scene: turns the log on and makes each persistent manager that does not exist
/// yet (notifications, configuration, analytics, music, sound, in that order); when it first becomes
/// active it sets up the analytics client.
/// </summary>
public sealed class ManagerLoader : Behaviour
{
    public GameObject? _gameDataManager;
    public GameObject? _musicManager;
    public GameObject? _soundManager;
    public GameObject? _gameConfigManager;
    public GameObject? _notificationManager;

    /// <summary>Where the analytics key and tracking options come from (the build settings).</summary>
    public static Func<BuildSettingsView?> BuildSettingsSource = () => null;

    protected override void Awake()
    {
        Engine.Current.Log.Enabled = true;
        Make(_notificationManager, () => ManagerExists("NotificationManager"));
        Make(_gameConfigManager, () => GameConfigManager.Instance is not null);
        Make(_gameDataManager, () => ManagerExists("AnalyticsManager"));
        Make(_musicManager, () => MusicManager.Instance is not null);
        Make(_soundManager, () => SoundManager.Instance is not null);
    }

    static void Make(GameObject? template, Func<bool> exists)
    {
        if (template is null || exists()) return;
        EngineObject.Instantiate(template);
    }

    static bool ManagerExists(string name) => ManagerLookup.TryGetValue(name, out var f) && f();

    /// <summary>How the loader asks whether a manager of another folder exists (filled by those managers).</summary>
    public static readonly Dictionary<string, Func<bool>> ManagerLookup = new();

    public sealed record BuildSettingsView(string ApiKey, IReadOnlyDictionary<string, bool> TrackingOptions);
}
