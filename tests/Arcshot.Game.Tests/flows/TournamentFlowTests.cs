using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.rounds;
using Model;
using Script;
using Script.Round;
using Script.SObject;
using Script.Tournament;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// Tournaments from the home screen's button, played as a player would: the list, the fee, the
/// bracket, the duels through the main button, every result, the reward and the list again; and the
/// ways out (the list's back button, home from a duel's pause menu).
/// </summary>
public class TournamentFlowTests
{
    /// <summary>The store's writes as they were committed: a write outside a transaction is a commit of its own.</summary>
    sealed class CommitLog(ISettingsStore inner) : ISettingsStore
    {
        int depth;
        List<string>? open;
        public readonly List<List<string>> Commits = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Note(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Note(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Note(key); inner.SetString(key, value); }
        public void WriteTogether(Action writes)
        {
            if (depth++ == 0) open = new();
            try { inner.WriteTogether(writes); }
            finally
            {
                if (--depth == 0 && open is { Count: > 0 }) Commits.Add(open);
                if (depth == 0) open = null;
            }
        }
        public void AfterCommit(Action action) => inner.AfterCommit(action);
        public IReadOnlyList<HistoryEntry> History => inner.History;
        public void AppendHistory(HistoryEntry entry) { Note(HistoryLine); inner.AppendHistory(entry); }
        public StoredType TypeOf(string key) => inner.TypeOf(key);
        public void Dispose() { }
        void Note(string key)
        {
            if (open is not null) open.Add(key);
            else Commits.Add([key]);
        }

        /// <summary>The commits since <paramref name="from"/> that wrote any of the keys.</summary>
        public List<List<string>> Touching(int from, params string[] keys) =>
            Commits.Skip(from).Where(c => c.Any(keys.Contains)).ToList();
    }

    const string Tournament = "Street Series";
    /// <summary>What <see cref="CommitLog"/> notes for a line of the player's history.</summary>
    const string HistoryLine = "(history)";

    static string V(AnalyticsValue value) => value.ToString();

    /// <summary>At home after the first launch's greeting and reward, with the one tournament offered and the means to enter it.</summary>
    static (GameFlow Flow, CommitLog Store) AtHome()
    {
        var store = new CommitLog(new MemorySettingsStore());
        var flow = new GameFlow(store);
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        var manager = flow.Manager!;
        // One card, whatever the list's layout: its play button is the list's.
        manager.tournamentConfigs = manager.tournamentConfigs.Where(t => t.Name == Tournament).ToArray();
        Assert.Equal((300, 15, 4, 2), (manager.tournamentConfigs[0].Price, manager.tournamentConfigs[0].EnergyValue,
            manager.tournamentConfigs[0].CountPlayer, manager.tournamentConfigs[0].NumberWinsInBattle));
        PlayerData.Money = 1000;
        PlayerData.CurrentOpenBall = 2;
        PlayerData.Experience = 40;
        flow.Host.RunFor(1.2f); // the daily reward's counter has run
        return (flow, store);
    }

    /// <summary>The list's play button, found by its name on the list or on its one card.</summary>
    static Button PlayButton(AllTournamentsPopup list) =>
        list.GameObject.GetComponentsInChildren<Behaviour>()
            .Select(b => b.GetType().GetField("playButton")?.GetValue(b)).OfType<Button>().Single(b => b.GameObject.ActiveInHierarchy);

    static MultiGameManager Mode(GameFlow flow) => Assert.IsType<MultiGameManager>(flow.Manager!.GameManager);

    /// <summary>Waits for the popup on top to be a new one of the tournament's, or for the player's turn to aim in a duel.</summary>
    static Popup? NextStep(GameFlow flow, Popup? last)
    {
        var meters = flow.Ui.RoundUi!.ScaleView!;
        bool Aiming() => Mode(flow).TournamentManager?.Battle is BattleManager b && b.RoundManager.Player.Aiming && meters.Accuracy!.IsActive
            && flow.Open().Count == 0;
        flow.Host.RunUntil(() => Aiming() || (flow.Open().LastOrDefault() is { } p && !ReferenceEquals(p, last)), 3000);
        if (Aiming()) return null;
        flow.Host.RunFor(0.45f); // grown in
        return flow.Open().Last();
    }

    /// <summary>One clean throw of the player in a duel through the main button.</summary>
    static void DuelThrow(GameFlow flow, MultiRoundManager round)
    {
        var meters = flow.Ui.RoundUi!.ScaleView!;
        var accuracy = (ScaleRadiusAccuracy)meters.Accuracy!;
        var power = (ScaleRadiusPower)meters.Power!;
        int shots = round.PlayerGameRound.StatisticRound.Shots;
        flow.Host.RunUntil(() => MathF.Abs((accuracy.center - accuracy.arrow!.EulerAngles.Z) / accuracy.sizeLeg) < 0.04f, 900);
        flow.Host.Input.PressKey(Key.Space);
        flow.Host.RunUntil(() => power.IsActive, 5);
        flow.Host.RunUntil(() => MathF.Abs(0.5f - power.arrow!.FillAmount - 0.1f) < 0.04f, 900);
        flow.Host.Input.ReleaseKey(Key.Space);
        flow.Host.RunUntil(() => round.PlayerGameRound.StatisticRound.Shots == shots + 1, 5);
    }

    [Fact]
    public void A_tournament_from_the_home_button_to_the_reward_and_the_list_again()
    {
        var (flow, store) = AtHome();
        using var run = flow;
        int eventsBefore = flow.Host.Analytics.Events.Count;
        int commitsBefore = store.Commits.Count;

        flow.Click(flow.Top<StartScreenPopup>().tournamentButton!);
        var list = flow.Top<AllTournamentsPopup>();
        Assert.Empty(store.Touching(commitsBefore, PlayerData.MONEY, PlayerData.ENERGY));

        // Play: the fee at once, in one write; the bracket only once the coin counter has run.
        flow.Click(PlayButton(list));
        var fee = Assert.Single(store.Touching(commitsBefore, PlayerData.MONEY, PlayerData.ENERGY));
        Assert.Contains(PlayerData.MONEY, fee);
        Assert.Contains(PlayerData.ENERGY, fee);
        Assert.Contains(HistoryLine, fee); // the history's entry is part of the fee's write
        Assert.Equal((700, 90), (PlayerData.Money, PlayerData.Energy));
        Assert.DoesNotContain(flow.Open(), p => p is TournamentTreePopup);
        Assert.Null(Mode(flow).TournamentManager);
        int afterFee = store.Commits.Count;

        var steps = new List<string>();
        var brackets = new List<(int Matches, int Settled)>();
        var rounds = new List<RoundResult>();
        Popup? step = null;
        TournamentManager? tournament = null;
        while (true)
        {
            step = NextStep(flow, step);
            tournament ??= Mode(flow).TournamentManager;
            var battle = tournament?.Battle as BattleManager;
            if (step is null)
            {
                Assert.Equal(Script.GameManager.MainGameManager.PlayingDuel, flow.Manager!.Playing);
                DuelThrow(flow, battle!.RoundManager);
                continue;
            }
            // Before a battle there is nothing to pause: the pause button is there only in a duel.
            Assert.False(flow.Ui.pause!.GameObject.ActiveSelf);
            switch (step)
            {
                case TournamentTreePopup:
                    var bracket = tournament!.BattleShortResults;
                    brackets.Add((bracket.Count, bracket.Count(m => m.ResultForPlayer1.NumberWins + m.ResultForPlayer2.NumberWins > 0)));
                    steps.Add("bracket");
                    // Its only button, or Esc, goes on to the next battle (or to the result).
                    if (brackets.Count == 1) flow.Host.TapKey(Key.Escape);
                    else flow.Click(step.GameObject.GetComponentsInChildren<Button>().Single(b => b.IsInteractable));
                    break;
                case LoadingRoundPopup:
                    steps.Add("countdown");
                    // The opponent misses every ball: the player takes every round with a point or more.
                    battle!.RoundManager.CreateBehaviour = _ => new ScriptedAI(0.5f, ScriptedAI.Miss);
                    flow.Host.RunUntil(() => !step.IsAlive || step.IsBeingDestroyed, 600);
                    break;
                case ResultMultiPlayerPopup:
                    steps.Add("round");
                    rounds.Add(battle!.RoundResults[^1]);
                    flow.Host.RunFor(1f); // its next button grows in
                    flow.Host.TapKey(Key.Escape);
                    break;
                case BattleResultTournamentMultiGamePopup:
                    steps.Add("battle");
                    flow.Host.TapKey(Key.Escape);
                    break;
                case TournamentResultPopup:
                    steps.Add("result");
                    break;
                default:
                    Assert.Fail("unexpected popup " + step.GetType().Name);
                    break;
            }
            if (step is TournamentResultPopup) break;
        }
        Assert.Empty(flow.Exceptions);

        // Two battles won, each in two rounds (a drawn round, 0:0, would be replayed).
        var played = tournament!.PlayerBattleResults;
        Assert.Equal(2, played.Count);
        Assert.All(played, b => Assert.Equal(new[] { 2, 0 }, b.TotalScore()));
        string battleSteps = string.Concat(played.Select(b => "countdown " + string.Concat(Enumerable.Repeat("round countdown ", b.results.Count - 1)) + "battle bracket "));
        Assert.Equal("bracket " + battleSteps + "result", string.Join(" ", steps));
        // The bracket: round 1 open; the semi-final settled and the final drawn; everything settled.
        Assert.Equal(new[] { (2, 0), (3, 2), (3, 3) }, brackets);

        // The analytics of the tournament, in order, with their properties in order.
        var events = flow.Host.Analytics.Events.Skip(eventsBefore)
            .Where(e => e.Name is "ClickTournament" or "StartTournament" or "NoSelectTournament" or "RoundResultBattleTournament" or "TournamentBattleResult" or "TournamentResult")
            .Select(e => (e.Name, Props: string.Join(", ", (e.Properties ?? new()).Select(p => p.Key + "=" + p.Value)))).ToList();
        var expected = new List<(string, string)>
        {
            ("ClickTournament", ""),
            ("StartTournament", $"name={Tournament}, player_experience=40"),
        };
        int r = 0;
        foreach (var b in played)
        {
            for (int k = 1; k < b.results.Count; k++)
            {
                var s = rounds[r++].PlayerStatistics;
                expected.Add(("RoundResultBattleTournament", $"nameTournament={Tournament}, playerScore={s[0].ScorePoints}, playerAccuracy={V(s[0].GetAccuracy())}, enemyScore={s[1].ScorePoints}, enemyAccuracy={V(s[1].GetAccuracy())}"));
            }
            expected.Add(("TournamentBattleResult", "totalScore=" + V(b.TotalScore())));
        }
        var reward = tournament.CalcTournamentResult();
        Assert.Equal(600, reward.Coin); // the winner's half of the four fees
        expected.Add(("TournamentResult", $"nameTournament={Tournament}, coin=600, experience={reward.Experience}, scorePoints={reward.ScorePoints}, wins=2, accuracy={V(reward.Accuracy)}"));
        Assert.Equal(expected, events);

        // Nothing paid until the result closes; then money and experience in one write, once.
        Assert.Empty(store.Touching(afterFee, PlayerData.MONEY, PlayerData.EXPERIENCE));
        flow.Host.RunFor(1f);
        flow.Host.TapKey(Key.Escape);
        flow.Host.RunFor(0.6f);
        var paid = Assert.Single(store.Touching(afterFee, PlayerData.MONEY, PlayerData.EXPERIENCE));
        Assert.Equal(new[] { PlayerData.EXPERIENCE, PlayerData.MONEY }, paid.Where(k => k is PlayerData.MONEY or PlayerData.EXPERIENCE));
        Assert.Contains(HistoryLine, paid);
        var tournamentLines = store.History.Where(h => h.Tournament == Tournament && h.Kind is HistoryKinds.TournamentEntered or HistoryKinds.TournamentEnded).ToList();
        Assert.Equal(new[] { (HistoryKinds.TournamentEntered, 300, 0), (HistoryKinds.TournamentEnded, 0, reward.Coin) },
            tournamentLines.Select(h => (h.Kind, h.Fee, h.Prize)));
        Assert.Equal((1300, 40 + reward.Experience), (PlayerData.Money, PlayerData.Experience));
        // The list comes back only once the experience figure has run up, with the tournament closed.
        Assert.DoesNotContain(flow.Open(), p => p is AllTournamentsPopup);
        Assert.Same(tournament, Mode(flow).TournamentManager);
        Assert.Same(flow.Top<AllTournamentsPopup>(), Assert.Single(flow.Open()));
        Assert.Equal(Script.GameManager.MainGameManager.PlayingMenu, flow.Manager!.Playing);
        Assert.Single(store.Touching(afterFee, PlayerData.MONEY, PlayerData.EXPERIENCE));
        Assert.Empty(flow.Host.Engine.FindObjectsOfType<Player>());
        Assert.True(flow.Ui.PlayerInfoView!.Visibility);
        Assert.Equal("1,300", flow.Ui.PlayerInfoView.coin!.Text);
        Assert.Equal(1, flow.CountLines("MultiGameManager >> HandlerSelectedTournament [name = " + Tournament + "]"));
        Assert.Empty(flow.Exceptions);

        // Home, then the history: the tournament entered and won, its fee and its prize, its duel rounds.
        flow.Host.TapKey(Key.Escape);
        flow.Host.RunFor(0.45f);
        flow.Click(flow.Top<StartScreenPopup>().historyButton!);
        var history = flow.Top<HistoryPopup>();
        flow.Host.RunUntil(() => history.IsFilled, 10);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture,
            "Entered 1   Won 1\nFees paid 300   Prizes won {0:N0}\nDuel rounds played {1}", reward.Coin, played.Sum(b => b.results.Count)),
            history.tournamentsText!.Text);
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void Backing_out_of_the_list_pays_nothing_and_leads_home()
    {
        var (flow, store) = AtHome();
        using var run = flow;
        int commits = store.Commits.Count, events = flow.Host.Analytics.Events.Count;

        flow.Click(flow.Top<StartScreenPopup>().tournamentButton!);
        flow.Top<AllTournamentsPopup>();
        flow.Host.TapKey(Key.Escape);
        flow.Host.RunFor(0.45f);

        var home = flow.Top<StartScreenPopup>();
        Assert.Same(home, Assert.Single(flow.Open()));
        Assert.Equal(new[] { "ClickTournament", "NoSelectTournament" }, flow.Events.Skip(events));
        Assert.Null(flow.Host.Analytics.Events[^1].Properties);
        Assert.Empty(store.Touching(commits, PlayerData.MONEY, PlayerData.ENERGY, PlayerData.EXPERIENCE));
        Assert.Equal((1000, 105), (PlayerData.Money, PlayerData.Energy));
        // The closed mode hears no more of the list.
        Assert.Null(flow.Ui.TournamentGameActions.OnSelectedTournament);
        Assert.Null(flow.Ui.TournamentGameActions.OnNoSelectTournament);
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void Home_from_a_duels_pause_menu_closes_the_battle_and_keeps_the_fee()
    {
        var (flow, store) = AtHome();
        using var run = flow;
        int routinesAtHome = flow.Host.Engine.Routines.Count;
        flow.Click(flow.Top<StartScreenPopup>().tournamentButton!);
        flow.Click(PlayButton(flow.Top<AllTournamentsPopup>()));
        var bracket = flow.Top<TournamentTreePopup>();
        // A pause before the battle does nothing.
        Mode(flow).PauseOn();
        flow.Click(bracket.GameObject.GetComponentsInChildren<Button>().Single(b => b.IsInteractable));
        Assert.Null(NextStep(flow, flow.Top<LoadingRoundPopup>()));
        var round = ((BattleManager)Mode(flow).TournamentManager!.Battle!).RoundManager;
        DuelThrow(flow, round);

        // Esc in a duel pauses it, as in training; back goes on, and Esc again pauses again.
        flow.Host.TapKey(Key.Escape);
        var pause = flow.Top<SoloPausePopup>();
        Assert.True(round.IsPaused);
        flow.Click(pause.buttonBack!);
        Assert.False(round.IsPaused);
        Assert.True(flow.Ui.RoundUi!.Visibility);
        flow.Host.TapKey(Key.Escape);
        flow.Click(flow.Top<SoloPausePopup>().buttonHome!);
        flow.Host.RunFor(2f);

        Assert.Same(flow.Top<StartScreenPopup>(), Assert.Single(flow.Open()));
        Assert.True(round.IsClosedRound);
        Assert.Empty(flow.Host.Engine.FindObjectsOfType<Player>());
        Assert.Empty(flow.Host.Engine.FindObjectsOfType<BallStand>());
        var camera = flow.Manager!.arena!.CameraController!;
        Assert.True(Vector3.Distance(camera.targetGoal!.Position + Script.Camera.CameraController.HomeOffset, camera.Transform.Position) < 0.01f);
        Assert.Null(camera.Transform.Parent);
        Assert.Equal(routinesAtHome, flow.Host.Engine.Routines.Count);
        Assert.False(flow.Ui.RoundUi.Visibility);
        // The fee stays paid, and the closed tournament hears nothing more.
        Assert.Equal((700, 90), (PlayerData.Money, PlayerData.Energy));
        Assert.Null(flow.Ui.TournamentGameActions.OnTournamentTreeClose);
        Assert.Null(flow.Ui.TournamentGameActions.OnNextRoundBattleTournament);
        Assert.Null(flow.Ui.TournamentGameActions.OnSelectedTournament);
        Assert.Empty(flow.Exceptions);

        // And a training round goes as ever after it.
        flow.StartTraining();
        flow.Throw(0f, 0.1f);
        Assert.Equal(Script.GameManager.MainGameManager.PlayingTraining, flow.Manager!.Playing);
        Assert.Equal(1, flow.Round!.GameRound.StatisticRound.Shots);
        Assert.Empty(flow.Exceptions);
    }

    /// <summary>
    /// A duel's result popups offer its last flight again: the replay plays with the popups put away,
    /// they come back with their main action still focused and first, and nothing is counted again.
    /// </summary>
    [Theory]
    [InlineData(typeof(ResultMultiPlayerPopup), false)]
    [InlineData(typeof(BattleResultTournamentMultiGamePopup), true)]
    public void A_duel_result_popup_replays_the_last_flight_and_goes_on_as_before(Type target, bool byKey)
    {
        var (flow, store) = AtHome();
        using var run = flow;
        flow.Click(flow.Top<StartScreenPopup>().tournamentButton!);
        flow.Click(PlayButton(flow.Top<AllTournamentsPopup>()));
        Popup? step = null;
        BattleManager? battle = null;
        while (true)
        {
            step = NextStep(flow, step);
            battle = Mode(flow).TournamentManager?.Battle as BattleManager ?? battle;
            if (step is null) { DuelThrow(flow, battle!.RoundManager); continue; }
            if (step.GetType() == target) break;
            if (step is LoadingRoundPopup)
            {
                battle!.RoundManager.CreateBehaviour = _ => new ScriptedAI(0.5f, ScriptedAI.Miss);
                flow.Host.RunUntil(() => !step.IsAlive || step.IsBeingDestroyed, 600);
            }
            else
            {
                Assert.IsNotType<TournamentResultPopup>(step);
                flow.Host.RunFor(1f);
                flow.Host.TapKey(Key.Escape);
            }
        }
        flow.Host.RunFor(1f); // the next button has grown in
        var popup = step!;
        var replayButton = popup switch
        {
            ResultMultiPlayerPopup p => p.replayButton!,
            BattleResultTournamentMultiGamePopup p => p.replayButton!,
            _ => throw new InvalidOperationException(),
        };
        var main = popup switch
        {
            ResultMultiPlayerPopup p => p.nextButton!,
            BattleResultTournamentMultiGamePopup p => p.closeButton!,
            _ => throw new InvalidOperationException(),
        };
        var replay = battle!.RoundManager.Replay;
        Assert.True(replay.Recorder.Last.Count >= 2);
        Assert.True(replayButton.button!.GameObject.ActiveInHierarchy);
        // The main action is focused and comes first: Enter and the autoplay press it, not the replay.
        var ui = Arcshot.Engine.UI.UISystem.For(flow.Host.Engine);
        Assert.Same(main, ui.Focused);
        var buttons = popup.GameObject.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.True(buttons.IndexOf(main) < buttons.IndexOf(replayButton.button));

        string Scores() => string.Join(" ", battle.RoundResults.Select(r => r.PlayerStatistics[0].ScorePoints + ":" + r.PlayerStatistics[1].ScorePoints));
        var before = (Scores(), battle.RoundResults.Count, store.History.Count, store.Commits.Count, flow.Host.Analytics.Events.Count, PlayerData.Money);
        var lastPath = replay.Recorder.Last.Positions.ToArray();
        if (byKey) flow.Host.TapKey(Key.R);
        else flow.Click(replayButton.button);
        Assert.True(replay.IsPlaying);
        Assert.Equal(lastPath, replay.Director.Playing.Positions.ToArray());
        Assert.True(flow.Ui.PopupsHiddenForReplay);
        Assert.False(replayButton.button.GameObject.ActiveSelf);
        flow.Host.RunUntil(() => !replay.IsPlaying, 3000);
        flow.Host.RunFor(0.2f);
        Assert.False(flow.Ui.PopupsHiddenForReplay);
        Assert.Same(popup, flow.Open().Last());
        // Offered again, and nothing counted, stored or sent twice.
        Assert.True(replayButton.button.GameObject.ActiveSelf);
        Assert.Equal(before, (Scores(), battle.RoundResults.Count, store.History.Count, store.Commits.Count, flow.Host.Analytics.Events.Count, PlayerData.Money));

        // Enter goes on as the main action did before.
        Assert.Same(main, ui.Focused);
        flow.Host.TapKey(Key.Enter);
        var after = NextStep(flow, popup);
        if (target == typeof(ResultMultiPlayerPopup)) Assert.IsType<LoadingRoundPopup>(after);
        else Assert.IsType<TournamentTreePopup>(after);
        Assert.Empty(flow.Exceptions);
    }
}
