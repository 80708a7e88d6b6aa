using Arcshot.Engine;
using Script.Config;
using Script.Manager;

namespace Script.Scene.Boot;

/// <summary>
/// Placed in the boot scene: when it is created it turns the log on, sets up the analytics client and
/// makes each persistent manager that does not exist yet. The analytics manager comes first, so that
/// an exception from any later set-up (a notification schedule that cannot be read, say) is reported;
/// then notifications, configuration, music and sound, in that order.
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
        SetUpAnalyticsClient();
        Make(_gameDataManager, AnalyticsManager.Instance is not null);
        Make(_notificationManager, NotificationManager.Instance is not null);
        Make(_gameConfigManager, GameConfigManager.Instance is not null);
        Make(_musicManager, MusicManager.Instance is not null);
        Make(_soundManager, SoundManager.Instance is not null);
    }

    static void Make(GameObject? template, bool exists)
    {
        if (template is null || exists) return;
        Instantiate(template);
    }

    static void SetUpAnalyticsClient()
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
