using System.Globalization;
using Arcshot.Engine;
using Script;

namespace Arcshot.Balance;

/// <summary>
/// One training round of a run, written down physics frame by physics frame: every ball in flight
/// (a dynamic body) with its position and velocity as the bits of their floats. Two processes given
/// the same seed and round must write the same text.
/// </summary>
public static class FlightTrace
{
    public static int Write(BalanceOptions options, int round, TextWriter output)
    {
        var content = ContentFacts.Read(options.ContentDir);
        int frame = 0;
        var outcome = BalanceRun.PlayTraining(options, content, round, court =>
        {
            frame++;
            foreach (var ball in court.Host.Engine.FindObjectsOfType<Ball>())
            {
                if (ball.Rigidbody is not { IsKinematic: false } body) continue;
                var p = body.Position;
                var v = body.Velocity;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{frame} {ball.GameObject.Name} p {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} v {Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}"));
            }
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end after {frame} frames: {outcome.Shots} shots, {outcome.Hits} hits, {outcome.Score} points"));
        if (outcome.Error is null) return 0;
        Console.Error.WriteLine("error: " + outcome.Error);
        return 1;
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
}
