using System.Numerics;
using Arcshot.Engine;
using Script;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// A duel held in the middle of play, both shooters busy, frame after frame with no object made: the
/// opponent's ball in flight and the player aiming (the needle swinging), or the player's ball in the
/// air too. A flight is kept going by putting its ball back to its launch every
/// <see cref="FlightFrames"/> frames, before it comes near the basket, and its flight clock restarts
/// with it; the opponent, having thrown, waits for ever, and the player never presses.
/// </summary>
public sealed class BusyDuel : IDisposable
{
    public const int FlightFrames = 30;

    readonly struct Launch(Ball ball, int frame)
    {
        public readonly Ball Ball = ball;
        public readonly int Frame = frame;
        public readonly Vector3 Position = ball.Transform.Position;
        public readonly Quaternion Rotation = ball.Transform.Rotation;
        public readonly Vector3 Velocity = ball.Rigidbody!.Velocity;
    }

    public readonly DuelCourt Court;
    readonly List<Launch> flights = new(2);
    int frame;

    public BusyDuel(bool playerInFlight)
    {
        // With the player's ball in the air too, the opponent throws second, while that ball is kept flying.
        var ai = new ScriptedAI(playerInFlight ? 4f : 0.3f, ScriptedAI.Hit);
        Court = new DuelCourt([new(0, 6)], () => ai);
        Court.Round.StartGame();
        if (playerInFlight)
        {
            var mine = Court.Throw(0f, 0.1f);
            Court.Host.RunUntil(() => mine.activeState, 200);
            flights.Add(new Launch(mine, frame));
        }
        var theirs = Court.Enemy.Ball!;
        while (!theirs.activeState) Frame();
        ai.Wait = 1e9f;
        flights.Add(new Launch(theirs, frame));
        while (!(Court.Player.Aiming && Court.Accuracy.IsActive)) Frame();
        for (int i = 0; i < 120; i++) Frame();
    }

    /// <summary>Balls of both shooters in the air now.</summary>
    public int BallsInFlight => Court.Round.PlayerLane.FlightCount + Court.Round.EnemyLane.FlightCount;

    public void Frame()
    {
        frame++;
        foreach (var f in flights)
        {
            if ((frame - f.Frame) % FlightFrames != 0) continue;
            f.Ball.Transform.Position = f.Position;
            f.Ball.Transform.Rotation = f.Rotation;
            f.Ball.Rigidbody!.Velocity = f.Velocity;
            f.Ball.Rigidbody.AngularVelocity = Vector3.Zero;
            Court.Round.LaneOf(f.Ball)!.WatchFlight(f.Ball);
        }
        Court.Host.Tick();
    }

    public void Dispose() => Court.Dispose();
}
