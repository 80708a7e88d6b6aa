using System.Numerics;
using Arcshot.Engine;
using Script;
using Script.Assets.Court;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// A flight that never reaches the floor zone — the ball caught on the ring, left on top of the
/// board, or kept in the air — ends as landed by the clock, so the point goes on.
/// </summary>
public class StuckFlightTests
{
    public enum Where { OnTopOfTheBoard, OnTheRing, KeptInTheAir }

    /// <summary>Keeps a ball in the air, rising, frame after frame: it never rests and never lands.</summary>
    sealed class Hover : Behaviour
    {
        public Ball? ball;
        public Vector3 at;

        protected override void Update()
        {
            if (!ball.Alive()) return;
            ball.Transform.Position = at;
            ball.Rigidbody!.Velocity = new Vector3(0, 2f, 0);
        }
    }

    /// <summary>Puts the ball where it stays: resting still on the basket, or hovering high over the court.</summary>
    static Vector3 Catch(Ball ball, BasketballNetController basket, Where where)
    {
        var at = where switch
        {
            Where.OnTopOfTheBoard => basket.Transform.TransformPoint(CourtLayout.BoardCenter + new Vector3(0, CourtLayout.BoardSize.Y / 2f + CourtLayout.BallRadius + 0.002f, 0)),
            Where.OnTheRing => basket.Transform.Find("Ring/Segment0")!.Position + new Vector3(0, CourtLayout.RingTube + CourtLayout.BallRadius + 0.002f, 0),
            _ => new Vector3(0, 14f, -6f),
        };
        if (where == Where.KeptInTheAir)
        {
            var hover = new GameObject("Hover").AddComponent<Hover>();
            hover.ball = ball;
            hover.at = at;
        }
        ball.Transform.Position = at;
        ball.Transform.Rotation = Quaternion.Identity;
        ball.Rigidbody!.Velocity = Vector3.Zero;
        ball.Rigidbody.AngularVelocity = Vector3.Zero;
        return at;
    }

    // Resting balls end a second after they came to rest; a ball kept moving ends 8 s after its launch.
    [Theory]
    [InlineData(Where.OnTopOfTheBoard, 0.9f, 1.4f)]
    [InlineData(Where.OnTheRing, 0.9f, 1.4f)]
    [InlineData(Where.KeptInTheAir, 7.9f, 8.2f)]
    public void A_training_flight_that_never_reaches_the_floor_ends_by_the_clock(Where where, float fromLaunch, float toLaunch)
    {
        using var court = new TrainingCourt([CourtLayout.TrainingPositions()[0].position]);
        court.Round.StartGame();
        var ball = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => ball.activeState, 200);
        float launched = Time.TimeSinceStart;
        var at = Catch(ball, court.Basket, where);

        court.Host.RunUntil(() => court.Sequence.BallsForDead.Contains(ball), 900);
        float took = Time.TimeSinceStart - launched;
        Assert.InRange(took, fromLaunch, toLaunch);
        Assert.False(ball.activeState);
        // It ended where it was caught: the clock ended it, not the floor.
        Assert.True(Vector3.Distance(ball.Transform.Position, at) < 0.3f, $"the ball moved to {ball.Transform.Position}");
        Assert.Equal(1, court.Lines.Count(l => l.StartsWith("SoloRoundManager >> HandlerEnterDeadZone [ball name = " + ball.Name, StringComparison.Ordinal)));
        // The round goes on: the next ball is thrown as usual.
        court.Throw(0f, 0.1f);
        Assert.Equal(2, court.Sequence.StatisticRound.Shots);
    }

    [Theory]
    [InlineData(Where.OnTheRing)]
    [InlineData(Where.KeptInTheAir)]
    public void A_duel_point_whose_last_ball_is_caught_moves_on_by_the_clock(Where where)
    {
        using var court = new DuelCourt([new(0, 2), new(1, 2)], () => new ScriptedAI(0.3f, ScriptedAI.Miss));
        court.Round.StartGame();
        var theirs = court.Enemy.Ball!;
        court.Host.RunUntil(() => theirs.activeState, 600);
        float launched = Time.TimeSinceStart;
        var at = Catch(theirs, court.Basket, where);
        court.Host.RunUntil(() => court.EnemySequence.BallsForDead.Contains(theirs), 600);
        Assert.InRange(Time.TimeSinceStart - launched, 0.9f, 8.2f);
        Assert.True(Vector3.Distance(theirs.Transform.Position, at) < 0.3f, $"the ball moved to {theirs.Transform.Position}");

        // The point moves on once both last balls have ended.
        Assert.Equal(1, court.Round.CurrentPoint);
        var mine = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => court.Round.CurrentPoint == 2, 1200);
        Assert.Contains(mine, court.Sequence.BallsForDead);
        Assert.True(court.Player.Ball.Alive() && court.Enemy.Ball.Alive());
    }
}
