/*
 * Opens the tournament popups one at a time on a headless game UI and checks their text, their
 * analytics events and the action each raises. The constructor subscribes to the six tournament
 * actions and adds each one raised to a list, so a test can check both that an action came and
 * that nothing else did. GameUiHarness gets a CountingStore, which passes settings through to
 * memory while recording how they were written. The reward tests use it to show that money and
 * experience are saved together.
 */
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Arcshot.Game.Tests.core;
using Arcshot.Game.Tests.ui;
using Model;
using Script.Round;
using Script.SObject;
using Script.Tournament;

namespace Arcshot.Game.Tests.tournament;

/// <summary>The tournament's six Show operations on the game UI scene: what each popup shows, what it logs and which action it raises.</summary>
[Collection(StaticCallbacksCollection.Name)]
public class TournamentPopupsTests : IDisposable
{
    /// <summary>Counts the transactions and the writes made outside of one.</summary>
    sealed class CountingStore(ISettingsStore inner) : ISettingsStore
    {
        /// <summary>
        /// Nesting level of WriteTogether; zero means that a write is happening outside a
        /// transaction.
        /// </summary>
        int depth;
        public int Transactions;
        public readonly List<string> LooseWrites = new();
        public readonly List<string> Writes = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Note(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Note(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Note(key); inner.SetString(key, value); }
        public void WriteTogether(Action writes)
        {
            // Only the outermost call counts, so a transaction opened inside another is still one.
            if (depth == 0) Transactions++;
            depth++;
            // The finally restores the depth even when a write throws; otherwise later loose
            // writes would pass as grouped.
            try { inner.WriteTogether(writes); }
            finally { depth--; }
        }
        public void AfterCommit(Action action) => inner.AfterCommit(action);
        public StoredType TypeOf(string key) => inner.TypeOf(key);
        public void Dispose() { }
        void Note(string key)
        {
            // Each write is noted here, and those made at depth zero also in LooseWrites, so a
            // test can tell how many writes there were and which were ungrouped.
            Writes.Add(key);
            if (depth == 0) LooseWrites.Add(key);
        }
    }

    /// <summary>
    /// Kept as a field so that tests can read the counters of the very store the harness writes to.
    /// </summary>
    readonly CountingStore store = new(new MemorySettingsStore());
    readonly GameUiHarness ui;
    readonly List<string> actions = new();

    /// <summary>
    /// Actions that carry an argument are logged with its name or id, so the lists compared below
    /// also check what was passed.
    /// </summary>
    public TournamentPopupsTests()
    {
        ui = new GameUiHarness(store);
        var a = ui.Ui.TournamentGameActions;
        a.OnSelectedTournament += c => actions.Add("OnSelectedTournament " + c.Name);
        a.OnNoSelectTournament += () => actions.Add("OnNoSelectTournament");
        a.OnTournamentTreeClose += () => actions.Add("OnTournamentTreeClose");
        a.OnTournamentEnd += () => actions.Add("OnTournamentEnd");
        a.OnNextRoundBattleTournament += () => actions.Add("OnNextRoundBattleTournament");
        a.OnCloseBattleResultTournament += r => actions.Add("OnCloseBattleResultTournament " + r.BattleID);
    }

    public void Dispose() => ui.Dispose();

    static readonly BallConfig[] Balls = [new() { Num = 0, Name = "B0" }, new() { Num = 1, Name = "B1" }, new() { Num = 2, Name = "B2" }];

    /// <summary>
    /// The cup needs ball 0 and the given ball. Passing 0 names the first ball twice and so asks
    /// for nothing beyond it.
    /// </summary>
    static TournamentConfig Cup(string name, int price, int energy, int ball) => new()
    {
        Name = name, Price = price, EnergyValue = energy, CountPlayer = 4, NumberWinsInBattle = 1,
        PointConfigs = [new PointConfig { balls = [Balls[0], Balls[ball]] }],
    };

    /// <summary>
    /// Turns an event into key and value pairs that keep their order and value type, so 1 and 1f
    /// differ. Arrays are joined into text because boxed arrays would be compared by reference.
    /// </summary>
    static (string Key, object Value)[] Props(LoggedEvent e) =>
        e.Properties!.Select(p => (p.Key, p.Value.Kind switch
        {
            AnalyticsValueKind.Int => (object)p.Value.AsInt,
            AnalyticsValueKind.Float => p.Value.AsFloat,
            AnalyticsValueKind.String => p.Value.AsString,
            AnalyticsValueKind.IntArray => string.Join(",", p.Value.AsIntArray),
            _ => p.Value.ToString()!,
        })).ToArray();

    /// <summary>
    /// Row 0 presses play on the first card; -1 stands for the back button.
    /// </summary>
    [Theory]
    [InlineData(0, "StartTournament", "OnSelectedTournament Open")]
    [InlineData(-1, "NoSelectTournament", "OnNoSelectTournament")]
    public void The_list_offers_what_the_player_can_enter_and_raises_the_choice_or_the_way_back(int row, string evt, string action)
    {
        PlayerData.Money = 500;
        PlayerData.Energy = 40;
        PlayerData.CurrentOpenBall = 1;
        PlayerData.Experience = 77;
        // With 500 coins, 40 energy and ball 1 open, each later cup fails on one thing only: Rich
        // costs 600, Tired needs 50 energy and Locked needs ball 2. Open asks for exactly ball 1,
        // so it also checks that the limit itself is allowed.
        TournamentConfig[] cups = [Cup("Open", 0, 10, 1), Cup("Rich", 600, 10, 0), Cup("Tired", 100, 50, 0), Cup("Locked", 100, 10, 2)];
        var popup = ui.Show<AllTournamentsPopup>(s => s.ShowAllTournamentsPopup(cups, Balls));

        var cards = popup.carousel!.tournaments!;
        Assert.Equal(["Open", "Rich", "Tired", "Locked"], cards.Select(i => i.nameTournament!.Text));
        Assert.Equal(["0", "600", "100", "100"], cards.Select(i => i.priceValue!.Text));
        Assert.Equal([true, false, false, false], cards.Select(i => i.AvailableTournament));
        // The card in front is Open, the one that can be entered, so play is enabled without
        // moving the carousel.
        Assert.True(popup.playButton!.Interactable);
        ui.Click(row >= 0 ? popup.playButton! : popup.backButton!);
        ui.Host.RunFor(0.5f);

        Assert.Equal([action], actions);
        var e = Assert.Single(ui.Host.Analytics.Events, x => x.Name == evt);
        if (row >= 0) Assert.Equal([("name", (object)"Open"), ("player_experience", 77)], Props(e));
        else Assert.True(e.Properties is null || e.Properties.Count == 0);
        // Either way out must also close the list itself.
        Assert.Empty(ui.Open());
        // Choosing or backing out pays nothing here: the tournament game charges.
        Assert.Equal(500, PlayerData.Money);
        Assert.Equal(40, PlayerData.Energy);
    }

    static string Side(PlayerInfoBattleResultItemView side) => side.namePlayer!.Text + " " + side.score!.Text;

    [Fact]
    public void The_bracket_lists_every_match_drawn_so_far_with_the_players_sides_in_green_and_its_closing_goes_on()
    {
        // Each tuple is a side's seat, name and round wins.
        BattleShortResult Match(int id, (int, string, int) a, (int, string, int) b) => new()
        {
            BattleID = id,
            ResultForPlayer1 = new(a.Item1, a.Item2, a.Item3),
            ResultForPlayer2 = new(b.Item1, b.Item2, b.Item3),
        };
        var config = Cup("Cup", 100, 10, 0);
        // The final pairs the winners of matches 0 and 1, seats 0 and 3, and has not been played.
        List<BattleShortResult> matches = [Match(0, (0, "Ada", 1), (1, "Bo", 0)), Match(1, (2, "Cy", 0), (3, "Di", 1)), Match(2, (0, "Ada", 0), (3, "Di", 0))];
        var popup = ui.Show<TournamentTreePopup>(s => s.ShowTournamentTreePopup(config, matches, 0));

        Assert.Equal("Cup", popup.Title);
        Assert.Equal(["Ada 1|Bo 0", "Cy 0|Di 1", "Ada 0|Di 0"], popup.Views.Select(v => Side(v.playerInfo1!) + "|" + Side(v.playerInfo2!)));
        // The seat 0 given to the popup marks the player's side. Ada is first in matches 0 and 2
        // and absent from match 1.
        Assert.Equal([true, false, true], popup.Views.Select(v => v.IsUser(1)));
        Assert.All(popup.Views, v => Assert.False(v.IsUser(2)));
        // The final sits in the column right of round 1, between its two matches.
        var at = popup.Views.Select(v => ((Arcshot.Engine.UI.RectTransform)v.Transform).AnchoredPosition).ToArray();
        Assert.True(at[2].X > at[0].X && at[0].X == at[1].X);
        // The height halfway between the two feeding matches is compared to three decimals, as
        // these are floats.
        Assert.Equal((at[0].Y + at[1].Y) / 2, at[2].Y, 3);
        // Showing the bracket must raise nothing; only closing it moves the tournament on.
        Assert.Empty(actions);

        ui.Click(popup.closeButton!);
        Assert.Equal(["OnTournamentTreeClose"], actions);
    }

    [Theory]
    [InlineData(12, 9, "WIN")]
    [InlineData(9, 12, "LOSE")]
    [InlineData(10, 10, "DRAW")]
    public void The_round_result_shows_both_scores_logs_them_with_both_accuracies_and_its_next_button_starts_the_next_round(int mine, int theirs, string title)
    {
        // The statistics are player first, then enemy: 3 of 4 hits gives 0.75 and 2 of 5 gives
        // 0.4, whatever the scores.
        var round = new RoundResult
        {
            TournamentName = "Cup", BattleID = 2, RoundID = 1,
            PlayerStatistics = [new StatisticRound { Shots = 4, Hits = 3, ScorePoints = mine }, new StatisticRound { Shots = 5, Hits = 2, ScorePoints = theirs }],
        };
        // Only two ticks follow, so that the button is caught while it is still small.
        ui.Ui.ShowRoundResultBattleTournamentMultiGamePopup(round);
        ui.Host.Tick();
        ui.Host.Tick();
        var popup = ui.Open().OfType<ResultMultiPlayerPopup>().Single();
        // The next button grows in over 0.8 s.
        Assert.True(popup.nextButton!.Transform.LocalScale.X < 0.5f);
        // Just past the 0.8 seconds of growth, so the button has its full size and can be clicked.
        ui.Host.RunFor(0.9f);
        Assert.Equal(1f, popup.nextButton.Transform.LocalScale.X, 3);
        Assert.Equal(title, popup.Title);
        Assert.Equal(mine.ToString(CultureInfo.CurrentCulture), popup.playerScore!.Text);
        Assert.Equal(theirs.ToString(CultureInfo.CurrentCulture), popup.enemyScore!.Text);
        // The event is logged when the popup is shown, before the button is pressed.
        var e = Assert.Single(ui.Host.Analytics.Events);
        Assert.Equal("RoundResultBattleTournament", e.Name);
        Assert.Equal([("nameTournament", (object)"Cup"), ("playerScore", mine), ("playerAccuracy", 0.75f), ("enemyScore", theirs), ("enemyAccuracy", 0.4f)], Props(e));

        ui.Click(popup.nextButton);
        Assert.Equal(["OnNextRoundBattleTournament"], actions);
    }

    /// <summary>
    /// A round goes to the higher score. 5:3, 1:8, 9:2 gives 2:1, while 3:5, 7:7, 1:8 gives 0:2
    /// because the tie counts for nobody. The player's count comes first even when the opponent
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 3, 1, 8, 9, 2 }, "Ada won 2:1", "2,1")]
    [InlineData(new[] { 3, 5, 7, 7, 1, 8 }, "Bo won 0:2", "0,2")]
    public void The_battle_result_names_the_winner_with_the_players_count_first_and_logs_on_closing(int[] scores, string text, string total)
    {
        var battle = new BattleResult { BattleID = 4, PlayerNames = ["Ada", "Bo"], PlayerIds = [0, 5] };
        // The scores come in pairs, so i steps by two and i / 2 + 1 numbers the rounds 1, 2, 3.
        for (int i = 0; i < scores.Length; i += 2)
            battle.results.Add(new RoundResult
            {
                TournamentName = "Cup", BattleID = 4, RoundID = i / 2 + 1,
                PlayerStatistics = [new StatisticRound { Shots = 1, ScorePoints = scores[i] }, new StatisticRound { Shots = 1, ScorePoints = scores[i + 1] }],
            });
        var popup = ui.Show<BattleResultTournamentMultiGamePopup>(s => s.ShowBattleResultTournamentMultiGamePopup(battle));

        Assert.Equal(text, popup.winText!.Text);
        Assert.Equal([scores[0].ToString(CultureInfo.CurrentCulture), scores[1].ToString(CultureInfo.CurrentCulture)], new[] { popup.Rows[0].playerScore!.Text, popup.Rows[0].enemyScore!.Text });
        Assert.Equal(3, popup.Rows.Count);
        // Nothing is logged on showing; unlike the round result, this popup reports when it is
        // closed.
        Assert.Empty(ui.Host.Analytics.Events);

        ui.Click(popup.closeButton!);
        var e = Assert.Single(ui.Host.Analytics.Events);
        Assert.Equal("TournamentBattleResult", e.Name);
        Assert.Equal([("totalScore", (object)total)], Props(e));
        Assert.Equal(["OnCloseBattleResultTournament 4"], actions);
    }

    [Fact]
    public void The_tournament_result_pays_coins_and_experience_once_in_one_write_and_ends_only_after_the_experience_has_run_up()
    {
        PlayerData.Money = 100;
        PlayerData.Experience = 50;
        // The tournament hides the header while it runs. Hiding it here shows that the result
        // popup brings it back.
        ui.Ui.PlayerInfoView!.Visibility = false;
        var result = new TournamentResult { NameTournament = "Cup", Coin = 400, Experience = 30, ScorePoints = 15, Wins = 3, Accuracy = 0.5f };
        var popup = ui.Show<TournamentResultPopup>(s => s.ShowTournamentResultMultiGamePopup(result));

        Assert.True(ui.Ui.PlayerInfoView.Visibility);
        Assert.Equal("400", popup.coin!.Text);
        Assert.Equal("30", popup.experience!.Text);
        var e = Assert.Single(ui.Host.Analytics.Events);
        Assert.Equal("TournamentResult", e.Name);
        Assert.Equal([("nameTournament", (object)"Cup"), ("coin", 400), ("experience", 30), ("scorePoints", 15), ("wins", 3), ("accuracy", 0.5f)], Props(e));
        // Opening the popup logs the reward but does not pay it yet.
        Assert.Equal(100, PlayerData.Money);

        // Setting up money and experience above also went through the store, so the counter is
        // compared with its present value and the lists are emptied.
        int transactions = store.Transactions;
        store.Writes.Clear();
        store.LooseWrites.Clear();
        ui.Click(popup.okButton!);
        // The money is there straight after the click, without waiting for the animation, so
        // leaving during the run-up cannot lose it.
        Assert.Equal(500, PlayerData.Money);
        Assert.Equal(80, PlayerData.Experience);
        // One more transaction with exactly two writes, neither of them loose, means that coins
        // and experience are stored together or not at all.
        Assert.Equal(transactions + 1, store.Transactions);
        Assert.Equal(2, store.Writes.Count);
        Assert.DoesNotContain(PlayerData.MONEY, store.LooseWrites);
        Assert.DoesNotContain(PlayerData.EXPERIENCE, store.LooseWrites);
        // The list comes back only when the experience figure has arrived.
        Assert.Empty(actions);
        // By now the run-up has finished: the end is raised once, and the header shows the new
        // totals.
        ui.Host.RunFor(1.2f);
        Assert.Equal(["OnTournamentEnd"], actions);
        Assert.Equal("500", ui.Ui.PlayerInfoView.coin!.Text);
        Assert.Equal("80", ui.Ui.PlayerInfoView.experience!.Text);
        // Further time must neither pay again nor raise the end a second time.
        ui.Host.RunFor(2f);
        Assert.Equal(500, PlayerData.Money);
        Assert.Equal(["OnTournamentEnd"], actions);
    }

    /// <summary>
    /// Each row puts one or both totals near the limit. 2147483637 + 400 would overflow an int and
    /// must stay at 2147483647, while the other total still grows normally, 50 + 30 = 80 or 100 +
    /// 400 = 500.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue, 80)]
    [InlineData(100, int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_tournament_reward_past_the_largest_figure_stays_at_it_and_never_wraps(int money, int experience, int expectedMoney, int expectedExperience)
    {
        PlayerData.Money = money;
        PlayerData.Experience = experience;
        var result = new TournamentResult { NameTournament = "Cup", Coin = 400, Experience = 30, ScorePoints = 15, Wins = 3, Accuracy = 0.5f };
        var popup = ui.Show<TournamentResultPopup>(s => s.ShowTournamentResultMultiGamePopup(result));
        // Taken after the popup opened, so only the payment itself is counted.
        int transactions = store.Transactions;
        ui.Click(popup.okButton!);
        Assert.Equal((expectedMoney, expectedExperience), (PlayerData.Money, PlayerData.Experience));
        Assert.Equal(transactions + 1, store.Transactions);
        // The figures run up after the payment; the saved totals must still be at the limit once
        // that has ended.
        ui.Host.RunFor(3f);
        Assert.Equal((expectedMoney, expectedExperience), (PlayerData.Money, PlayerData.Experience));
    }

    [Fact]
    public void The_countdown_runs_its_pictures_and_calls_back_once_when_it_closes()
    {
        int called = 0;
        ui.Ui.ShowLoadingRoundPopup(() => called++);
        // After 2.5 seconds the countdown is still open and has not called back; 1.2 seconds later
        // it has closed and done so once. A change to its length has to keep it between those two
        // times.
        ui.Host.RunFor(2.5f);
        Assert.Equal(0, called);
        Assert.Single(ui.Open().OfType<LoadingRoundPopup>());
        ui.Host.RunFor(1.2f);
        Assert.Equal(1, called);
        Assert.Empty(ui.Open());
    }
}
