using System.Numerics;
using Arcshot.Engine;
using Arcshot.Game.Tests.rounds;
using BenchmarkDotNet.Attributes;
using Script;

namespace Arcshot.Bench;

/// <summary>
/// One headless frame of a training round in play on the real court: the round's logic, the court's
/// physics and net, the shooter's animation and the round screen. Three moments of a round:
/// aiming (the needle swinging, the balls thrown earlier lying on the floor), a point's last ball in
/// flight with the camera following it, and the twist held over a ball in flight (time slowed, a
/// prediction every frame). A flight is kept going by putting the ball back to its launch every
/// <see cref="FlightFrames"/> frames, before it comes near the basket (its flight clock restarting), so
/// that every frame is a frame in flight and none makes an object. The budgets: under 1 ms and 0 B a frame, under 2 ms with the twist held.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RoundBenchmarks
{
    public enum Moment { Aiming, Flight, TwistHeld }

    const int FlightFrames = 30;

    [Params(Moment.Aiming, Moment.Flight, Moment.TwistHeld)]
    public Moment At;

    TrainingCourt court = null!;
    Ball? flying;
    Vector3 launchPosition, launchVelocity;
    Quaternion launchRotation;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        court = new TrainingCourt();
        court.Round.StartGame();
        // The offer stays open however long the twist is held here.
        court.Twist.timeActive = 1e9f;
        switch (At)
        {
            case Moment.Aiming:
                for (int i = 0; i < 3; i++) court.Throw(0f, 0.1f);
                court.UntilAiming();
                break;
            case Moment.Flight:
                Ball last = null!;
                for (int i = 0; i < 6; i++) last = court.Throw(0f, 0.1f);
                Launch(last);
                break;
            case Moment.TwistHeld:
                for (int i = 0; i < 2; i++) court.Throw(0f, 0.1f);
                var ball = court.Throw(0.8f, 0.1f);
                Launch(ball);
                court.PressTwist();
                break;
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    void Launch(Ball ball)
    {
        court.Host.RunUntil(() => ball.activeState, 200);
        flying = ball;
        launchPosition = ball.Transform.Position;
        launchRotation = ball.Transform.Rotation;
        launchVelocity = ball.Rigidbody!.Velocity;
    }

    [Benchmark]
    public void Frame()
    {
        if (flying is not null && ++frame % FlightFrames == 0)
        {
            flying.Transform.Position = launchPosition;
            flying.Transform.Rotation = launchRotation;
            flying.Rigidbody!.Velocity = launchVelocity;
            flying.Rigidbody.AngularVelocity = Vector3.Zero;
            // Back at its launch, the flight starts again: its clock too, or it would be ended as stuck.
            court.Round.Lane.WatchFlight(flying);
        }
        court.Host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => court.Dispose();
}
