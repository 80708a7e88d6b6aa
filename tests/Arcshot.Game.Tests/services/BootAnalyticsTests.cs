using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Script;
using Script.Manager;
using Script.Utils;

namespace Arcshot.Game.Tests.services;

/// <summary>
/// Exceptions from the start of a run, before the game scene exists, reach the analytics log as
/// "_error" events, and the launch is still counted only after the game scene has read the count.
/// </summary>
public class BootAnalyticsTests
{
    sealed class ThrowsOnce : Behaviour
    {
        public string Message = "";
        bool thrown;

        protected override void Update()
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException(Message);
        }
    }

    static List<LoggedEvent> Errors(HeadlessHost host, string message) =>
        host.Analytics.Events.Where(e => e.Name == AnalyticsEvents.Error && e.Properties!.Any(p => p.Key.Contains(message))).ToList();

    [Fact]
    public void An_exception_in_the_boot_scene_becomes_an_error_event()
    {
        using var host = new HeadlessHost(store: new MemorySettingsStore());
        GameInstaller.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        host.Tick();
        new GameObject("broken").AddComponent<ThrowsOnce>().Message = "a boot view that broke";
        host.Tick();

        Assert.Equal(GameInstaller.BootScene, SceneManager.ActiveScene.Name);
        var error = Assert.Single(Errors(host, "a boot view that broke"));
        Assert.Contains(nameof(ThrowsOnce), Assert.Single(error.Properties!).Value.AsString); // the stack trace
    }

    [Fact]
    public void An_exception_while_the_game_scene_is_built_becomes_an_error_event_and_the_first_launch_still_reads_no_launches()
    {
        var store = new MemorySettingsStore();
        using var host = new HeadlessHost(store: store);
        GameInstaller.Register(host.Engine);
        int seen = -1;
        host.Engine.Scenes.Define(GameInstaller.GameScene)
            .Step("broken", _ => throw new InvalidOperationException("a court that could not be built"))
            .Step("reader", _ => new GameObject("reader").AddComponent<CountReader>().Seen = v => seen = v)
            // As the shipped game scene ends: the analytics manager, unless the boot made it.
            .Step("analytics", _ =>
            {
                if (AnalyticsManager.Instance is null) EngineObject.Instantiate(Resources.Load(Script.Templates.Scenes.ManagersContent.AnalyticsTemplate)!);
            });
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        host.RunUntil(() => seen >= 0, 600);
        host.Frames(3);

        Assert.Single(Errors(host, "a court that could not be built"));
        Assert.Equal(0, seen); // what the game scene reads to greet a new player
        Assert.Equal(1, store.GetInt(AnalyticsManager.GAME_COUNT));
    }

    /// <summary>Reads the launch count at its first activation, as the game scene's controller does.</summary>
    sealed class CountReader : Behaviour
    {
        public Action<int>? Seen;
        protected override void Start() => Seen?.Invoke(AnalyticsManager.Instance?.GameCount ?? Settings.GetInt(AnalyticsManager.GAME_COUNT, 0));
    }
}
