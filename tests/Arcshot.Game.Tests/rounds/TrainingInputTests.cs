/*
 * Drives a training round through its main button, twist control and pause, and checks when each
 * input counts. The round reads the button's state once per frame, so the tests decide exactly
 * which frames lie between a press and a release. A throw passes through a fixed order: the ball
 * arrives, a wait ends in aiming, a press stops the accuracy needle and starts the power ring, a
 * release throws, and the ball launches some frames later. Landing then closes the twist offer
 * and, for the last ball of a point, moves the shooter or ends the round.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script;
using Script.Manager;
using Script.Utils;

namespace Arcshot.Game.Tests.rounds;

/// <summary>How the training round reads the main button, the twist control and a pause.</summary>
public class TrainingInputTests
{
    [Fact]
    public void A_button_held_through_the_wait_stops_the_needle_where_it_started_and_throws_on_release()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        // The key goes down before aiming starts and stays down, so the round meets a button that
        // is already held when the meters come on.
        court.Host.Input.PressKey(Key.Space);
        court.UntilAiming();
        float start = court.AccuracyReading;
        court.Host.Tick();
        Assert.True(court.Power.IsActive);
        Assert.False(court.Accuracy.IsActive);
        // One frame of the needle at most: the meters advance before the round reads the button.
        Assert.InRange(court.Meters.AccuracyValue, start - 0.06f, start + 0.06f);
        Assert.Equal(0, court.Sequence.StatisticRound.Shots);
        // The power ring runs for as long as the key is held; the release is what counts the shot
        // and ends aiming.
        court.Host.Frames(20);
        court.Host.Input.ReleaseKey(Key.Space);
        court.Host.Tick();
        Assert.Equal(1, court.Sequence.StatisticRound.Shots);
        Assert.False(court.Player.Aiming);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_not_seen_but_a_press_of_one_frame_throws()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        court.UntilAiming();
        var button = court.Ui.MainButton!;
        // Both events arrive with no frame between them, so the next read of the button finds it
        // up again and the needle keeps running.
        button.OnPointerDown(new PointerEventData());
        button.OnPointerUp(new PointerEventData());
        court.Host.Frames(10);
        Assert.True(court.Accuracy.IsActive);
        Assert.False(court.Power.IsActive);
        Assert.Equal(0, court.Sequence.StatisticRound.Shots);

        // With one frame after the press and one after the release, each state is read once: the
        // first frame starts the power ring and the second throws.
        court.Host.Input.PressKey(Key.Space);
        court.Host.Tick();
        court.Host.Input.ReleaseKey(Key.Space);
        court.Host.Tick();
        Assert.Equal(1, court.Sequence.StatisticRound.Shots);
    }

    [Fact]
    public void A_pause_in_the_wait_lets_the_wait_end_but_no_press_is_read_until_the_screen_is_back()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        court.Host.RunUntil(() => court.Sequence.CurrentBall is not null, 200);
        // The pause starts one second after the ball arrived. The wait is not frozen by it: aiming
        // has begun by the end of the next second and a half, although the held key is ignored.
        court.Host.RunFor(1f);
        // As the game pauses: the round stops reading the button and its screen goes away.
        court.Round.PauseOn();
        court.Ui.Visibility = false;
        court.Host.Input.PressKey(Key.Space);
        court.Host.RunFor(1.5f);
        Assert.True(court.Player.Aiming);
        Assert.True(court.Sequence.IsGameOn);
        Assert.False(court.Power.IsActive);
        // The key is let go while still paused, so that no held press is waiting when the round
        // reads the button again.
        court.Host.Input.ReleaseKey(Key.Space);
        court.Host.Tick();
        Assert.Equal(0, court.Sequence.StatisticRound.Shots);

        court.Round.PauseOff();
        court.Ui.Visibility = true;
        court.Host.Tick();
        Assert.True(court.Accuracy.IsActive);
        court.Throw(0f, 0.1f);
        Assert.Equal(1, court.Sequence.StatisticRound.Shots);
    }

    [Fact]
    public void The_sixth_ball_is_the_last_its_flight_is_followed_and_its_landing_moves_the_shooter_or_ends_the_round()
    {
        // Two spots are the fewest that show both outcomes of a last landing: a move to the next
        // point, then the end of the round.
        var spots = Script.Assets.Court.CourtLayout.TrainingPositions().Take(2).Select(p => p.position).ToArray();
        using var court = new TrainingCourt(spots);
        court.Round.StartGame();
        Ball sixth = null!;
        for (int i = 0; i < 6; i++) sixth = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => sixth.activeState, 120);
        // A point has six balls, one in the hands and five on the stand, so after the sixth throw
        // both are empty and nothing is left to aim with.
        Assert.True(sixth.IsLastBall);
        Assert.True(court.Round.BallStand.IsEmpty());
        Assert.False(court.Player.Ball.Alive());
        Assert.Same(sixth, court.Arena.CameraController!.ballTransform);
        // Launching the last ball moves nothing yet. The shooter stays on the first spot until
        // that ball has landed.
        Assert.False(court.Round.IsRoundEnd());
        Assert.Equal(spots[0], court.Player.Transform.Position);

        court.UntilLanded(sixth);
        Assert.Equal(spots[1], court.Player.Transform.Position);
        Assert.Equal(2, court.Round.CurrentPoint);
        Assert.Equal(5, court.Round.BallStand.balls.Count);
        Assert.True(court.Player.Ball.Alive());
        Assert.Empty(court.Ends);

        for (int i = 0; i < 6; i++) sixth = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => sixth.activeState, 120);
        // The round already counts as ended while its last ball is in the air, but the result is
        // reported only at the landing, so that a goal from this ball can still be counted.
        Assert.True(court.Round.IsRoundEnd());
        Assert.Empty(court.Ends);
        court.UntilLanded(sixth);
        Assert.Equal(12, Assert.Single(Assert.Single(court.Ends)).Shots);
    }

    /// <summary>
    /// When the twist control is pressed in relation to the throw: not at all, before launch with
    /// the release in flight or still before launch, or once the next ball is in the hands.
    /// </summary>
    public enum TwistPress { Never, InTheHandsHeldIntoFlight, InTheHandsReleasedBeforeLaunch, AfterTheNextBallArrived }

    [Theory]
    [InlineData(TwistPress.Never)]
    [InlineData(TwistPress.InTheHandsHeldIntoFlight)]
    [InlineData(TwistPress.InTheHandsReleasedBeforeLaunch)]
    [InlineData(TwistPress.AfterTheNextBallArrived)]
    public void The_twist_bends_and_spins_only_the_thrown_ball_in_flight_and_its_offer_ends_when_that_ball_lands(TwistPress press)
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        var twist = new Vector2(0.3f, 0f);
        // A long offer, so that its end at the landing is plainly early.
        court.Twist.timeActive = 10f;
        var ball = court.Throw(0.8f, 0.1f);
        // The offer opens with the throw command, before the ball has left the hands, which is why
        // a press can come too early to bend anything.
        Assert.True(court.Twist.GameObject.ActiveSelf);
        double offered = court.Host.Engine.Time.TimeAsDouble;
        Assert.False(ball.activeState);

        Ball? held = null;
        Vector3 sideways = default;
        float speed = 0f;
        // Takes the velocity just before the release. The sideways direction is horizontal, so
        // gravity during the two frames of the release does not disturb the component measured
        // along it.
        void ReleaseMeasured()
        {
            var v0 = ball.Rigidbody!.Velocity;
            sideways = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, v0));
            speed = v0.Length();
            court.ReleaseTwist(twist);
        }

        switch (press)
        {
            case TwistPress.InTheHandsHeldIntoFlight:
                court.PressTwist();
                // Holding the control slows time to a twentieth, so reaching the launch takes
                // about twenty times as many frames; hence the limit of 3000 instead of 120.
                Assert.Equal(0.05f, court.Host.Engine.Time.TimeScale);
                court.Host.RunUntil(() => ball.activeState, 3000);
                Assert.Same(ball, court.Arena.CameraController!.ballTransform);
                court.Host.Frames(5);
                Assert.Equal(50, court.Preview.Line!.PositionCount);
                ReleaseMeasured();
                break;
            case TwistPress.InTheHandsReleasedBeforeLaunch:
                court.PressTwist();
                // Both press and release happen while the ball is in the hands. There is no flight
                // to bend, so the shot stays untwisted.
                court.ReleaseTwist(twist);
                Assert.False(ball.activeState);
                court.Host.RunUntil(() => ball.activeState, 120);
                break;
            case TwistPress.AfterTheNextBallArrived:
                // Now two balls are in play, one in the air and one in the hands, and the twist
                // must pick the one in the air.
                court.Host.RunUntil(() => court.Sequence.CurrentBall != ball, 200);
                held = court.Sequence.CurrentBall!;
                Assert.True(ball.activeState);
                court.PressTwist();
                court.Host.Frames(5);
                ReleaseMeasured();
                break;
        }

        bool twisted = press is TwistPress.InTheHandsHeldIntoFlight or TwistPress.AfterTheNextBallArrived;
        Assert.Equal(1f, court.Host.Engine.Time.TimeScale);
        Assert.Equal(twisted, court.Sequence.IsTwistShot);
        // A use of the control is counted even when it came before launch and bent nothing.
        Assert.Equal(press == TwistPress.Never ? 0 : 1, AnalyticsManager.Instance!.TwistCount);
        if (twisted)
        {
            // The flight turned 3° to the right at its speed, and the ball was given the spin.
            var v1 = ball.Rigidbody!.Velocity;
            // A twist of 0.3 turns the flight by 3 degrees, so the sideways part of the velocity
            // is the speed times the sine of 3 degrees.
            Assert.Equal(speed * MathF.Sin(3f * MathF.PI / 180f), Vector3.Dot(v1, sideways), 2);
            // The spin is given as a torque that a physics step has to apply, so a few frames must
            // pass before it shows.
            court.Host.Frames(3);
            Assert.True(ball.Rigidbody.AngularVelocity.Length() > 1f);
            Assert.True(ball.trailTemp.Alive());
        }
        else
        {
            court.Host.Frames(3);
            Assert.Equal(Vector3.Zero, ball.Rigidbody!.AngularVelocity);
        }
        // The ball in the hands must come through untouched: still attached to the hand,
        // kinematic, without spin, waiting torque or trail.
        if (held is not null)
        {
            Assert.Same(court.Player.throwingHand, held.Transform.Parent);
            Assert.True(held.Rigidbody!.IsKinematic);
            Assert.Equal(Vector3.Zero, held.Rigidbody.AngularVelocity);
            Assert.Equal(Vector3.Zero, held.Rigidbody.PendingTorque);
            Assert.Null(held.trailTemp);
        }

        court.UntilLanded(ball);
        Assert.False(court.Twist.GameObject.ActiveSelf);
        // The offer was set to last ten seconds, so less elapsed time shows that the landing
        // closed it and not its own clock.
        Assert.True(court.Host.Engine.Time.TimeAsDouble - offered < court.Twist.timeActive);
        Assert.Equal(1f, court.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_ball_that_enters_the_goal_zone_again_in_the_same_flight_scores_once()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        var ball = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => ball.activeState, 120);
        var collider = ball.GetComponent<Arcshot.Engine.Physics.SphereCollider>()!;
        var goalZone = court.Basket.goalZone!;
        // The throw may already have scored by now. If not, the entry is made by hand, so that
        // exactly one hit is counted either way.
        if (court.Sequence.StatisticRound.Hits == 0) goalZone.OnTriggerEnter(collider);
        var first = court.Sequence.StatisticRound;
        Assert.Equal(1, first.Hits);
        Assert.Equal(ball.BallPoints, first.ScorePoints);

        goalZone.OnTriggerEnter(collider);
        court.UntilLanded(ball);
        Assert.Equal(first, court.Sequence.StatisticRound);
        Assert.Equal(first.ScorePoints.ToString(CultureInfo.CurrentCulture), court.Ui.SoloGroup!.scoreValue!.Text);
        // Asking the sequence directly also gives 0, so the guard against a second score sits in
        // Goal and not only in the zone.
        Assert.Equal(0, court.Sequence.Goal(ball));
    }

    [Fact]
    public void Closing_in_the_wait_sends_the_camera_home_clears_the_court_and_starts_no_meter_later()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        var thrown = court.Throw(0f, 0.1f);
        // The null check matters: between the throw and the next arrival there can be a moment
        // with no current ball, and the test needs one in the hands.
        court.Host.RunUntil(() => court.Sequence.CurrentBall != thrown && court.Sequence.CurrentBall is not null, 300);
        var held = court.Sequence.CurrentBall!;
        var stats = court.Sequence.StatisticRound;
        court.Round.CloseGame();
        // The screen is shown again and three seconds pass, so a meter start left over from the
        // wait would have both the time and the visible screen it needs.
        court.Ui.Visibility = true;
        court.Host.RunFor(3f);

        Assert.False(court.Accuracy.IsActive);
        Assert.False(court.Player.Aiming);
        Assert.False(court.Player.Alive() || court.Round.BallStand.Alive() || held.Alive() || thrown.Alive());
        Assert.Null(court.Arena.CameraController!.Transform.Parent);
        Assert.Equal(1, court.CountLines("SoloRoundManager >> CloseGame"));
        // The basket no longer reaches the closed round.
        var ball = EngineObject.Instantiate(Resources.Load(Script.Assets.Court.CourtContent.Ball)!, new Vector3(0, 20, 0), Quaternion.Identity);
        court.Host.Tick();
        // The count is taken before the zone is entered, so any line added afterwards would show
        // that the closed round still listens to the basket.
        int goalLines = court.CountLines("SoloRoundManager >> HandlerGoal");
        court.Basket.goalZone!.OnTriggerEnter(ball.GetComponent<Arcshot.Engine.Physics.SphereCollider>()!);
        Assert.Equal(stats, court.Sequence.StatisticRound);
        Assert.Equal(goalLines, court.CountLines("SoloRoundManager >> HandlerGoal"));
    }
}
