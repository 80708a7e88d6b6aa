using System.Collections;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Storage;
using Script.Utils;

namespace Script.Manager;

/// <summary>
/// Counts launches and twist presses in the settings store and, while enabled with
/// <see cref="ExceptionsReporting"/> on, sends every exception that reaches the engine's log as "_error".
/// </summary>
public sealed class AnalyticsManager : PersistentManager<AnalyticsManager>
{
    public const string GAME_COUNT = "GAME_COUNT";
    public const string TWIST_COUNT = "TWIST_COUNT";

    /// <summary>Authored; on when not set.</summary>
    public bool ExceptionsReporting = true;

    // The log this manager subscribed to, so that it removes exactly what it added.
    Logger? subscribedLog;

    /// <summary>Number of launches; the first launch stores 1.</summary>
    public int GameCount
    {
        get => Settings.GetInt(GAME_COUNT, 0);
        set => Settings.SetInt(GAME_COUNT, value);
    }

    /// <summary>Number of twist presses in training.</summary>
    public int TwistCount
    {
        get => Settings.GetInt(TWIST_COUNT, 0);
        set => Settings.SetInt(TWIST_COUNT, value);
    }

    protected override void Start()
    {
        // Made in the boot scene, so that exceptions from the very start of the run are reported, it
        // counts the launch only once the game scene has started: the game scene reads the count from
        // before this launch (0 on the very first) to greet a new player.
        if (SceneManager.ActiveScene.Name == GameInstaller.BootScene) StartRoutine(CountLaunchAfterBoot());
        else GameCount += 1;
    }

    IEnumerator CountLaunchAfterBoot()
    {
        while (SceneManager.ActiveScene.Name == GameInstaller.BootScene) yield return null;
        // The next scene's objects first become active (and read the count) in the frame after it took over.
        yield return null;
        GameCount += 1;
    }

    protected override void OnEnable()
    {
        // A duplicate destroys itself when it is created; it must not report alongside the instance meanwhile.
        if (!ReferenceEquals(Instance, this)) return;
        if (!ExceptionsReporting || subscribedLog is not null) return;
        subscribedLog = Engine.Current.Log;
        subscribedLog.MessageReceived += HandlerLogMessage;
    }

    // Removes the subscription it holds even if reporting was switched off meanwhile, so that nothing
    // is left behind on the log.
    protected override void OnDisable()
    {
        if (subscribedLog is null) return;
        subscribedLog.MessageReceived -= HandlerLogMessage;
        subscribedLog = null;
    }

    void HandlerLogMessage(LogMessage message)
    {
        if (message.Kind == LogKind.Exception) LogHelper.LogErr(message.Text, message.StackTrace);
    }
}
