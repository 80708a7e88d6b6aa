/*
 * Checks the launch and twist counters kept in the settings store, and the path by which a logged
 * exception becomes an analytics event. The manager subscribes to the engine's log while it is
 * enabled and sends an "_error" event for an exception, which the headless host records in its
 * Analytics.Events list. The later tests skip the manager and call LogHelper directly, to check
 * the payloads and what happens without a client. A host or engine must exist before any of these
 * calls, so each test creates one first.
 */
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Script.Manager;
using Script.Utils;

namespace Arcshot.Game.Tests.services;

public sealed class AnalyticsTests
{
    /// <summary>Creates the manager the way a template with <paramref name="exceptionsReporting"/> authored would.</summary>
    static AnalyticsManager CreateManager(bool exceptionsReporting = true)
    {
        var go = new GameObject("AnalyticsManager");
        // Kept inactive while the component is added, so that ExceptionsReporting is set before
        // the manager first wakes and decides whether to subscribe.
        go.SetActive(false);
        var manager = go.AddComponent<AnalyticsManager>();
        manager.ExceptionsReporting = exceptionsReporting;
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Throws and catches the exception, because .NET fills in StackTrace only on a throw; one that
    /// was merely constructed has a null trace.
    /// </summary>
    static Exception Thrown(Exception e)
    {
        try { throw e; }
        catch (Exception caught) { return caught; }
    }

    [Fact]
    public void Each_launch_counts_once_at_the_managers_first_activation()
    {
        // Both hosts share this store, which plays the part of the settings that survive from one
        // launch to the next.
        var store = new MemorySettingsStore();
        using (var host = new HeadlessHost(store: store))
        {
            var manager = CreateManager();
            // Activation alone neither counts nor writes the key; the count goes up in the first
            // tick, so code that runs earlier still reads the number of previous launches.
            Assert.Equal(0, manager.GameCount);
            Assert.False(store.HasKey("GAME_COUNT"));

            host.Tick();
            Assert.Equal(1, store.GetInt("GAME_COUNT"));

            // A second manager in the same run is a duplicate and never counts.
            CreateManager();
            host.Frames(3);
            Assert.Equal(1, manager.GameCount);
            Assert.Same(manager, AnalyticsManager.Instance);
        }

        using (var host = new HeadlessHost(store: store))
        {
            var manager = CreateManager();
            host.Tick();
            Assert.Equal(2, manager.GameCount);
        }
    }

    [Fact]
    public void The_twist_counter_reads_and_writes_the_store()
    {
        using var host = new HeadlessHost();
        var manager = CreateManager();
        // Each += reads the stored value through the getter and writes the sum back through the
        // setter, so two of them leave 2.
        manager.TwistCount += 1;
        manager.TwistCount += 1;
        Assert.Equal(2, host.Store.GetInt("TWIST_COUNT"));
    }

    [Fact]
    public void An_exception_that_reaches_the_log_is_sent_as_an_error_event_keyed_by_its_message()
    {
        using var host = new HeadlessHost();
        CreateManager();
        var e = Thrown(new InvalidOperationException("the ball left the court"));

        // The event is expected as soon as this call returns, with no tick between.
        host.Engine.Log.Exception(e);

        var sent = Assert.Single(host.Analytics.Events);
        Assert.Equal("_error", sent.Name);
        var property = Assert.Single(sent.Properties!);
        // The exception's type name and message form the key and its stack trace is the value, so
        // the same failure arrives under the same key.
        Assert.Equal("InvalidOperationException: the ball left the court", property.Key);
        Assert.False(string.IsNullOrEmpty(e.StackTrace));
        Assert.Equal(e.StackTrace, property.Value.AsString);
    }

    [Theory]
    [InlineData(LogKind.Info)]
    [InlineData(LogKind.Warning)]
    [InlineData(LogKind.Error)]
    public void Lines_other_than_exceptions_send_nothing(LogKind kind)
    {
        using var host = new HeadlessHost();
        CreateManager();
        var log = host.Engine.Log;

        if (kind == LogKind.Info) log.Info("SoloRoundManager >> EndGame");
        else if (kind == LogKind.Warning) log.Warning("the sound device is missing");
        else log.Error("a content file is broken");
        // Gives anything queued a frame to go out, so the empty list also rules out a delayed
        // send.
        host.Tick();

        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void With_exception_reporting_off_an_exception_sends_nothing()
    {
        using var host = new HeadlessHost();
        CreateManager(exceptionsReporting: false);

        host.Engine.Log.Exception(Thrown(new InvalidOperationException("boom")));

        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void Reporting_follows_the_enabled_state_and_never_doubles()
    {
        using var host = new HeadlessHost();
        var manager = CreateManager();
        var log = host.Engine.Log;

        manager.Enabled = false;
        log.Exception(Thrown(new InvalidOperationException("while disabled")));
        Assert.Empty(host.Analytics.Events);

        manager.Enabled = true;
        manager.Enabled = false;
        // Ends with the manager enabled twice over. If the disable in between had not removed its
        // subscription, the next exception would be sent twice.
        manager.Enabled = true;
        log.Exception(Thrown(new InvalidOperationException("after re-enabling")));
        Assert.Single(host.Analytics.Events);

        // Switching reporting off while subscribed still lets the disable remove the subscription.
        manager.ExceptionsReporting = false;
        manager.Enabled = false;
        log.Exception(Thrown(new InvalidOperationException("after the disable")));
        // Still the one event from before: the disable has to unsubscribe whatever the reporting
        // flag says at that moment.
        Assert.Single(host.Analytics.Events);
    }

    [Fact]
    public void Without_an_analytics_client_events_are_dropped_quietly()
    {
        // Built directly instead of through HeadlessHost, which supplies a recording client; here
        // Analytics stays null.
        using var engine = new Arcshot.Engine.Engine(new EngineOptions { Store = new MemorySettingsStore() });
        Assert.Null(engine.Analytics);

        // These three calls have no assertion after them: the test passes if none of them throws.
        LogHelper.LogEvent(AnalyticsEvents.ClickTraining);
        LogHelper.LogEvent(AnalyticsEvents.ClickMusicSetting, AnalyticsPayloads.MuteSetting(true));
        LogHelper.LogErr("condition", "trace");
    }

    [Fact]
    public void Event_properties_keep_their_order_and_the_values_they_had_when_sent()
    {
        using var host = new HeadlessHost();
        var totals = new[] { 12, 9 };

        LogHelper.LogEvent(AnalyticsEvents.TournamentBattleResult, AnalyticsPayloads.TournamentBattleResult(totals));
        // Changes the caller's array after the send. The event must still show 12, so the values
        // have to be copied at some point before this.
        totals[0] = 99;
        LogHelper.LogEvent(AnalyticsEvents.TrainingResult,
            AnalyticsPayloads.TrainingResult(hits: 3, score: 40, shots: 4, accuracy: 0.75f, avgTrainingAccuracy: 0.5f,
                numberTrainingSessions: 2, bestScore: 40));

        var battle = host.Analytics.Events[0];
        Assert.Equal("TournamentBattleResult", battle.Name);
        Assert.Equal(new[] { 12, 9 }, battle.Properties!["totalScore"].AsIntArray);

        var training = host.Analytics.Events[1];
        Assert.Equal("Training_Result", training.Name);
        // Compares the keys as a sequence, so a changed order fails as well as a missing or extra
        // key.
        Assert.Equal(
            new[] { "hits", "score", "shots", "accuracy", "avgTrainingAccuracy", "numberTrainingSessions", "bestScore" },
            training.Properties!.Select(p => p.Key));
        // The kind is checked along with the name, so a float must not be stored as an int or the
        // other way round.
        Assert.Equal(AnalyticsValueKind.Float, training.Properties!["accuracy"].Kind);
        Assert.Equal(AnalyticsValueKind.Int, training.Properties!["numberTrainingSessions"].Kind);
    }

    [Fact]
    public void A_property_key_can_be_added_once()
    {
        // The collection initializer calls Add for each entry, so the key is already taken when
        // the next line adds it; the second Add throws instead of overwriting.
        var properties = new EventProperties { { "isMute", true } };
        Assert.Throws<ArgumentException>(() => properties.Add("isMute", false));
    }
}
