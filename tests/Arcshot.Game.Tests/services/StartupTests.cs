/*
 * Runs the real start-up on a headless host, from the boot scene through its loading bar to the
 * game scene. Launch registers the game and starts the boot scene; the tests then step frames and
 * watch the boot view, the popup templates built ahead, the managers that outlive it and the
 * launch count. Tests about several launches pass one settings store to successive hosts, which is
 * what carries the count from one run to the next.
 */
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;
using Script;
using Script.Manager;
using Script.Scene.Boot;

namespace Arcshot.Game.Tests.services;

/// <summary>The real start-up: boot scene, loading bar, game scene, through the headless host.</summary>
public class StartupTests
{
    /// <summary>Reads the launch count at its first activation in the game scene, as the game's controller does.</summary>
    sealed class CountProbe : Behaviour
    {
        /// <summary>
        /// -1 means the count has not been read or there was no analytics manager to ask; the test
        /// waits until it is 0 or more.
        /// </summary>
        public int Seen = -1;
        protected override void Start() => Seen = AnalyticsManager.Instance?.GameCount ?? -1;
    }

    /// <summary>
    /// The hook runs after registration, so it can redefine a scene the game has registered, and
    /// before the boot scene loads. The caller owns the returned host and must dispose it; a store
    /// passed in outlives it.
    /// </summary>
    static HeadlessHost Launch(ISettingsStore? store = null, Action<Arcshot.Engine.Engine>? beforeBoot = null)
    {
        var host = new HeadlessHost(store: store);
        GameInstaller.Register(host.Engine);
        beforeBoot?.Invoke(host.Engine);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        return host;
    }

    [Fact]
    public void Boot_shows_titles_by_band_and_loads_the_game_scene_after_one_second()
    {
        using var host = Launch();
        host.Tick();
        var boot = host.Engine.FindObjectOfType<BootScene>()!;
        float activeAt = Time.TimeSinceStart;
        var titles = new List<string>();
        SceneLoadOperation? op = null;
        float loadStartedAt = -1;
        // Up to 200 frames are allowed for the scene change, so a stuck boot fails the assertion
        // below instead of hanging the test.
        for (int i = 0; i < 200 && SceneManager.ActiveScene.Name != GameInstaller.GameScene; i++)
        {
            var text = boot.Alive() ? boot.progressBarView!.textValue!.Text : null;
            // A title is added only when it differs from the last one, so many frames with the
            // same text leave one entry and a title that came back would show up as a fourth.
            if (text is not null && (titles.Count == 0 || titles[^1] != text)) titles.Add(text);
            // Catches the first frame on which loading is seen. The boot object dies with its
            // scene, so it is checked for being alive before each read.
            if (op is null && boot.Alive() && boot.Loading is { } l) { op = l; loadStartedAt = Time.TimeSinceStart; }
            host.Tick();
        }
        Assert.Equal(GameInstaller.GameScene, SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "Pumping up the balls...", "Hang up the nets...", "Draw the markup..." }, titles);
        // The small tolerance absorbs rounding in the float time stamps.
        Assert.True(loadStartedAt - activeAt >= 1f - 1e-4, $"loading began {loadStartedAt - activeAt:0.000} s after the boot view");
        Assert.False(boot.IsAlive);
        // The boot view is gone by now, while these managers have to survive the change of scene.
        Assert.NotNull(MusicManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(NotificationManager.Instance);
        Assert.NotNull(GameConfigManager.Instance);
    }

    [Fact]
    public void The_popups_opened_first_and_those_of_a_result_and_a_tournament_are_built_while_the_boot_view_waits()
    {
        using var host = Launch();
        var library = host.Engine.Resources;
        string Path(PopupType t) => BaseScene.PopupFolder + t;
        PopupType[] ahead =
        [
            PopupType.StartScreen, PopupType.UserGreetingPopup, PopupType.DailyRewardPopup, PopupType.SoloResultPopup,
            PopupType.AllTournamentsPopup, PopupType.TournamentTreePopup, PopupType.LoadingRoundPopup,
            PopupType.ResultMultiPlayer, PopupType.BattleResultTournamentMultiGamePopup, PopupType.TournamentResultPopup,
        ];
        // No frame has run yet, so registration and the request to load the boot scene must not
        // build any of these templates themselves.
        Assert.DoesNotContain(ahead, t => library.IsTemplateBuilt(Path(t)));
        // Stops at the first frame on which the game scene starts loading, so whatever is built by
        // then was built during the boot view's wait.
        for (int i = 0; i < 200 && host.Engine.FindObjectOfType<BootScene>()?.Loading is null; i++) host.Tick();

        // All of them before the game scene starts loading, and not the ones opened at a player's asking.
        Assert.All(ahead, t => Assert.True(library.IsTemplateBuilt(Path(t)), $"{t} is built"));
        Assert.False(library.IsTemplateBuilt(Path(PopupType.HistoryPopup)));
    }

    /// <summary>
    /// Samples from the three bands: 0 has the first title, 0.5 the second, and 0.9 and 1 share the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(0f, "Pumping up the balls...")]
    [InlineData(0.5f, "Hang up the nets...")]
    [InlineData(0.9f, "Draw the markup...")]
    [InlineData(1f, "Draw the markup...")]
    public void Progress_titles(float value, string title)
    {
        using var host = Launch();
        host.Tick();
        Assert.Equal(title, host.Engine.FindObjectOfType<BootScene>()!.ProgressValueToString(value));
    }

    [Fact]
    public void The_game_scene_reads_the_launch_count_from_before_this_launch()
    {
        var store = new MemorySettingsStore();
        int Run()
        {
            // Replaces the game scene with two steps, the probe ahead of the analytics manager.
            // That order lets the probe read the count before the manager raises it for this
            // launch.
            using var host = Launch(store, e =>
                e.Scenes.Define(GameInstaller.GameScene).Step("probe", _ => new GameObject("probe").AddComponent<CountProbe>())
                    .Step("analytics", _ => EngineObject.Instantiate(Resources.Load(Script.Templates.Scenes.ManagersContent.AnalyticsTemplate)!)));
            host.RunUntil(() => host.Engine.FindObjectOfType<CountProbe>() is { Seen: >= 0 });
            // The probe has its value already; the further frames let the analytics manager finish
            // storing the new count before the host is disposed.
            host.Frames(2);
            return host.Engine.FindObjectOfType<CountProbe>()!.Seen;
        }
        // With the shared store the first run sees 0 and leaves 1, and the second sees 1 and
        // leaves 2.
        Assert.Equal(0, Run());
        Assert.Equal(1, store.GetInt(AnalyticsManager.GAME_COUNT));
        Assert.Equal(1, Run());
        Assert.Equal(2, store.GetInt(AnalyticsManager.GAME_COUNT));
    }

    [Fact]
    public void The_shipped_game_scene_counts_one_launch_per_run()
    {
        var store = new MemorySettingsStore();
        for (int run = 1; run <= 2; run++)
        {
            // A new host on the same store stands for a new launch, so the stored count must equal
            // the run number: 1, then 2.
            using var host = Launch(store);
            host.RunUntil(() => SceneManager.ActiveScene.Name == GameInstaller.GameScene);
            host.Frames(3);
            Assert.Equal(run, store.GetInt(AnalyticsManager.GAME_COUNT));
        }
    }

    [Fact]
    public void A_second_loader_finds_the_managers_and_makes_none()
    {
        using var host = Launch();
        host.Tick();
        int Count<T>() where T : class => host.Engine.FindObjectsOfType<T>().Count;
        Assert.Equal(1, Count<MusicManager>());
        // The boot has already made its managers; this second loader is what the counts below
        // test, after two frames for its start-up to run.
        Script.Templates.Scenes.ManagersContent.InstantiateLoader();
        host.Frames(2);
        Assert.Equal(1, Count<MusicManager>());
        Assert.Equal(1, Count<SoundManager>());
        Assert.Equal(1, Count<NotificationManager>());
        Assert.Equal(1, Count<GameConfigManager>());
    }

    [Fact]
    public void Menu_music_starts_with_the_boot_view_and_analytics_is_set_up_without_tracking()
    {
        using var host = Launch();
        host.Tick();
        Assert.True(MusicManager.Instance!.isPlay);
        Assert.False(MusicManager.Instance.isPlayBattle);
        Assert.Equal(60, host.Engine.TargetFrameRate);
        var analytics = host.Analytics;
        Assert.Equal(Script.Config.BuildSettings.Current.AnalyticsApiKey, analytics.ApiKey);
        // Each of these options switches one kind of tracking off, so all of them must be true.
        foreach (var option in new[] { "disableCity", "disableIPAddress", "disableIDFV", "disableIDFA", "disableCountry", "disableADID" })
            Assert.True(analytics.TrackingOptions![option]);
    }
}
