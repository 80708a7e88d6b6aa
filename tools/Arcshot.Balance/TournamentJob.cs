using Arcshot.Engine;
using Model;
using Script.Round;
using Script.SObject;
using Script.Tournament;

namespace Arcshot.Balance;

/// <summary>What one simulated tournament gave the player.</summary>
public sealed class TournamentOutcome
{
    public int Index, Tournament, Skill;
    /// <summary>Battles the player won (the bracket's rounds when it won the tournament).</summary>
    public int BattlesWon, BattlesPlayed, Coins, Experience;
    public bool Won, ReachedFinal;
    /// <summary>Duel rounds of each of the player's battles.</summary>
    public List<int> RoundsPerBattle = new();
    /// <summary>Game seconds of each duel round, from its start to its statistics.</summary>
    public List<double> DuelSeconds = new();
    public List<Throw> Throws = new();
    public string? Error;
}

/// <summary>
/// One whole tournament of the real game on a fresh court: the bracket drawn by the game, the
/// player's battles played by the bot against the game's own opponents, the other matches
/// simulated by the tournament, every popup worked through as a player would after a short look,
/// and the reward read off the player's coins and experience once the result has closed.
/// The entry price and energy are the designer's to weigh against it; they are not paid here.
/// </summary>
public static class TournamentJob
{
    /// <summary>Frames after which a tournament that never ends counts as failed (five hours of game time).</summary>
    const int MaxFrames = 900000;
    /// <summary>Game seconds the bot looks at a popup before it clicks.</summary>
    const float LookSeconds = 0.5f;

    public static TournamentOutcome Run(int seed, int index, int tournament, Skill skill, int skillIndex, string? contentRoot)
    {
        var outcome = new TournamentOutcome { Index = index, Tournament = tournament, Skill = skillIndex };
        using var court = new Court(Draw.EngineSeed(seed, 3, index), contentRoot);
        var config = Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS)[tournament];
        int money = PlayerData.Money, experience = PlayerData.Experience;
        var manager = new TournamentManager(config, PlayerData.UserName, court.Arena, court.Ui);
        bool ended = false;
        manager.OnEnd += () => ended = true;
        court.Game = manager;
        var draw = new Draw(seed, 4, index);
        MeterBot? bot = null;
        ThrowRecorder? recorder = null;
        BattleManager? battle = null;
        Popup? lastTop = null;
        float looked = 0;
        int started = 0, finished = 0;
        double roundStart = 0;
        manager.StartGame();
        int frames = 0;
        while (!ended && frames++ < MaxFrames)
        {
            if (manager.Battle is BattleManager now && !ReferenceEquals(now, battle))
            {
                if (recorder is not null) { recorder.Detach(); outcome.Throws.AddRange(recorder.Throws); }
                battle = now;
                bot = new MeterBot(court.Host, court.RoundUi, skill, draw);
                var round = battle.RoundManager;
                recorder = new ThrowRecorder(court, round.PlayerLane, () => ContentFacts.SpotName(round.Points[Math.Clamp(round.CurrentPoint - 1, 0, round.Points.Count - 1)].position!.position));
                started = finished = 0;
            }
            var top = court.TopPopup();
            if (battle is not null)
            {
                var round = battle.RoundManager;
                bot!.BeforeFrame(top is null && !round.IsClosedRound && round.Player.Alive() && round.Player.Aiming && court.RoundUi.ScaleView!.Accuracy!.IsActive);
            }
            if (top is not null)
            {
                if (!ReferenceEquals(top, lastTop)) { lastTop = top; looked = 0; }
                looked += Court.FrameSeconds;
                if (looked >= LookSeconds && ButtonOf(top) is { } button)
                {
                    lastTop = null;
                    court.Click(button);
                    recorder?.AfterFrame();
                    continue;
                }
            }
            court.Tick();
            recorder?.AfterFrame();
            if (battle is null) continue;
            // A duel round runs from the battle's start of it to the statistics it reports.
            if (battle.NumberRound > started) { started = battle.NumberRound; roundStart = court.GameSeconds; }
            if (battle.RoundResults.Count > finished)
            {
                finished = battle.RoundResults.Count;
                outcome.DuelSeconds.Add(court.GameSeconds - roundStart);
            }
        }
        if (recorder is not null) { recorder.Detach(); outcome.Throws.AddRange(recorder.Throws); }
        bot?.Reset();
        if (!ended) outcome.Error = "the tournament did not end";
        foreach (var b in manager.PlayerBattleResults)
        {
            outcome.BattlesPlayed++;
            outcome.RoundsPerBattle.Add(b.results.Count);
            var wins = b.TotalScore();
            if (wins[0] > wins[1]) outcome.BattlesWon++;
        }
        int rounds = manager.CountRoundTournament;
        outcome.Won = outcome.BattlesWon == rounds;
        outcome.ReachedFinal = outcome.BattlesWon >= rounds - 1;
        outcome.Coins = PlayerData.Money - money;
        outcome.Experience = PlayerData.Experience - experience;
        if (court.Errors.Count > 0) outcome.Error ??= court.Errors[0];
        court.Game = null;
        manager.CloseGame();
        return outcome;
    }

    /// <summary>The button a player presses to go on from each popup of a tournament.</summary>
    static Component? ButtonOf(Popup popup) => popup switch
    {
        TournamentTreePopup p => p.closeButton,
        ResultMultiPlayerPopup p => p.nextButton is { } next && next.Transform.LocalScale.X > 0.99f ? next : null,
        BattleResultTournamentMultiGamePopup p => p.closeButton,
        TournamentResultPopup p => p.okButton,
        OnboardingPopup p => p.closeButton,
        _ => null,
    };
}
