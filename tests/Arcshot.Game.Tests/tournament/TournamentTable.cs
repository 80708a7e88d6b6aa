using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script;
using Script.Assets.Court;
using Script.GameManager;
using Script.Round;
using Script.SObject;
using Script.Tournament;
using Script.UI;

namespace Arcshot.Game.Tests.tournament;

/// <summary>One duel round as a scripted battle reports it: both scores and the player's hits and throws.</summary>
public readonly record struct Round(int Player, int Enemy, int Hits = 1, int Shots = 2);

/// <summary>A battle whose rounds the test decides; like the duel battle, closing it removes both characters.</summary>
public sealed class ScriptedBattle : IBattle
{
    public ScriptedBattle(int battleID, Player player1, Player player2, int countRound, List<PointConfig> points, string name)
    {
        BattleID = battleID;
        Player1 = player1;
        Player2 = player2;
        CountRound = countRound;
        Points = points;
        Name = name;
    }

    public int BattleID { get; }
    public Player Player1 { get; }
    public Player Player2 { get; }
    public int CountRound { get; }
    public List<PointConfig> Points { get; }
    public string Name { get; }
    public int Started, Closed, Updates, Pauses;

    public event Action<BattleResult>? OnEndBattle;

    public void StartGame() => Started++;
    public void PauseOn() => Pauses++;
    public void PauseOff() => Pauses--;
    public void Update() => Updates++;

    public void CloseGame()
    {
        if (Closed++ > 0) return;
        EngineObject.Destroy(Player1.GameObject);
        EngineObject.Destroy(Player2.GameObject);
    }

    /// <summary>Plays the rounds and closes the battle's result: the player first, as the duel reports them.</summary>
    public BattleResult Finish(params Round[] rounds)
    {
        var result = new BattleResult { BattleID = BattleID, PlayerNames = [Player1.Name, Player2.Name], PlayerIds = [Player1.ID, Player2.ID] };
        for (int i = 0; i < rounds.Length; i++)
            result.results.Add(new RoundResult
            {
                TournamentName = Name,
                BattleID = BattleID,
                RoundID = i + 1,
                PlayerStatistics =
                [
                    new StatisticRound { ScorePoints = rounds[i].Player, Hits = rounds[i].Hits, Shots = rounds[i].Shots },
                    new StatisticRound { ScorePoints = rounds[i].Enemy, Hits = 1, Shots = 2 },
                ],
            });
        OnEndBattle?.Invoke(result);
        return result;
    }
}

/// <summary>The tournament's popups as records of what they were asked to show; the test closes them.</summary>
public sealed class RecordingTournamentUi : ITournamentUi
{
    sealed class Header : IVisibility
    {
        public bool Visibility { get; set; } = true;
    }

    readonly Header header = new();

    public TournamentGameActions TournamentGameActions { get; } = new();
    public IVisibility? PlayerInfo => header;
    /// <summary>Copies of the bracket each time it was shown.</summary>
    public readonly List<BattleShortResult[]> Trees = new();
    public readonly List<TournamentResult> Results = new();

    public void ShowTournamentTreePopup(TournamentConfig config, List<BattleShortResult> battleShortResults, int playerId)
    {
        Assert.Equal(0, playerId);
        Trees.Add(battleShortResults.Select(m => new BattleShortResult
        {
            BattleID = m.BattleID,
            ResultForPlayer1 = m.ResultForPlayer1,
            ResultForPlayer2 = m.ResultForPlayer2,
        }).ToArray());
    }

    public void ShowTournamentResultMultiGamePopup(TournamentResult result) => Results.Add(result);
}

/// <summary>A tournament on the real court with scripted battles and recording popups, seeded.</summary>
public sealed class TournamentTable : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Arena Arena;
    public readonly RecordingTournamentUi Ui = new();
    public readonly List<ScriptedBattle> Battles = new();
    public readonly TournamentConfig Config;
    public readonly TournamentManager Tournament;
    public int Ended;

    public TournamentTable(int countPlayer, int wins = 1, int price = 100, string playerName = "Ada", int seed = 3)
    {
        Host = new HeadlessHost(seed);
        GameInstaller.Register(Host.Engine);
        Arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        Host.Tick();
        Config = new TournamentConfig
        {
            Name = "Cup",
            Price = price,
            EnergyValue = 10,
            CountPlayer = countPlayer,
            NumberWinsInBattle = wins,
            PointConfigs = [new PointConfig { position = CourtLayout.TrainingPositions()[0] }],
        };
        Tournament = new TournamentManager(Config, playerName, Arena, Ui, (id, arena, p1, p2, count, ui, points, name) =>
        {
            Assert.Same(Arena, arena);
            Assert.Same(Ui, ui);
            var battle = new ScriptedBattle(id, p1, p2, count, points, name);
            Battles.Add(battle);
            return battle;
        });
        Tournament.OnEnd += () => Ended++;
    }

    public void CloseTree() => Ui.TournamentGameActions.OnTournamentTreeClose!.Invoke();

    /// <summary>Closes the bracket, which starts the player's next battle, and plays it out.</summary>
    public ScriptedBattle Play(params Round[] rounds)
    {
        int before = Battles.Count;
        CloseTree();
        Assert.Equal(before + 1, Battles.Count);
        var battle = Battles[^1];
        Assert.Equal(1, battle.Started);
        battle.Finish(rounds);
        Host.Tick();
        return battle;
    }

    /// <summary>Closes the final bracket and the result popup; the reward it showed.</summary>
    public TournamentResult Finish()
    {
        Assert.True(Tournament.IsEndTournament);
        int battles = Battles.Count;
        CloseTree();
        Assert.Equal(battles, Battles.Count);
        var result = Assert.Single(Ui.Results);
        Ui.TournamentGameActions.OnTournamentEnd!.Invoke();
        Assert.Equal(1, Ended);
        return result;
    }

    public void Dispose()
    {
        Tournament.CloseGame();
        Host.Dispose();
    }
}
