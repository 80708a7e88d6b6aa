/*
 * Walks training games through a GameFlow and checks what they leave behind: energy, points,
 * analytics events, log lines and visible UI. The flow tests get their game from AtHome and call
 * StartTraining before they read flow.Round. PlayerData is static, so a value that a test needs is
 * set after AtHome and before the start. The drawing of points is tested apart, on a
 * SoloGameManager under a seeded host.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Model;
using Script.Round;
using Script.SObject;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>Training games walked from the home screen: the round, its result, the next round, pause and home.</summary>
public class TrainingFlowTests
{
    /// <summary>
    /// The caller owns the returned flow and must dispose it. The greeting and reward are dealt
    /// with before the home screen is asked for.
    /// </summary>
    static GameFlow AtHome()
    {
        var flow = new GameFlow();
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        return flow;
    }

    [Fact]
    public void A_training_game_from_home_to_its_result_then_the_next_round_on_the_same_points()
    {
        using var flow = AtHome();
        flow.StartTraining();
        Assert.Equal(90, PlayerData.Energy);
        var start = flow.Host.Analytics.Events.Single(e => e.Name == "StartTraining").Properties!;
        Assert.Equal(2, start["currentBallIndex"].AsInt); // the default open ball is 1: the next one is worked towards
        Assert.Equal(0, start["allPoints"].AsInt);

        var round = flow.Round!;
        var offered = flow.Manager!.points.Select(p => p.position).ToList();
        // ToList copies the positions now, so the comparison after Next is with the first round's
        // order although the round object is the same.
        var points = round.Points.Select(p => p.position).ToList();
        Assert.Equal(4, points.Distinct().Count());
        Assert.All(points, p => Assert.Contains(p, offered));
        Assert.False(flow.Ui.PlayerInfoView!.Visibility);

        var result = flow.PlayRound();
        var stats = round.GameRound.StatisticRound;
        Assert.Equal(24, stats.Shots);
        Assert.True(flow.Ui.PlayerInfoView.Visibility);
        Assert.Equal(stats.ScorePoints, PlayerData.CurrentPoints);
        // The game started from 0 points, so its score is both the total and the best.
        Assert.Equal(stats.ScorePoints, PlayerData.BestScore);
        Assert.Equal(1, flow.CountLines($"SoloGameManager >> HandlerEndRound [statistics.score = {stats.ScorePoints}]"));
        var ended = flow.Host.Analytics.Events.Single(e => e.Name == "Training_Result").Properties!;
        Assert.Equal(stats.Hits, ended["hits"].AsInt);
        Assert.Equal(stats.ScorePoints, ended["score"].AsInt);
        Assert.Equal(24, ended["shots"].AsInt);
        Assert.Equal(0, ended["numberTrainingSessions"].AsInt);

        // Next: paid again, the same training game and round replay the same points in the same order.
        flow.Click(result.buttonNext!);
        Assert.Equal(75, PlayerData.Energy);
        Assert.Same(round, flow.Round);
        Assert.Equal(points, flow.Round!.Points.Select(p => p.position));
        Assert.Equal(1, PlayerData.NumberTrainingSessions);
        // After one session the average is that session's own accuracy; the tolerance absorbs
        // float rounding.
        Assert.Equal(stats.GetAccuracy(), PlayerData.AvgTrainingAccuracy, 1e-6f);
        // The first start finds no round manager and Next finds the existing one, so each line is
        // logged once.
        Assert.Equal(1, flow.CountLines("SoloGameManager >> StartGame [roundManager.isNull = True]"));
        Assert.Equal(1, flow.CountLines("SoloGameManager >> StartGame [roundManager.isNull = False]"));
        var order = new[] { "ClickTraining", "StartTraining", "Training_Result", "Training_Next" };
        // Where keeps repeats, so this checks the order and also that each of the four events came
        // exactly once.
        Assert.Equal(order, flow.Events.Where(order.Contains));
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void Pause_hides_the_round_and_stops_it_back_resumes_it_home_closes_it()
    {
        using var flow = AtHome();
        flow.StartTraining();
        var round = flow.Round!;
        flow.Throw(0f, 0.1f);
        flow.Host.TapKey(Key.Escape);
        var pause = flow.Top<SoloPausePopup>();
        Assert.False(flow.Ui.RoundUi!.Visibility);
        Assert.False(round.GameRound.IsGameOn);

        flow.Click(pause.buttonBack!);
        Assert.True(flow.Ui.RoundUi.Visibility);
        flow.Throw(0f, 0.1f);
        // One throw before the pause and one after: resuming carries on the same statistics.
        Assert.Equal(2, round.GameRound.StatisticRound.Shots);

        flow.Host.TapKey(Key.Escape);
        flow.Click(flow.Top<SoloPausePopup>().buttonHome!);
        flow.Top<StartScreenPopup>();
        Assert.Equal(1, flow.CountLines("SoloGameManager >> CloseGame"));
        Assert.False(flow.Ui.RoundUi.Visibility);
        // Going home neither refunds the energy paid at the start nor takes more.
        Assert.Equal(90, PlayerData.Energy);
        Assert.Empty(flow.Exceptions);
    }

    /// <summary>
    /// Four points are requested each time, so the draw is the smaller of 4 and the number offered:
    /// 10 gives 4, 3 gives 3.
    /// </summary>
    public static TheoryData<int, int> Draws => new() { { 10, 4 }, { 3, 3 }, { 4, 4 } };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_training_game_draws_distinct_positions_of_the_offered_ones(int offered, int drawn)
    {
        using var host = new HeadlessHost(seed: 7);
        // X is the point's index, so joined X values such as "2,0,1" record both which points were
        // drawn and their order.
        var points = Enumerable.Range(0, offered).Select(i => new PointPositionConfig { position = new Vector3(i, 0, 0) }).ToList();
        // The two null arguments are enough here because only the points list matters to the draw.
        var game = new SoloGameManager(null!, null!, points);
        var seen = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            var draw = game.GeneratePoints(4);
            Assert.Equal(drawn, draw.Count);
            Assert.Equal(drawn, draw.Distinct().Count());
            Assert.All(draw, p => Assert.Contains(p, points));
            seen.Add(string.Join(",", draw.Select(p => p.position.X)));
        }
        Assert.True(seen.Count > 1, "the order is random"); // 12 draws of at least 3! orders all alike would be a fault
    }

    public static TheoryData<int, int> CarouselIndex => new()
    {
        { 1, 2 },  // the ball after the highest open one
        { 4, 5 },
        { 5, 5 },  // all six open: the last one
    };

    [Theory]
    [MemberData(nameof(CarouselIndex))]
    public void The_carousel_opens_on_the_next_ball_to_unlock(int openBall, int index)
    {
        using var flow = AtHome();
        // Must precede StartTraining, whose event carries the index worked out from this value.
        PlayerData.CurrentOpenBall = openBall;
        flow.StartTraining();
        var start = flow.Host.Analytics.Events.Single(e => e.Name == "StartTraining").Properties!;
        Assert.Equal(index, start["currentBallIndex"].AsInt);
    }
}
