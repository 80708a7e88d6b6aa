/*
 * Checks the rules a training sequence applies to single throws: points for a goal, the effect of
 * a twist, what a throw command changes at once, and which balls a round hands out. Tests that
 * need a shooter with a ball build a TrainingCourt, start its round and let frames run until
 * aiming or launch; the others use a bare HeadlessHost or plain values. Goals and foreign balls
 * are faked with LooseBall and passed straight to the sequence, so no result depends on where a
 * real throw goes. The ball-choice tests write the open ball and the training points to PlayerData
 * before the code that reads them runs.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Model;
using Script;
using Script.Assets.Court;
using Script.Round;
using Script.SObject;

namespace Arcshot.Game.Tests.rounds;

/// <summary>The shooting sequence's scoring, twist and throw command, the ball choice and the unlocking of balls.</summary>
public class ShootingSequenceTests
{
    /// <summary>
    /// Each call makes a new ball that was never thrown, with both error factors at 1. A new one is
    /// needed per goal, because a ball scores once per flight.
    /// </summary>
    static Ball LooseBall(int points, float coefficient, Vector3 velocity)
    {
        var ball = EngineObject.Instantiate(Resources.Load(CourtContent.Ball)!, new Vector3(0, 20, -10), Quaternion.Identity).GetComponent<Ball>()!;
        ball.InitBall(new BallConfig { Points = points, KAccuracyError = 1, KPowerError = 1 }, coefficient);
        ball.Rigidbody!.Velocity = velocity;
        return ball;
    }

    [Theory]
    [InlineData(3, 1f, 3, 2)]
    [InlineData(5, 1.5f, 8, 6)]
    [InlineData(10, 1f, 10, 8)]
    [InlineData(12, 1f, 12, 10)]
    public void A_goal_scores_the_balls_points_and_four_fifths_of_them_after_a_twist_halves_to_even(int points, float coefficient, int plain, int twisted)
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        // TwistAction works on the ball in flight, so a real throw has to be launched before it is
        // called.
        var thrown = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => thrown.activeState, 120);
        // StatisticRound is a value, so this is a snapshot. No frame runs before the second
        // snapshot, so the thrown ball cannot add a hit of its own.
        var before = court.Sequence.StatisticRound;

        // With 5 points and a coefficient of 1.5 the product is 7.5, which scores 8; after the
        // twist four fifths of it is 6. For 3 points the twisted 2.4 becomes 2, and for 12 points
        // 9.6 becomes 10.
        Assert.Equal(plain, court.Sequence.Goal(LooseBall(points, coefficient, Vector3.Zero)));
        // A zero vector still marks the shot as twisted, so the reduced score depends on the twist
        // having been used and not on its size.
        court.Sequence.TwistAction(Vector2.Zero);
        Assert.True(court.Sequence.IsTwistShot);
        Assert.Equal(twisted, court.Sequence.Goal(LooseBall(points, coefficient, Vector3.Zero)));

        var after = court.Sequence.StatisticRound;
        Assert.Equal(before.Hits + 2, after.Hits);
        Assert.Equal(before.ScorePoints + plain + twisted, after.ScorePoints);
        Assert.Equal(before.Shots, after.Shots);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.5f, 0.4f)]
    public void The_twist_turns_the_flight_at_its_speed_and_adds_lift_and_spin_for_the_next_step(float x, float y)
    {
        using var host = new HeadlessHost();
        GameInstaller.Register(host.Engine);
        host.Tick();
        var v = new Vector3(1f, 6f, 7f);
        var ball = LooseBall(10, 1f, v);
        // The round is built on a bare player, since TwistForceAction gets the ball and the twist
        // as arguments and needs no court.
        var sequence = new SoloGameRound(EngineObject.Instantiate(Resources.Load(Script.Assets.Characters.CharacterContent.PlayerTemplate)!).GetComponent<Player>()!);
        sequence.TwistForceAction(ball, new Vector2(x, y));

        var body = ball.Rigidbody!;
        Assert.Equal(v.Length(), body.Velocity.Length(), 4);
        // The clamp keeps rounding from pushing the cosine past 1, where Acos would return NaN.
        // The turn is ten degrees per unit of x, so 0.3 gives 3 degrees and -0.5 gives 5.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(body.Velocity)), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(MathF.Abs(x) * 10f, turned, 2);
        // Sideways to the right for a positive x.
        Assert.Equal(MathF.Sign(x), MathF.Sign(MathF.Round(Vector3.Dot(body.Velocity, Vector3.Cross(Vector3.UnitY, v)), 4)));
        // No frame has run since the call, so force and torque are still pending on the body. For
        // (-0.5, 0.4) the lift is 40 upwards and the torque is (90, 0, -72).
        Assert.Equal(new Vector3(0, y * 100f, 0), body.PendingForce);
        Assert.Equal(new Vector3(-180f * x, 0, -180f * y), body.PendingTorque);
        // The body faces its (new) flight.
        Assert.True(Vector3.Distance(ball.Transform.Forward, Vector3.Normalize(body.Velocity)) < 1e-4f);
    }

    [Fact]
    public void A_throw_command_counts_at_once_with_five_degrees_and_a_fifth_of_speed_per_meter_unit_and_clears_the_touch_flags()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        court.UntilAiming();
        // Both flags are set by hand so that the command has something to clear.
        court.Sequence.IsRingShot = court.Sequence.IsBounceShot = true;
        court.Sequence.PlayerShoot(0.5f, -0.25f);
        Assert.Equal(1, court.Sequence.StatisticRound.Shots);
        Assert.False(court.Sequence.IsRingShot || court.Sequence.IsBounceShot);
        // The meter values are scaled on their way to the player: 0.5 times 5 is 2.5 degrees, and
        // -0.25 divided by 5 is -0.05 of the speed.
        Assert.Equal(2.5f, court.Player.ShootParamError.accuracy, 5);
        Assert.Equal(-0.05f, court.Player.ShootParamError.power, 5);
        // The command names the thrown ball while it is still in the hands; BallInFlight stays
        // null until the ball becomes active at launch.
        var ball = court.Sequence.ThrownBall!;
        Assert.False(ball.activeState);
        Assert.Null(court.Sequence.BallInFlight);
        court.Host.RunUntil(() => ball.activeState, 120);
        Assert.Same(ball, court.Sequence.BallInFlight);
        Assert.NotSame(ball, court.Player.Ball);
    }

    [Fact]
    public void A_ball_of_another_shooter_arriving_changes_nothing_and_the_speeds_follow_the_ball_in_hand()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        court.UntilAiming();
        var mine = court.Sequence.CurrentBall!;
        // Meter speed is the player's own speed times the error factor of the ball in hand, so a
        // different ball changes how fast the needle and the ring run.
        Assert.Equal(court.Player.shootParamSpeed.accuracy * mine.KAccuracyError, court.Sequence.GetAccuracyForPlayer());
        Assert.Equal(court.Player.shootParamSpeed.power * mine.KPowerError, court.Sequence.GetPowerForPlayer());

        var other = court.Arena.CreateEnemy("rival", 7).GetComponent<Player>()!;
        var theirs = LooseBall(10, 1f, Vector3.Zero);
        theirs.Player = other;
        int raised = 0;
        // The handler is added after the player's own ball has arrived, so only the foreign ball
        // below could raise the event.
        court.Sequence.OnPlayerTookBall += _ => raised++;
        court.Sequence.HandlerTookBall(theirs);
        Assert.Same(mine, court.Sequence.CurrentBall);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Accuracy_is_hits_over_shots_and_not_a_number_before_a_throw()
    {
        Assert.Equal(0.75f, new StatisticRound { Shots = 4, Hits = 3 }.GetAccuracy());
        // Zero hits over zero shots is a float division, which gives NaN instead of throwing. Code
        // that compares this accuracy must expect every ordering test against it to be false.
        Assert.True(float.IsNaN(new StatisticRound().GetAccuracy()));
        var s = new StatisticRound { Shots = 4, Hits = 3, ScorePoints = 30 };
        s.Reset();
        Assert.Equal(default, s);
    }

    static BallConfig[] Set(params int[] pointsForOpen) =>
        pointsForOpen.Select((p, i) => new BallConfig { Num = i, Name = "b" + i, Points = 10 * (i + 1), PointsForOpen = p }).ToArray();

    [Theory]
    // open ball, next ball index, start point of its progress, the training points that fill it
    [InlineData(1, 2, 100, 350)]
    [InlineData(2, 3, 350, 750)]
    [InlineData(3, 3, 350, 750)]
    public void The_ball_choice_reads_the_open_ball_and_counts_the_points_after_the_balls_before(int open, int next, int start, int full)
    {
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        // Each entry asks for points on top of those before it, so the totals are 0, 100, 350 and
        // 750. With ball 1 open the next is index 2, whose bar runs from 100 to 350. With ball 3
        // open there is no index 4, so the last ball and its bar are kept.
        var set = Set(0, 100, 250, 400);
        var balls = new RoundBalls(set);
        PlayerData.CurrentOpenBall = open;
        Assert.Same(set[next], balls.GetNextBallConfig());
        Assert.Equal(start, balls.GetStartPointForCurrentBall());
        Assert.Equal(full, balls.GetPointsToOpenNextBall());
        Assert.Equal(Enumerable.Repeat(set[open - 1], 5).Append(set[open]), balls.BallsConfigs(6));
    }

    [Fact]
    public void A_round_start_unlocks_the_next_ball_only_when_its_progress_bar_is_full_one_ball_at_a_time()
    {
        // The game's ball set asks 0, 0, 300, 600, 1000 and 1500 points after the balls before.
        var cases = new (int Open, int Points, int After)[]
        {
            (1, 299, 1), (1, 300, 2), (1, 100_000, 2),
            (2, 600, 2), (2, 899, 2), (2, 900, 3),
            (3, 1899, 3), (3, 1900, 4),
            (4, 3400, 5), (5, 100_000, 5),
        };
        using var court = new TrainingCourt();
        // The totals of the game's set are 0, 0, 300, 900, 1900 and 3400. With ball 2 open, 899
        // points change nothing and 900 open ball 3; with ball 1 open, even 100,000 points open
        // just ball 2.
        foreach (var (open, points, after) in cases)
        {
            PlayerData.CurrentOpenBall = open;
            PlayerData.CurrentPoints = points;
            court.Round.StartGame();
            Assert.True(after == PlayerData.CurrentOpenBall, $"open {open} with {points} points: {PlayerData.CurrentOpenBall}");
            // The ball in hand comes first and the stand's balls follow, which makes six: five of
            // the type before the open one, then one of the open type.
            var types = court.Round.BallStand.balls.Select(b => b.ballPoints).Prepend(court.Player.Ball!.ballPoints).ToArray();
            var set = new RoundBalls().BallConfigs;
            Assert.Equal(Enumerable.Repeat(set[after - 1].Points, 5).Append(set[after].Points), types);
            court.Host.Tick();
        }
    }
}
