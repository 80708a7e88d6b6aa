using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Physics;
using Arcshot.Engine.UI;
using Model;
using Script;
using Script.Manager;
using Script.Round;
using Script.SObject;
using Script.UI;
using Image = Arcshot.Engine.UI.Image;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// Pauses, focus losses and the way home at awkward moments of a training round, played from the
/// home screen as a player would: what ends behind the pause menu, what a cut-short twist does, what
/// stays on the court.
/// </summary>
public class PauseAndTwistFlowTests
{
    /// <summary>At home, with training games over the first <paramref name="positions"/> offered positions.</summary>
    static GameFlow AtHome(int positions)
    {
        var flow = new GameFlow();
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        var manager = flow.Manager!;
        manager.points = manager.points.Take(positions).ToList();
        return flow;
    }

    static void AssertNoDarkening(GameFlow flow)
    {
        var panel = flow.Ui.panelCanvasGroup!;
        Assert.False(panel.BlocksRaycasts);
        Assert.Equal(0f, panel.GetComponent<Image>()!.Alpha, 3);
    }

    public enum LeavePause { Back, Home }

    [Theory]
    [InlineData(LeavePause.Back)]
    [InlineData(LeavePause.Home)]
    public void A_round_that_ends_behind_the_pause_menu_holds_its_result_until_the_menu_has_gone(LeavePause leave)
    {
        using var flow = AtHome(positions: 1);
        flow.StartTraining();
        var round = flow.Round!;
        for (int i = 0; i < SoloRoundManager.BallsPerPoint; i++) flow.Throw(0f, 0.1f);
        var last = round.GameRound.ThrownBall!;
        flow.Host.RunUntil(() => last.activeState, 120);
        Assert.True(last.IsLastBall);

        // Paused during the last ball's flight: the ball lands and the round is over behind the menu.
        flow.Host.TapKey(Key.Escape);
        var pause = flow.Top<SoloPausePopup>();
        flow.Host.RunUntil(() => round.GameRound.IsEndGame, 1200);
        flow.Host.RunFor(1f);
        Assert.Same(pause, Assert.Single(flow.Open()));
        Assert.DoesNotContain("Training_Result", flow.Events);
        Assert.Equal(0, PlayerData.CurrentPoints);
        Assert.False(flow.Ui.RoundUi!.Visibility);

        var stats = round.GameRound.StatisticRound;
        if (leave == LeavePause.Back)
        {
            flow.Click(pause.buttonBack!);
            // The result opens when the menu has gone, alone and without darkening; the round's screen stays away.
            var result = flow.Top<SoloResultPopup>();
            Assert.Same(result, Assert.Single(flow.Open()));
            Assert.Equal(new[] { false }, flow.Ui.DarkenFlags);
            AssertNoDarkening(flow);
            Assert.False(flow.Ui.RoundUi.Visibility);
            Assert.False(flow.Ui.pause!.GameObject.ActiveSelf);
            Assert.Equal(stats.ScorePoints, PlayerData.CurrentPoints);
            Assert.Equal(1, flow.CountLines($"SoloGameManager >> HandlerEndRound [statistics.score = {stats.ScorePoints}]"));

            // Next: a new round with its screen, and nothing of the pause left over it.
            flow.Click(result.buttonNext!);
            Assert.Empty(flow.Open());
            Assert.Empty(flow.Ui.DarkenFlags);
            AssertNoDarkening(flow);
            Assert.True(flow.Ui.RoundUi.Visibility);
            flow.Throw(0f, 0.1f);
            Assert.Equal(1, round.GameRound.StatisticRound.Shots);
        }
        else
        {
            // Home drops the held result: the home screen alone, nothing counted.
            flow.Click(pause.buttonHome!);
            var home = flow.Top<StartScreenPopup>();
            flow.Host.RunFor(1f);
            Assert.Same(home, Assert.Single(flow.Open()));
            Assert.DoesNotContain("Training_Result", flow.Events);
            Assert.Equal(0, PlayerData.CurrentPoints);
            Assert.False(flow.Ui.RoundUi.Visibility);
        }
        Assert.Empty(flow.Exceptions);
    }

    public enum TwistThatBendsNothing { PauseWhileHeld, FocusLossWhileHeld, ReleasedBeforeLaunch }

    /// <summary>The twist control's centre on the screen.</summary>
    static Vector2 TwistCentre(GameFlow flow)
    {
        var (min, max) = ((RectTransform)flow.Ui.RoundUi!.TwistButton!.Transform).ScreenRect;
        return (min + max) / 2;
    }

    static Vector2 Heading(Ball ball)
    {
        var v = ball.Rigidbody!.Velocity;
        return Vector2.Normalize(new Vector2(v.X, v.Z));
    }

    [Theory]
    [InlineData(TwistThatBendsNothing.PauseWhileHeld)]
    [InlineData(TwistThatBendsNothing.FocusLossWhileHeld)]
    [InlineData(TwistThatBendsNothing.ReleasedBeforeLaunch)]
    public void A_twist_never_let_go_in_flight_counts_as_a_press_but_bends_no_ball_and_costs_the_goal_nothing(TwistThatBendsNothing twist)
    {
        using var flow = AtHome(positions: 1);
        flow.StartTraining();
        var round = flow.Round!;
        var control = flow.Ui.RoundUi!.TwistButton!;
        var input = flow.Host.Input;
        var (w, h) = flow.Host.Platform.ScreenSize;
        var dragRight = TwistCentre(flow) + new Vector2(0.3f * (w / 2), 0f);

        flow.Throw(0.8f, 0.1f); // rated "twist": the control is offered
        var ball = round.GameRound.ThrownBall!;
        Assert.True(control.GameObject.ActiveSelf);
        Assert.False(ball.activeState);

        input.PointerPosition = TwistCentre(flow);
        input.PressPointer();
        flow.Host.Tick();
        Assert.True(control.IsHeld);
        input.PointerPosition = dragRight;
        flow.Host.Tick();

        Vector2 heading;
        switch (twist)
        {
            case TwistThatBendsNothing.ReleasedBeforeLaunch:
                input.ReleasePointer();
                flow.Host.Tick();
                Assert.False(ball.activeState); // let go while the ball was still in the hands
                flow.Host.RunUntil(() => ball.activeState, 120);
                flow.Host.Tick();
                heading = Heading(ball);
                break;
            default:
                flow.Host.RunUntil(() => ball.activeState, 3000);
                flow.Host.Frames(3);
                Assert.True(control.IsHeld);
                heading = Heading(ball);
                if (twist == TwistThatBendsNothing.PauseWhileHeld) flow.Host.TapKey(Key.Escape);
                else
                {
                    flow.Host.Engine.SetFocus(false);
                    flow.Host.Tick();
                }
                // Time is back at once, and the release that comes later bends nothing either.
                Assert.Equal(1f, Time.TimeScale);
                Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
                input.ReleasePointer();
                flow.Host.Tick();
                if (twist == TwistThatBendsNothing.FocusLossWhileHeld) flow.Host.Engine.SetFocus(true);
                else flow.Click(flow.Top<SoloPausePopup>().buttonBack!);
                break;
        }

        Assert.False(control.IsHeld);
        Assert.False(round.IsTwistDown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, AnalyticsManager.Instance!.TwistCount);
        Assert.Single(flow.Events, "Use_Twist");
        Assert.False(round.GameRound.IsTwistShot);
        if (ball.activeState)
        {
            // The flight keeps its heading (a twist of 0.3 would have turned it 3°) and has no spin.
            Assert.True(Vector2.Dot(heading, Heading(ball)) > MathF.Cos(0.3f * MathF.PI / 180f), "the flight was bent");
            Assert.Equal(Vector3.Zero, ball.Rigidbody!.AngularVelocity);
        }

        // Its goal (the round's first) scores the ball's full points.
        if (round.GameRound.StatisticRound.Hits == 0)
            flow.Arena().BasketballNetController!.goalZone!.OnTriggerEnter(ball.GetComponent<SphereCollider>()!);
        Assert.Equal(1, round.GameRound.StatisticRound.Hits);
        Assert.Equal(ball.BallPoints, round.GameRound.StatisticRound.ScorePoints);
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void Going_home_between_a_goal_and_that_balls_landing_leaves_no_ball_on_the_court()
    {
        using var flow = AtHome(positions: 1);
        flow.StartTraining();
        var round = flow.Round!;
        Ball? scored = null;
        var thrown = new List<Ball>();
        for (int i = 0; i < SoloRoundManager.BallsPerPoint && scored is null; i++)
        {
            flow.Throw(0f, 0.1f);
            var ball = round.GameRound.ThrownBall!;
            thrown.Add(ball);
            flow.Host.RunUntil(() => round.GameRound.ScoredInFlight(ball) || round.GameRound.BallsForDead.Contains(ball), 1200);
            if (!round.GameRound.BallsForDead.Contains(ball)) scored = ball;
        }
        Assert.NotNull(scored);
        Assert.True(scored.activeState); // in the net, not landed yet

        flow.Host.TapKey(Key.Escape);
        flow.Click(flow.Top<SoloPausePopup>().buttonHome!);
        flow.Top<StartScreenPopup>();
        flow.Host.RunFor(4f);
        Assert.False(scored.Alive());
        Assert.DoesNotContain(thrown, b => b.Alive());
        Assert.Empty(flow.Exceptions);
    }
}

static class GameFlowCourt
{
    public static Arena Arena(this GameFlow flow) => flow.Host.Engine.FindObjectOfType<Arena>()!;
}

/// <summary>What a round without a single throw leaves in the player's progress.</summary>
public class RoundWithoutShotsFlowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_round_with_no_shots_leaves_the_average_accuracy_as_it_was(bool next)
    {
        using var flow = new GameFlow();
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        PlayerData.AvgTrainingAccuracy = 0.5f;
        PlayerData.NumberTrainingSessions = 2;
        // No positions to shoot from: the round ends at once, without a throw.
        flow.Manager!.points = new();
        flow.StartTraining();
        var result = flow.Top<SoloResultPopup>();
        Assert.Equal(0, flow.Round!.GameRound.StatisticRound.Shots);

        flow.Click(next ? result.buttonNext! : result.buttonHome!);
        Assert.Equal(0.5f, PlayerData.AvgTrainingAccuracy);
        Assert.Equal(2, PlayerData.NumberTrainingSessions);
        Assert.Empty(flow.Exceptions);
    }
}
