using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Platform;
using Arcshot.Game.Tests.arena;
using Script;
using Script.AI;
using Script.Config;
using Script.Round;
using Script.SObject;
using Script.Utils;

namespace Arcshot.Bench;

/// <summary>
/// The computer opponent's throws from every point of every tournament, flown through the real court:
/// the opponent stands where the duel puts it (3 units beside the point, on the far side from the
/// player), decides each throw as in a duel round (a fresh behaviour with a share drawn in [0.4, 0.7]
/// for every round, one decision per ball it takes: about half of the round's balls) and throws with
/// its meter values and its twist at the launch. The table gives the goal rate of planned hits, of
/// planned misses without a twist and with one (and the same twisted misses flown untwisted), and
/// the goal rate that results against the planned share.
/// </summary>
public static class OpponentRates
{
    /// <summary>The duel puts the opponent this far beside the point, on the −90° side.</summary>
    const float Beside = 3f;

    sealed class Row
    {
        public string Tournament = "", Position = "";
        public float Distance, TargetShare;
        public int Throws, Goals, Hits, HitGoals, Straight, StraightGoals, Twisted, TwistedGoals, TwistedUntwistedGoals, Lost;
    }

    public static void Print(int throws)
    {
        var check = ContentCheck.Run(ContentCheck.DefaultRoot());
        var jobs = new List<(TournamentConfig Tournament, int Point)>();
        foreach (var t in check.Tournaments)
            for (int i = 0; i < t.PointConfigs.Count; i++) jobs.Add((t, i));
        var rows = new Row[jobs.Count];
        Parallel.For(0, jobs.Count, j => rows[j] = Measure(jobs[j].Tournament, jobs[j].Point, throws, seed: 101 + j));

        Console.WriteLine($"Opponent throws through the real court, {throws} per tournament point (a fresh behaviour each round, share drawn in [0.4, 0.7])");
        Console.WriteLine("| tournament | point | opponent's distance | planned hits: goals | misses, no twist: goals | misses, twisted: goals | same, untwisted | goal rate | planned share | drawn share |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Tournament} | {r.Position} | {r.Distance,5:0.00} | {Rate(r.HitGoals, r.Hits)} | {Rate(r.StraightGoals, r.Straight)} | {Rate(r.TwistedGoals, r.Twisted)} | {Rate(r.TwistedUntwistedGoals, r.Twisted)} | {Rate(r.Goals, r.Throws)} | {Rate(r.Hits, r.Throws)} | {r.TargetShare,5:P1} |");
        var all = new Row
        {
            Throws = rows.Sum(r => r.Throws), Goals = rows.Sum(r => r.Goals), Hits = rows.Sum(r => r.Hits), HitGoals = rows.Sum(r => r.HitGoals),
            Straight = rows.Sum(r => r.Straight), StraightGoals = rows.Sum(r => r.StraightGoals), Twisted = rows.Sum(r => r.Twisted),
            TwistedGoals = rows.Sum(r => r.TwistedGoals), TwistedUntwistedGoals = rows.Sum(r => r.TwistedUntwistedGoals), Lost = rows.Sum(r => r.Lost),
        };
        Console.WriteLine($"| all | {all.Throws} throws | | {Rate(all.HitGoals, all.Hits)} | {Rate(all.StraightGoals, all.Straight)} | {Rate(all.TwistedGoals, all.Twisted)} | {Rate(all.TwistedUntwistedGoals, all.Twisted)} | {Rate(all.Goals, all.Throws)} | {Rate(all.Hits, all.Throws)} | {rows.Average(r => r.TargetShare),5:P1} |");
        Console.WriteLine($"balls that never reached the floor: {all.Lost}; planned hits that scored: {Rate(all.HitGoals, all.Hits)} (want at least 95 %)");
    }

    static string Rate(int part, int whole) => whole == 0 ? "—" : $"{part / (float)whole,6:P1} of {whole}";

    static Row Measure(TournamentConfig tournament, int index, int throws, int seed)
    {
        var point = tournament.PointConfigs[index];
        using var trials = new CourtTrials(seed);
        var random = new SeededRandom(seed);
        var spot = point.position!.position;
        var target = trials.Target.Position;
        var stand = TransformUtils.CalculatePointRelativeToTarget(spot, target, -Beside, 90f);
        trials.StandAt(stand);
        var twister = new SoloGameRound(new GameObject("twist").AddComponent<Player>());
        var solver = new Ballistics(trials.Spawn, 45f);
        var row = new Row
        {
            Tournament = tournament.Name,
            Position = PositionName(point),
            Distance = new Vector2(stand.X - target.X, stand.Z - target.Z).Length(),
        };
        // The opponent takes about half the balls of a round.
        int perRound = Math.Max(1, (tournament.PointConfigs.Sum(p => p.balls.Count) + 1) / 2);
        int goals = 0;
        bool dead = false;
        trials.Basket.OnGoal += _ => goals++;
        trials.Basket.OnEnterDeadZone += _ => dead = true;

        bool Fly(float accuracy, float power, Vector2? twist)
        {
            goals = 0;
            dead = false;
            var ball = trials.NewBall();
            var pair = new ClothSphereColliderPair(ball.GetComponent<SphereCollider>());
            trials.Arena.AddClothSphereColliderPair(pair);
            solver.Shot(ball, trials.Target, accuracy * SoloGameRound.AccuracyToDegrees, power * SoloGameRound.PowerToSpeedError);
            if (twist is { } v) twister.TwistForceAction(ball, v);
            int steps = 0;
            while (!dead && steps++ < CourtTrials.MaxSteps) trials.World.Step(CourtTrials.Step);
            if (!dead) row.Lost++;
            trials.Arena.RemoveClothSphereColliderPair(pair);
            ball.SelfDestroy();
            trials.Host.Tick();
            return goals > 0;
        }

        float shares = 0f;
        int rounds = 0;
        AIFixedPercentage? ai = null;
        for (int i = 0; i < throws; i++)
        {
            if (i % perRound == 0)
            {
                ai = new AIFixedPercentage(random.Range(0.4f, 0.7f), random);
                shares += ai.Percentage;
                rounds++;
            }
            int planned = ai!.GoalCount;
            ai.GenerateBehavior();
            bool hit = ai.GoalCount > planned;
            float a = ai.GetAccuracyValue(), p = ai.GetPowerValue();
            bool scored = Fly(a, p, ai.IsUseTwist() ? ai.GetTwistVector() : null);
            row.Throws++;
            if (scored) row.Goals++;
            if (hit)
            {
                row.Hits++;
                if (scored) row.HitGoals++;
            }
            else if (ai.IsUseTwist())
            {
                row.Twisted++;
                if (scored) row.TwistedGoals++;
                if (Fly(a, p, null)) row.TwistedUntwistedGoals++;
            }
            else
            {
                row.Straight++;
                if (scored) row.StraightGoals++;
            }
        }
        row.TargetShare = shares / rounds;
        return row;
    }

    static string PositionName(PointConfig point)
    {
        var spots = Script.Assets.Court.CourtLayout.TrainingPositions();
        for (int i = 0; i < spots.Count; i++)
            if (Vector3.Distance(spots[i].position, point.position!.position) < 1e-3f)
            {
                var (d, b) = Script.Assets.Court.CourtLayout.TrainingSpots[i];
                return $"{d:0.0} at {b:+0;-0}°";
            }
        return point.position!.position.ToString();
    }
}
