using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Script.GameManager;
using Script.SObject;
using Script.Utils;

namespace Script.Tournament;

/// <summary>
/// One single-elimination tournament of the human player: draws the field of computer opponents,
/// keeps the bracket as a flat list of matches (round 1 first, the final last; a match's id is its
/// position), plays the player's matches as battles and settles every other match at random, shows
/// the bracket between battles, and once the player is out or has won the final pays the reward.
/// The human player sits in seat 0 and is found by that id, never by name: a nickname equal to a
/// drawn opponent's stays the opponent's.
/// </summary>
public sealed class TournamentManager : IGameManager
{
    /// <summary>The human player's bracket id: seat 0, the first side of the first match.</summary>
    public const int PlayerId = 0;

    /// <summary>Share of the entry fees of the whole field paid to the winner, and to the losing finalist.</summary>
    public const float WinnerShare = 0.5f;
    public const float FinalistShare = 0.3f;
    /// <summary>Experience per point scored, for the winner and for the losing finalist.</summary>
    public const int WinnerExperience = 2;
    public const float FinalistExperience = 1.5f;

    /// <summary>Raised when the tournament is over and its reward has been paid.</summary>
    public event Action? OnEnd;

    readonly TournamentConfig config;
    readonly List<BattleShortResult> battleShortResults = new();
    readonly List<BattleResult> playerBattleResult;
    IBattle? battleManager;
    readonly Arena arena;
    readonly ITournamentUi gameUI;
    readonly string playerName;
    readonly BattleFactory createBattle;
    int roundTournament;
    readonly int countRoundTournament;
    bool isEndTournament;
    bool subscribed;

    /// <summary>The game's tournament: each of the player's matches is a duel battle on the court.</summary>
    public TournamentManager(TournamentConfig config, string playerName, Arena arena, GameUIScene gameUI)
        : this(config, playerName, arena, gameUI, (battleID, a, player1, player2, countRound, _, points, nameBattle) =>
            new BattleManager(battleID, a, player1, player2, countRound, gameUI, points, nameBattle))
    { }

    /// <param name="createBattle">Makes each battle of the player; the game passes the duel battle.</param>
    public TournamentManager(TournamentConfig config, string playerName, Arena arena, ITournamentUi gameUI, BattleFactory createBattle)
    {
        playerBattleResult = new List<BattleResult>();
        this.config = config;
        this.playerName = playerName;
        this.arena = arena;
        this.gameUI = gameUI;
        this.createBattle = createBattle;
        countRoundTournament = BitOperations.Log2((uint)Math.Max(1, config.CountPlayer));
        CreateTournament();
        var actions = gameUI.TournamentGameActions;
        actions.OnTournamentTreeClose += HandlerTournamentTreeClose;
        actions.OnTournamentEnd += HandlerTournamentEnd;
        subscribed = true;
    }

    public TournamentConfig Config => config;
    /// <summary>The bracket: every match drawn so far, in position order.</summary>
    public IReadOnlyList<BattleShortResult> BattleShortResults => battleShortResults;
    /// <summary>Full results of the player's battles, in playing order.</summary>
    public IReadOnlyList<BattleResult> PlayerBattleResults => playerBattleResult;
    /// <summary>The battle in play, or none.</summary>
    public IBattle? Battle => battleManager;
    /// <summary>Current bracket round, from 1; 0 before the first battle.</summary>
    public int RoundTournament => roundTournament;
    public int CountRoundTournament => countRoundTournament;
    public bool IsEndTournament => isEndTournament;

    public void StartGame()
    {
        if (gameUI.PlayerInfo is { } info) info.Visibility = false;
        gameUI.ShowTournamentTreePopup(config, battleShortResults, PlayerId);
    }

    public void CloseGame()
    {
        CloseBattle();
        if (!subscribed) return;
        var actions = gameUI.TournamentGameActions;
        actions.OnTournamentTreeClose -= HandlerTournamentTreeClose;
        actions.OnTournamentEnd -= HandlerTournamentEnd;
        subscribed = false;
    }

    public void PauseOn() => battleManager?.PauseOn();

    public void PauseOff() => battleManager?.PauseOff();

    public void Update() => battleManager?.Update();

    /// <summary>Round 1: the drawn field in seat order, the player in seat 0.</summary>
    void CreateTournament()
    {
        var names = GetNamePlayerForTournament();
        for (int i = 0; i < config.CountPlayer / 2; i++)
            battleShortResults.Add(new BattleShortResult
            {
                BattleID = i,
                ResultForPlayer1 = new BattleShortResult.PlayerResult(2 * i, names[2 * i], 0),
                ResultForPlayer2 = new BattleShortResult.PlayerResult(2 * i + 1, names[2 * i + 1], 0),
            });
    }

    /// <summary>The default nicknames shuffled, the first <see cref="TournamentConfig.CountPlayer"/> of them, seat 0 the player's name.</summary>
    List<string> GetNamePlayerForTournament()
    {
        var names = ListUtils.GetDefaultPlayerNames();
        ListUtils.Shuffle(names);
        names = names.GetRange(0, config.CountPlayer);
        names[0] = playerName;
        return names;
    }

    void HandlerTournamentTreeClose()
    {
        if (isEndTournament) EndTournament();
        else CreateBattle();
    }

    void CreateBattle()
    {
        roundTournament += 1;
        var match = FindBattleResultForPlayerAndRoundTournament(PlayerId, roundTournament);
        if (match is null)
        {
            Log.Error("TournamentManager >> CreateBattle [no match of the player in round " + roundTournament + "]");
            return;
        }
        // The player is always the first side; should a match ever list it second, it still plays as the player.
        var (own, other) = match.ResultForPlayer1.PlayerId == PlayerId
            ? (match.ResultForPlayer1, match.ResultForPlayer2)
            : (match.ResultForPlayer2, match.ResultForPlayer1);
        var player = arena.CreatePlayer(own.Name, own.PlayerId).GetComponent<Player>()!;
        var enemy = arena.CreateEnemy(other.Name, other.PlayerId).GetComponent<Player>()!;
        var battle = createBattle(match.BattleID, arena, player, enemy, config.NumberWinsInBattle, gameUI, config.PointConfigs, config.Name);
        battleManager = battle;
        battle.OnEndBattle += HandlerEndBattle;
        battle.StartGame();
    }

    /// <summary>The first match of bracket round <paramref name="round"/> with a side of bracket id <paramref name="playerId"/>.</summary>
    public BattleShortResult? FindBattleResultForPlayerAndRoundTournament(int playerId, int round)
    {
        var (start, count) = RoundRange(round);
        for (int i = start; i < start + count && i < battleShortResults.Count; i++)
        {
            var match = battleShortResults[i];
            if (match.ResultForPlayer1.PlayerId == playerId || match.ResultForPlayer2.PlayerId == playerId) return match;
        }
        return null;
    }

    /// <summary>The positions of bracket round <paramref name="round"/> (from 1): its first index and its number of matches.</summary>
    public (int Start, int Count) RoundRange(int round)
    {
        int start = 0, count = config.CountPlayer / 2;
        for (int r = 1; r < round; r++)
        {
            start += count;
            count /= 2;
        }
        return (start, count);
    }

    void HandlerEndBattle(BattleResult battleResult)
    {
        CloseBattle();
        playerBattleResult.Add(battleResult);
        var record = BattleResultMapper.ToBattleShortResult(battleResult);
        var round = GenerateBattleResults(record);
        AppendNextRound(round);
        if (GetWinName(battleShortResults[record.BattleID]).PlayerId == PlayerId)
        {
            StartGame();
            return;
        }
        // The player is out: the rest of the bracket is played out at once.
        while (true)
        {
            roundTournament += 1;
            if (roundTournament > countRoundTournament) break;
            AppendNextRound(GenerateBattleResults(null));
        }
        isEndTournament = true;
        gameUI.ShowTournamentTreePopup(config, battleShortResults, PlayerId);
    }

    /// <summary>The next round from the winners of <paramref name="round"/>, or the end of the bracket after its final.</summary>
    void AppendNextRound(List<BattleShortResult> round)
    {
        if (round.Count < 2)
        {
            isEndTournament = true;
            return;
        }
        for (int k = 0; k < round.Count / 2; k++)
        {
            var first = GetWinName(round[2 * k]);
            var second = GetWinName(round[2 * k + 1]);
            battleShortResults.Add(new BattleShortResult
            {
                BattleID = battleShortResults.Count,
                ResultForPlayer1 = new BattleShortResult.PlayerResult(first.PlayerId, first.Name, 0),
                ResultForPlayer2 = new BattleShortResult.PlayerResult(second.PlayerId, second.Name, 0),
            });
        }
    }

    /// <summary>
    /// Settles round <see cref="RoundTournament"/>: the given match (the player's battle) goes into the
    /// bracket as it was played, and every other match of the round ends like a battle, its winner,
    /// either side with even odds, at exactly NumberWinsInBattle wins and the loser at fewer.
    /// </summary>
    List<BattleShortResult> GenerateBattleResults(BattleShortResult? played)
    {
        if (played is not null) battleShortResults[played.BattleID] = played;
        var random = Engine.Current.Random;
        int wins = config.NumberWinsInBattle;
        var (start, count) = RoundRange(roundTournament);
        var round = new List<BattleShortResult>(count);
        for (int i = start; i < start + count; i++)
        {
            var match = battleShortResults[i];
            round.Add(match);
            if (played is not null && match.BattleID == played.BattleID) continue;
            int loser = random.Range(0, wins);
            if (random.Range(0, 2) == 0)
            {
                match.ResultForPlayer1.NumberWins = wins;
                match.ResultForPlayer2.NumberWins = loser;
            }
            else
            {
                match.ResultForPlayer2.NumberWins = wins;
                match.ResultForPlayer1.NumberWins = loser;
            }
        }
        return round;
    }

    /// <summary>The side with more round wins; a tie (no settled match has one) goes to the second side.</summary>
    public static BattleShortResult.PlayerResult GetWinName(BattleShortResult match) =>
        match.ResultForPlayer1.NumberWins > match.ResultForPlayer2.NumberWins ? match.ResultForPlayer1 : match.ResultForPlayer2;

    void EndTournament() => gameUI.ShowTournamentResultMultiGamePopup(CalcTournamentResult());

    void HandlerTournamentEnd() => OnEnd?.Invoke();

    /// <summary>
    /// The player's points and battle wins over the player's battles, the reward for how far the
    /// player came, and the mean accuracy of every round the player played (rounds without a throw
    /// have no accuracy and are left out).
    /// </summary>
    public TournamentResult CalcTournamentResult()
    {
        var result = new TournamentResult { NameTournament = config.Name };
        float accuracySum = 0f;
        int accuracyRounds = 0;
        foreach (var battle in playerBattleResult)
        {
            int b = battle.FindPlayerId(PlayerId);
            if (b < 0) continue;
            foreach (var round in battle.results)
            {
                var statistics = round.PlayerStatistics[b];
                result.ScorePoints += statistics.ScorePoints;
                if (statistics.Shots > 0)
                {
                    accuracySum += statistics.GetAccuracy();
                    accuracyRounds++;
                }
            }
            var wins = battle.TotalScore();
            if (wins[b] > wins[1 - b]) result.Wins += 1;
        }
        result.Accuracy = accuracyRounds > 0 ? accuracySum / accuracyRounds : 0f;

        if (result.Wins == countRoundTournament)
        {
            result.Won = true;
            result.Coin = (int)MathF.Round(config.Price * WinnerShare * config.CountPlayer);
            result.Experience = WinnerExperience * result.ScorePoints;
        }
        else if (result.Wins == countRoundTournament - 1)
        {
            result.Coin = (int)MathF.Round(config.Price * FinalistShare * config.CountPlayer);
            result.Experience = (int)MathF.Round(result.ScorePoints * FinalistExperience);
        }
        else
        {
            result.Experience = result.ScorePoints;
        }
        return result;
    }

    void CloseBattle()
    {
        if (battleManager is not { } battle) return;
        battle.OnEndBattle -= HandlerEndBattle;
        battle.CloseGame();
        battleManager = null;
    }
}
