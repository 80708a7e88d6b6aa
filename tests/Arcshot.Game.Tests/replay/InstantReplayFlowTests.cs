using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Physics;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.flows;
using Model;
using Script;
using Script.Replay;
using Script.Round;
using Script.UI;
using LensCamera = Arcshot.Engine.Rendering.Camera;

namespace Arcshot.Game.Tests.replay;

/// <summary>
/// The instant replay in a training round played from the home screen: what it shows against what
/// the ball really did, what it leaves of the round, and when it is refused.
/// </summary>
public class InstantReplayFlowTests
{
    /// <summary>Writes down a ball's pose after every physics step, apart from the game's own recorder.</summary>
    sealed class StepProbe : IEngineSystem
    {
        public Ball? Ball;
        public readonly List<(double Time, Vector3 Position, Quaternion Rotation)> Steps = new();
        readonly Arcshot.Engine.Engine engine;
        public StepProbe(Arcshot.Engine.Engine engine) => this.engine = engine;

        bool launched;

        // From the first step after the launch on, the landing step included (the ball is no longer active then).
        public void OnFixedStep(float deltaTime)
        {
            if (Ball is not { } b || !b.Alive()) return;
            if (launched) Steps.Add((engine.Time.FixedTimeAsDouble, b.Transform.Position, b.Transform.Rotation));
            else if (b.activeState)
            {
                launched = true;
                Steps.Add((engine.Time.FixedTimeAsDouble, b.Transform.Position, b.Transform.Rotation));
            }
        }
    }

    static GameFlow AtHome()
    {
        var flow = new GameFlow();
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        flow.Manager!.points = flow.Manager.points.Take(1).ToList();
        return flow;
    }

    static Vector2 Centre(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        return (min + max) / 2;
    }

    static void DismissHints(GameFlow flow)
    {
        while (flow.Open().LastOrDefault() is OnboardingPopup hint) flow.Click(hint.closeButton!);
        flow.Host.Frames(2);
    }

    /// <summary>A throw rated "twist", the twist held into the flight and let go dragged right, the goal scored, the ball landed.</summary>
    static (Ball Ball, StepProbe Probe) TwistedGoal(GameFlow flow)
    {
        var round = flow.Round!;
        var input = flow.Host.Input;
        var probe = new StepProbe(flow.Host.Engine);
        flow.Host.Engine.AddSystem(probe);
        flow.Throw(0.8f, 0.1f);
        var ball = round.GameRound.ThrownBall!;
        probe.Ball = ball;
        var twist = flow.Ui.RoundUi!.TwistButton!;
        input.PointerPosition = Centre(twist);
        input.PressPointer();
        flow.Host.Tick();
        Assert.True(twist.IsHeld);
        flow.Host.RunUntil(() => ball.activeState, 3000);
        flow.Host.Frames(4);
        var (w, _) = flow.Host.Platform.ScreenSize;
        input.PointerPosition = Centre(twist) + new Vector2(0.4f * (w / 2), 0f);
        flow.Host.Tick();
        input.ReleasePointer();
        flow.Host.Tick();
        Assert.True(round.GameRound.IsTwistShot);
        flow.Host.Frames(3);
        if (round.GameRound.StatisticRound.Hits == 0)
            flow.Arena().BasketballNetController!.goalZone!.OnTriggerEnter(ball.GetComponent<SphereCollider>()!);
        Assert.Equal(1, round.GameRound.StatisticRound.Hits);
        flow.Host.RunUntil(() => !ball.activeState, 3000);
        DismissHints(flow);
        return (ball, probe);
    }

    [Fact]
    public void A_replay_after_a_twisted_goal_plays_the_very_path_then_gives_the_round_back_exactly_as_it_was()
    {
        using var flow = AtHome();
        flow.StartTraining();
        var round = flow.Round!;
        var (ball, probe) = TwistedGoal(flow);
        var replay = round.Replay;
        var flight = replay.Recorder.Last;

        // The recording is the flight step by step: the launch pose, then every step's pose, the same bits.
        Assert.True(flight.IsGoal && flight.IsTwisted);
        Assert.True(flight.TwistIndex < flight.GoalIndex);
        var launch = flight.Positions[0];
        Assert.InRange(flight.Count - 1, 50, probe.Steps.Count);
        for (int k = 1; k < flight.Count; k++)
        {
            Assert.Equal(probe.Steps[k - 1].Position, flight.Positions[k]);
            Assert.Equal(probe.Steps[k - 1].Rotation, flight.Rotations[k]);
        }

        // R plays it, in the frame it is pressed: from then on the live game is held.
        UntilMetersRun(flow);
        var control = flow.Ui.RoundUi!.Replay!;
        Assert.True(control.button!.GameObject.ActiveSelf);
        var liveCamera = LensCamera.Main!;
        flow.Host.Input.PressKey(ReplayControl.ReplayKey);
        flow.Host.Tick();
        var director = replay.Director;
        Assert.True(director.IsPlaying);

        // What the round is as the replay begins.
        var cameraPose = (liveCamera.Transform.Position, liveCamera.Transform.Rotation, liveCamera.Transform.Parent);
        var stats = round.GameRound.StatisticRound;
        int points = PlayerData.CurrentPoints, best = PlayerData.BestScore;
        var events = flow.Events.ToList();
        double gameTime = flow.Host.Engine.Time.TimeAsDouble, fixedTime = flow.Host.Engine.Time.FixedTimeAsDouble;
        var needle = ((ScaleRadiusAccuracy)flow.Ui.RoundUi.ScaleView!.Accuracy!).arrow!;
        var needleAngle = needle.Rotation;
        var resting = ball.Transform.Position;
        int standBalls = round.BallStand.balls.Count;

        // The live game held, the replay's own camera drawing, the overlay on top; the key let go ends nothing.
        flow.Host.Input.ReleaseKey(ReplayControl.ReplayKey);
        flow.Host.Tick();
        Assert.True(director.IsPlaying);
        Assert.True(flow.Host.Engine.Time.IsHeld);
        Assert.Same(director.ReplayCamera, LensCamera.Main);
        Assert.True(replay.Screen.content!.ActiveSelf);

        // Step by step, the replayed ball is where the live one was, and the path is drawn up to it.
        director.Seek(0f);
        Assert.Equal(launch, director.BallTransform!.Position);
        for (int k = 1; k < flight.Count; k++)
        {
            director.Seek(flight.Times[k]);
            Assert.Equal(probe.Steps[k - 1].Position, director.BallTransform!.Position);
            Assert.Equal(k, director.SampleIndex);
            Assert.Equal(probe.Steps[k - 1].Position, director.Path!.GetPosition(director.Path.PositionCount - 1));
            Assert.Equal(k >= flight.TwistIndex, director.TwistMarked);
        }

        // Played through from the start in slow motion, it ends by itself and the live picture comes back.
        director.Seek(0f);
        int frames = flow.Host.RunUntil(() => !director.IsPlaying, 6000);
        float expected = (flight.Duration / ReplayDirector.SlowMotion + ReplayDirector.EndPause) * 60f;
        Assert.InRange(frames, expected * 0.9f, expected * 1.1f + 2);
        Assert.False(flow.Host.Engine.Time.IsHeld);
        Assert.Same(liveCamera, LensCamera.Main);
        Assert.Equal(cameraPose, (liveCamera.Transform.Position, liveCamera.Transform.Rotation, liveCamera.Transform.Parent));
        Assert.False(replay.Screen.content.ActiveSelf);

        // Nothing of the round moved, ran or counted meanwhile.
        Assert.Equal(gameTime, flow.Host.Engine.Time.TimeAsDouble);
        Assert.Equal(fixedTime, flow.Host.Engine.Time.FixedTimeAsDouble);
        Assert.Equal(stats, round.GameRound.StatisticRound);
        Assert.Equal((points, best), (PlayerData.CurrentPoints, PlayerData.BestScore));
        Assert.Equal(events, flow.Events);
        // The meter stood still (its needle is set again from the same reading every frame).
        Assert.True(Quaternion.Dot(needleAngle, needle.Rotation) > 0.999999f, "the accuracy meter ran during the replay");
        Assert.Equal(resting, ball.Transform.Position);
        Assert.Equal(standBalls, round.BallStand.balls.Count);

        // And the round plays on from there.
        flow.Host.Frames(10);
        Assert.NotEqual(needleAngle, needle.Rotation);
        flow.Throw(0f, 0.1f);
        Assert.Equal(stats.Shots + 1, round.GameRound.StatisticRound.Shots);
        Assert.Empty(flow.Exceptions);
    }

    static void UntilMetersRun(GameFlow flow)
    {
        flow.UntilAiming();
        flow.Host.Frames(5);
    }

    public enum Refusal { Paused, PopupOpening, PopupOpen, BallInFlight, MainButtonHeld }

    [Theory]
    [InlineData(Refusal.Paused)]
    [InlineData(Refusal.PopupOpening)]
    [InlineData(Refusal.PopupOpen)]
    [InlineData(Refusal.BallInFlight)]
    [InlineData(Refusal.MainButtonHeld)]
    public void A_replay_asked_for_while_something_else_has_the_player_is_refused_and_the_control_stays_hidden(Refusal when)
    {
        using var flow = AtHome();
        flow.StartTraining();
        var round = flow.Round!;
        flow.Throw(0f, 0.1f);
        var first = round.GameRound.ThrownBall!;
        flow.Host.RunUntil(() => first.activeState, 600);
        flow.Host.RunUntil(() => !first.activeState, 3000);
        DismissHints(flow);
        UntilMetersRun(flow);
        var control = flow.Ui.RoundUi!.Replay!;
        Assert.True(control.Offer!.IsAvailable);

        switch (when)
        {
            case Refusal.Paused:
                flow.Host.TapKey(Key.Escape);
                flow.Top<SoloPausePopup>();
                break;
            case Refusal.PopupOpening:
                // Asked in the very frame the popup is asked for, before its template has loaded.
                flow.Ui.ShowSettingPopup(false);
                Assert.Empty(flow.Open().OfType<PopupSettingPanel>());
                break;
            case Refusal.PopupOpen:
                flow.Ui.ShowSettingPopup(false);
                flow.Top<PopupSettingPanel>();
                break;
            case Refusal.BallInFlight:
                flow.Throw(0f, 0.1f);
                var second = round.GameRound.ThrownBall!;
                flow.Host.RunUntil(() => second.activeState, 600);
                break;
            case Refusal.MainButtonHeld:
                flow.Host.Input.PressKey(Key.Space);
                flow.Host.Tick();
                break;
        }
        Assert.False(control.Offer.IsAvailable);
        Assert.False(control.Request());
        flow.Host.Input.PressKey(ReplayControl.ReplayKey);
        flow.Host.Tick();
        flow.Host.Input.ReleaseKey(ReplayControl.ReplayKey);
        flow.Host.Tick();
        Assert.False(round.Replay.IsPlaying);
        Assert.False(flow.Host.Engine.Time.IsHeld);
        Assert.False(control.button!.GameObject.ActiveInHierarchy);
        Assert.Empty(flow.Exceptions);
    }

    public enum Interruption { Escape, PauseAskedFor }

    [Theory]
    [InlineData(Interruption.Escape)]
    [InlineData(Interruption.PauseAskedFor)]
    public void Esc_during_a_replay_ends_it_without_pausing_and_a_pause_that_comes_anyway_ends_it_first(Interruption how)
    {
        using var flow = AtHome();
        flow.StartTraining();
        var round = flow.Round!;
        flow.Throw(0f, 0.1f);
        var first = round.GameRound.ThrownBall!;
        flow.Host.RunUntil(() => first.activeState, 600);
        flow.Host.RunUntil(() => !first.activeState, 3000);
        DismissHints(flow);
        Assert.True(flow.Ui.RoundUi!.Replay!.Request());
        flow.Host.Frames(5);
        Assert.True(round.Replay.IsPlaying);

        if (how == Interruption.Escape)
        {
            flow.Host.TapKey(Key.Escape);
            Assert.False(round.Replay.IsPlaying);
            flow.Host.Frames(30);
            Assert.Empty(flow.Open());
            Assert.False(round.IsPaused);
        }
        else
        {
            // The pause asked for all the same (the button lies under the replay): the replay gives way, then the menu opens.
            flow.Ui.ClickPause();
            Assert.False(round.Replay.IsPlaying);
            Assert.False(flow.Host.Engine.Time.IsHeld);
            flow.Top<SoloPausePopup>();
            Assert.True(round.IsPaused);
        }
        Assert.False(flow.Host.Engine.Time.IsHeld);
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void Recording_a_flight_and_playing_it_again_allocate_nothing_per_frame()
    {
        using var flow = AtHome();
        flow.StartTraining();
        var round = flow.Round!;
        flow.Throw(0f, 0.1f);
        var ball = round.GameRound.ThrownBall!;
        flow.Host.RunUntil(() => ball.activeState, 600);
        flow.Host.Frames(5);
        Assert.Same(ball, round.Replay.Recorder.Recording);
        long recording = AllocationWindows.Least(3, () => flow.Host.Frames(10));
        Assert.True(ball.activeState, "the flight ended within the measured frames");
        flow.Host.RunUntil(() => !ball.activeState, 3000);
        DismissHints(flow);

        Assert.True(round.Replay.LastFlight.Play());
        flow.Host.Frames(5);
        long replaying = AllocationWindows.Least(3, () => flow.Host.Frames(20));
        Assert.True(round.Replay.IsPlaying);
        Assert.Equal((0L, 0L), (recording, replaying));
    }
}
