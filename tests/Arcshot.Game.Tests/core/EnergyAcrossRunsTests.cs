using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Arcshot.Game.Tests.flows;
using Model;
using Script.UI;

namespace Arcshot.Game.Tests.core;

/// <summary>
/// The energy a run leaves behind, however the run ends, and what the header says of it at the next
/// start. A kill is played by cutting the store off at that moment: whatever the program would still
/// write on its way out is lost, as it is when the process dies.
/// </summary>
public sealed class EnergyAcrossRunsTests
{
    const double MinutesAway = 5;

    // How the first run ends, and what it did before.
    public static TheoryData<string> Endings => new()
    {
        "quit at home",
        "killed right after paying",
        "killed three minutes into a round",
        "killed after a focus loss and return",
        "killed at home after a quit and a second start",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_next_start_pays_no_more_than_the_time_since_the_run_ended(string ending)
    {
        var store = new CuttableStore(new MemorySettingsStore());
        var clock = new ManualClock();
        int energyAtEnd;
        long endedAt;
        var first = new GameFlow(store, clock);
        try
        {
            first.GreetAndClaim();
            first.StartTraining();
            Assert.Equal(90, PlayerData.Energy);
            switch (ending)
            {
                case "killed three minutes into a round":
                    first.Host.RunFor(180);
                    break;
                case "killed after a focus loss and return":
                    first.Host.Engine.SetFocus(false);
                    first.Host.Tick();
                    clock.AdvanceSeconds(600); // away, but the game was never closed
                    first.Host.Engine.SetFocus(true);
                    first.Host.RunFor(5);
                    break;
                case "killed at home after a quit and a second start":
                    first.Dispose();
                    clock.AdvanceSeconds(120);
                    first = new GameFlow(store, clock);
                    Assert.Equal(92, PlayerData.Energy);
                    first.Host.RunFor(20);
                    break;
            }
            energyAtEnd = PlayerData.Energy;
            endedAt = clock.Now.Ticks;
            if (ending != "quit at home") store.Cut();
        }
        finally
        {
            first.Dispose();
        }

        clock.AdvanceSeconds(MinutesAway * 60);
        store.Cut(false);
        using var second = new GameFlow(store, clock);
        int owed = energyAtEnd + (int)MinutesAway;
        // At most the minute's rounding more than the time since the end: never the time before it again.
        Assert.InRange(PlayerData.Energy, Math.Min(owed, 105), Math.Min(owed + 1, 105));
        Assert.True(TimerData.EndOfTheLastGameSession > endedAt, "the start moved the time of leaving on");
    }

    [Fact]
    public void The_header_shows_the_energy_recovered_at_the_start_while_the_daily_reward_is_offered()
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.GreetAndClaim();
            first.StartTraining();
        }
        clock.AdvanceSeconds(TimerData.WAIT_TIME_SECOND);
        using var second = new GameFlow(store, clock);
        second.Top<DailyRewardPopup>();
        second.Host.RunFor(1.1f);

        Assert.Equal(105, PlayerData.Energy);
        var header = second.Ui.PlayerInfoView!;
        Assert.True(header.GameObject.ActiveInHierarchy);
        Assert.Equal("105", header.energy!.valueText!.Text);
        Assert.Equal(1f, header.energy.icon!.FillAmount);
    }

    // Minutes by which the clock was ahead when the game was last left.
    [Theory]
    [InlineData(14_400, true)]
    [InlineData(0, false)]
    public void Energy_below_zero_from_a_clock_that_was_ahead_is_shown_and_explained_in_the_header(int minutesAhead, bool below)
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
            first.GreetAndClaim();
        // The last run ended while the clock read ten days ahead; it has been put right since.
        TimerDataAt(store, clock.Now.Ticks + minutesAhead * TimeSpan.TicksPerMinute);

        using var second = new GameFlow(store, clock);
        var home = second.Top<StartScreenPopup>();
        second.Host.RunFor(1.1f);
        int expected = Math.Min(105, 105 - minutesAhead);
        Assert.Equal(expected, PlayerData.Energy);

        var header = second.Ui.PlayerInfoView!;
        Assert.Equal(expected.ToString("N0", CultureInfo.CurrentCulture), header.energy!.valueText!.Text);
        Assert.Equal(below, header.energyNote!.GameObject.ActiveInHierarchy);
        if (below)
        {
            Assert.Contains("clock was ahead", header.energyNote.Text, StringComparison.Ordinal);
            Assert.Contains("next start", header.energyNote.Text, StringComparison.Ordinal);
            Assert.Equal(0f, header.energy.icon!.FillAmount);
            Assert.False(home.trainingButton!.button!.IsInteractable); // the rule of time away stays as it is
        }
    }

    static void TimerDataAt(ISettingsStore store, long ticks) =>
        store.SetString(TimerData.END_OF_THE_LAST_GAME_SESSION, ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_stored_ball_index_past_the_ball_set_is_clamped_and_the_round_plays()
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerData.CURRENT_OPEN_BALL, 40);
        using var flow = new GameFlow(store);
        flow.GreetAndClaim();
        flow.StartTraining();

        Assert.Empty(flow.Exceptions);
        Assert.Equal(5, PlayerData.CurrentOpenBall);
        Assert.NotNull(flow.Round);
        Assert.Equal(90, PlayerData.Energy);
        Assert.Contains(flow.Log, m => m.Text.Contains("CURRENT_OPEN_BALL", StringComparison.Ordinal) && m.Kind == Arcshot.Engine.Diagnostics.LogKind.Warning);
    }

    [Fact]
    public void A_round_whose_set_up_fails_takes_no_energy_however_often_play_is_pressed()
    {
        using var flow = new GameFlow();
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        // Stored behind the check's back, so that the round's set-up throws.
        PlayerData.CurrentOpenBall = 40;
        // What a press of play runs; the click's dispatch would catch and log the failure.
        for (int press = 0; press < 3; press++)
            Assert.IsType<IndexOutOfRangeException>(Record.Exception(() => flow.Manager!.StartNewSoloGame()));

        Assert.Equal(105, PlayerData.Energy);
    }

    /// <summary>A store that can be cut off: from then on every write is dropped, as a killed process writes nothing more.</summary>
    sealed class CuttableStore(ISettingsStore inner) : ISettingsStore
    {
        bool cut;
        public void Cut(bool on = true) => cut = on;
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { if (!cut) inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { if (!cut) inner.SetFloat(key, value); }
        public void SetString(string key, string value) { if (!cut) inner.SetString(key, value); }
        public void WriteTogether(Action writes) { if (!cut) inner.WriteTogether(writes); }
        public void AfterCommit(Action action) => inner.AfterCommit(action);
        public StoredType TypeOf(string key) => inner.TypeOf(key);
        public void Dispose() { }
    }
}
