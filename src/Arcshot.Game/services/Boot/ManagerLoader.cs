using Arcshot.Engine;
using Script.Config;
using Script.Manager;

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

    protected override void Awake()
    {
        Engine.Current.Log.Enabled = true;
        Make(_notificationManager, NotificationManager.Instance is not null);
        Make(_gameConfigManager, GameConfigManager.Instance is not null);
        Make(_gameDataManager, AnalyticsManager.Instance is not null);
        Make(_musicManager, MusicManager.Instance is not null);
        Make(_soundManager, SoundManager.Instance is not null);
    }

    static void Make(GameObject? template, bool exists)
    {
        if (template is null || exists) return;
        Instantiate(template);
    }

    protected override void Start()
    {
        var client = Engine.Current.Analytics;
        if (client is null) return;
        var settings = BuildSettings.Current;
        client.SetDiagnosticLogging(false);
        client.SetAutomaticSessionEvents(true);
        client.Initialize(settings.AnalyticsApiKey);
        // The build's options: no city, address, device or advertising identifiers, or country.
        client.SetTrackingOptions(settings.TrackingOptions);
    }
}
