using System.Numerics;
using Arcshot.Game.Tests.arena;
using Script.Assets.Court;
using Script.Utils;

namespace Arcshot.Bench;

/// <summary>
/// The goal rate of seeded throws per training position and rating, drawn uniformly from each
/// rating's meter values; beside it, whether the error-free throw scores, and any goal that came
/// without a drop through the hoop or any ball that never reached the floor. The throws are the game's
/// own: its player character takes each ball and throws it from its release point at the release
/// moment of its animation, turned to the basket as a round turns it.
/// </summary>
public static class GoalRates
{
    public static readonly string[] Ratings = { ScaleInterpreter.Cool, ScaleInterpreter.NotBad, ScaleInterpreter.Twist };

    public static void Print(int throws)
    {
        var spots = CourtLayout.TrainingPositions();
        var rows = new string[spots.Count];
        int falseGoals = 0, lost = 0;
        Vector3 release = default;
        Parallel.For(0, spots.Count, i =>
        {
            using var trials = new CourtTrials(seed: 1 + i);
            var (distance, bearing) = CourtLayout.TrainingSpots[i];
            var line = $"| {distance,4:0.0} | {bearing,4:0}° |";
            foreach (var rating in Ratings) line += $" {trials.GoalRate(spots[i].position, rating, throws, seed: 1000 * i + 17),6:P0} |";
            var exact = trials.Fly(trials.NewBall(), 0, 0);
            line += exact.Goals == 1 && exact.GoalsNotThroughHoop == 0 ? (exact.TouchedBeforeDroppingThrough ? " scores off the ring |" : " scores clean |") : $" misses ({exact.Goals}) |";
            rows[i] = line;
            if (i == 0) release = ReleaseFromFeet(trials);
            Interlocked.Add(ref falseGoals, trials.FalseGoals);
            Interlocked.Add(ref lost, trials.LostBalls);
        });
        Console.WriteLine($"Goal rates, {throws} throws per cell (ring radius {CourtLayout.RingRadius}, aim {CourtLayout.AimAboveRing:+0.00;-0.00} off the ring, board gap {CourtLayout.BoardGap})");
        Console.WriteLine($"Thrown by the game's player character, its release point {release.X:+0.00;-0.00} right, {release.Y:0.00} up and {release.Z:+0.00;-0.00} ahead of its feet");
        Console.WriteLine("| distance | bearing | cool | not_bad | twist | error-free throw |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var row in rows) Console.WriteLine(row);
        Console.WriteLine($"goals without a drop through the hoop: {falseGoals}; balls that never reached the floor: {lost}");
    }

    /// <summary>Where the character's release point stands in its own frame (right, up, ahead), in court units.</summary>
    static Vector3 ReleaseFromFeet(CourtTrials trials)
    {
        var body = trials.Shooter.Transform;
        var offset = trials.Spawn.Position - body.Position;
        return new Vector3(Vector3.Dot(offset, body.Right), Vector3.Dot(offset, body.Up), Vector3.Dot(offset, body.Forward));
    }

}
