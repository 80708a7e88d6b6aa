using Arcshot.Engine;
using Model;
using Script.Assets.Court;
using Script.Round;
using Script.SObject;
using Script.Utils;

namespace Arcshot.Balance;

/// <summary>What one simulated training round gave.</summary>
public sealed class TrainingOutcome
{
    public int Index, Skill, OpenBall, Score, Shots, Hits;
    public double GameSeconds;
    /// <summary>Court positions of the round's points, in playing order (indices into the training positions).</summary>
    public int[] Positions = [];
    public List<Throw> Throws = new();
    public string? Error;
}

/// <summary>
/// One training round of the real game on a fresh court: four points drawn by the game from the
/// court's positions, six balls at each from the stand the player's open ball fills, the bot at the
/// main button. The round ends when the game reports its statistics.
/// </summary>
public static class TrainingJob
{
    /// <summary>Frames after which a round that never ends counts as failed (two hours of game time).</summary>
    const int MaxFrames = 360000;

    public static TrainingOutcome Run(int seed, int index, Skill skill, int skillIndex, int openBall, string? contentRoot, Action<Court>? afterFrame = null)
    {
        var outcome = new TrainingOutcome { Index = index, Skill = skillIndex, OpenBall = openBall };
        using var court = new Court(Draw.EngineSeed(seed, 1, index), contentRoot);
        PlayerData.CurrentOpenBall = openBall;
        var all = CourtLayout.TrainingPositions();
        var points = new List<PointPositionConfig>(all);
        ListUtils.Shuffle(points);
        points = points.GetRange(0, Math.Min(SoloGameManager.PointsPerGame, points.Count));
        outcome.Positions = points.Select(p => all.FindIndex(a => ReferenceEquals(a, p))).ToArray();

        var round = new SoloRoundManager(court.Arena, court.RoundUi, points);
        StatisticRound? end = null;
        round.OnEndRound += s => end = s[0];
        var recorder = new ThrowRecorder(court, round.Lane, () => ContentFacts.SpotName(points[Math.Clamp(round.CurrentPoint - 1, 0, points.Count - 1)].position));
        var bot = new MeterBot(court.Host, court.RoundUi, skill, new Draw(seed, 2, index));
        court.Game = round;
        round.StartGame();
        double start = court.GameSeconds;
        int frames = 0;
        while (end is null && frames++ < MaxFrames)
        {
            bot.BeforeFrame(round.Player.Aiming && court.RoundUi.ScaleView!.Accuracy!.IsActive);
            court.Tick();
            recorder.AfterFrame();
            afterFrame?.Invoke(court);
        }
        bot.Reset();
        outcome.GameSeconds = court.GameSeconds - start;
        if (end is null) outcome.Error = "the round did not end";
        else
        {
            outcome.Score = end.Value.ScorePoints;
            outcome.Shots = end.Value.Shots;
            outcome.Hits = end.Value.Hits;
        }
        recorder.Detach();
        outcome.Throws = recorder.Throws;
        if (court.Errors.Count > 0) outcome.Error ??= court.Errors[0];
        court.Game = null;
        round.CloseGame();
        return outcome;
    }
}
