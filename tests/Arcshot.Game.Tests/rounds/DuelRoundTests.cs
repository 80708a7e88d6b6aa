/*
 * Plays whole duel rounds headlessly: a DuelCourt is built from points (spot, ball count, optional
 * coefficient) and a factory for the scripted opponent, the round is started, and play then goes
 * through PlayRound or through single throws and waits. StartGame comes before any throw, and the
 * waits run the host until a state is reached, since flights and hand-outs take game time. Results
 * are read per side, Sequence for the player and EnemySequence for the opponent, and compared with
 * what the court recorded in Launches, Opponents and its log lines. GoalWatch counts goals
 * separately from the round's own statistics.
 */
using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script;
using Script.Assets.Characters;
using Script.Round;

namespace Arcshot.Game.Tests.rounds;

/// <summary>Duel rounds played through the harness on the real court: the scripted player against a scripted opponent.</summary>
public class DuelRoundTests
{
    /// <summary>Goals as the basket reports them, by the ball's owner: the first entry of each ball per flight, with its points.</summary>
    sealed class GoalWatch
    {
        public readonly List<(Ball Ball, Player Owner, int Points)> Goals = new();

        /// <summary>
        /// Listens from construction on, so it has to be made before the first throw or early goals
        /// are missing from the tally.
        /// </summary>
        public GoalWatch(DuelCourt court) => court.Basket.OnGoal += ball =>
        {
            // A ball that is not in its active state is ignored, and so is one already listed, so
            // a ball reported twice still gives one entry. The points are copied at the moment of
            // the goal, which keeps the entry independent of later changes to the ball.
            if (ball.activeState && Goals.All(g => g.Ball != ball)) Goals.Add((ball, (Player)ball.Player!, ball.BallPoints));
        };

        public int Hits(Player owner) => Goals.Count(g => g.Owner == owner);
        public int Points(Player owner) => Goals.Where(g => g.Owner == owner).Sum(g => g.Points);
    }

    /// <summary>
    /// Ignores the number it is given, so each of the player's throws in PlayRound uses the same
    /// pair, 0 and 0.1.
    /// </summary>
    static (float, float) Clean(int _) => (0f, 0.1f);

    [Fact]
    public void A_duel_round_reports_both_statistics_with_every_goal_scored_for_its_owner()
    {
        // The expected text "x 1.5" needs a decimal point; under a culture with a decimal comma
        // the same number could read "x 1,5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // Two balls at coefficient 1.5, then five at the default of 1: seven balls in all, and two
        // different prices to tell the points apart.
        using var court = new DuelCourt([new(0, 2, 1.5f), new(1, 5)],
            () => new ScriptedAI(0.6f, ScriptedAI.Hit, ScriptedAI.Miss));
        // Subscribed before StartGame so that the tally covers the whole round.
        var goals = new GoalWatch(court);
        court.Round.StartGame();

        // The duel's screen, the camera's duel pose, both shooters either side of the point, and their names.
        Assert.True(court.Ui.Visibility && court.Ui.TournamentGroup!.Visibility);
        Assert.False(court.Ui.SoloGroup!.Visibility);
        Assert.Equal("x 1.5", court.Ui.TournamentGroup.CoefficientPointView!.coefficientPointValue!.Text);
        Assert.Same(court.Player.Transform, court.Arena.CameraController!.Transform.Parent);
        var spot = court.Round.Points[0].position!.position;
        // Six apart, with the player three from the point. The third argument is decimal places,
        // so small rounding in the placement is tolerated.
        Assert.Equal(6f, Vector3.Distance(court.Player.Transform.Position, court.Enemy.Transform.Position), 3);
        Assert.Equal(3f, Vector3.Distance(court.Player.Transform.Position, spot), 3);
        // The search includes inactive objects, and the labels are kept in an array because the
        // same ones are checked again after the round, when they are hidden.
        var labels = new[] { court.Player, court.Enemy }.Select(p => p.GetComponentInChildren<NameLabel>(true)!).ToArray();
        Assert.All(labels, l => Assert.True(l.GameObject.ActiveInHierarchy));
        Assert.Equal(["player", "enemy"], labels.Select(l => l.Text));
        // Over their heads, each turned to read from the camera (a text reads along its −Z).
        court.Host.Frames(30);
        var eye = Arcshot.Engine.Rendering.Camera.Main!.Transform.Position;
        foreach (var (label, shooter) in labels.Zip(new[] { court.Player, court.Enemy }))
        {
            Assert.True(label.Transform.Position.Y > shooter.Transform.Position.Y + 3.5f);
            // Forward has to run from the eye towards the label, that is away from the camera. A
            // dot product above 0.999 allows about 2.5° of deviation.
            Assert.True(Vector3.Dot(label.Transform.Forward, Vector3.Normalize(label.Transform.Position - eye)) > 0.999f);
        }
        // The opponent wears one of the opponents' kits, never the player's.
        var kit = court.Enemy.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterial;
        Assert.Contains(kit, CharacterContent.EnemySkins);
        Assert.NotSame(court.Player.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterial, kit);

        // The result holds the player's statistics at index 0 and the opponent's at index 1.
        var result = court.PlayRound(Clean);

        Assert.Equal(2, result.Length);
        Assert.Equal(court.Sequence.StatisticRound, result[0]);
        Assert.Equal(court.EnemySequence.StatisticRound, result[1]);
        Assert.Equal(7, result[0].Shots + result[1].Shots);
        // Shots are checked against two separate records: the court's launches for the player, and
        // the number of decisions the scripted opponent was asked for, one for each throw.
        Assert.Equal(court.Launches.Count(l => l.Shooter == court.Player), result[0].Shots);
        Assert.Equal(court.Opponents.Single().Decisions, result[1].Shots);
        Assert.Equal(goals.Hits(court.Player), result[0].Hits);
        Assert.Equal(goals.Points(court.Player), result[0].ScorePoints);
        Assert.Equal(goals.Hits(court.Enemy), result[1].Hits);
        Assert.Equal(goals.Points(court.Enemy), result[1].ScorePoints);
        // Clean throws and planned hits score: both sides have goals to route.
        Assert.True(result[0].Hits >= 2 && result[1].Hits >= 1, $"player {result[0].Hits}, opponent {result[1].Hits}");
        // Balls of the first point are worth 10 × 1.5 = 15; of the second 10.
        Assert.All(goals.Goals, g => Assert.Equal(court.Launches.Single(l => l.Ball == g.Ball).Point == 1 ? 15 : 10, g.Points));

        // Formatted with the current culture, so the comparison holds for the culture set at the
        // top of the test.
        Assert.Equal(result[0].ScorePoints.ToString(CultureInfo.CurrentCulture), court.Scores.playerScoreValue!.Text);
        Assert.Equal(result[1].ScorePoints.ToString(CultureInfo.CurrentCulture), court.Scores.enemyScoreValue!.Text);
        // The display has moved on from the first point's 1.5 to the second point's coefficient
        // and keeps it after the round.
        Assert.Equal("x 1", court.Ui.TournamentGroup.CoefficientPointView.coefficientPointValue.Text);
        var texts = court.Basket.ScoreTextController!;
        // Text 0 belongs to the player and text 1 to the opponent. Each still shows its owner's
        // latest goal, so the last entry per owner is the one to compare.
        Assert.Equal("+" + goals.Goals.Last(g => g.Owner == court.Player).Points, texts.GetText(0));
        Assert.Equal("+" + goals.Goals.Last(g => g.Owner == court.Enemy).Points, texts.GetText(1));

        // The round's end: screen and stand hidden, names gone, nothing more to throw.
        Assert.False(court.Ui.Visibility);
        Assert.False(court.Round.BallStand.Visibility);
        Assert.All(labels, l => Assert.False(l.GameObject.ActiveInHierarchy));
        Assert.True(court.Round.IsRoundEnd());
        Assert.Equal(2, court.CountLines("ChangePoint"));
        Assert.Equal(1, court.CountLines("End Game player"));
        Assert.Equal(1, court.CountLines("End Game enemy"));
        Assert.Equal([court.Player, court.Enemy], court.Round.GetPlayers());
    }

    /// <summary>
    /// Each shooter is handed a ball at the start, and the rest go to whoever throws and comes back
    /// for more. With 2 balls the split is 1 and 1 whatever the wait. With 5, three are left on the
    /// stand: an opponent waiting 0.3 ends with 3 shots to the player's 2, and one waiting 6 ends
    /// with 2 to the player's 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0.3f, 1, 1)]
    [InlineData(2, 6f, 1, 1)]
    [InlineData(5, 0.3f, 2, 3)]
    [InlineData(5, 6f, 3, 2)]
    public void The_quicker_shooter_takes_more_of_a_points_balls(int balls, float opponentWait, int playerShots, int enemyShots)
    {
        // The opponent only misses, since just the number of shots matters here.
        using var court = new DuelCourt([new(2, balls)], () => new ScriptedAI(opponentWait, ScriptedAI.Miss));
        court.Round.StartGame();
        var result = court.PlayRound(Clean);
        Assert.Equal(playerShots, result[0].Shots);
        Assert.Equal(enemyShots, result[1].Shots);
        // Each shooter's last throw of the point found the stand empty.
        Assert.Single(court.Launches, l => l.Shooter == court.Player && l.Ball.IsLastBall);
        Assert.Single(court.Launches, l => l.Shooter == court.Enemy && l.Ball.IsLastBall);
    }

    [Fact]
    public void The_point_changes_only_when_both_last_balls_have_landed()
    {
        // Two balls per point leave one for each shooter, so the first throw of either is also
        // that shooter's last. The wait of 6 keeps the opponent's throw well behind the player's
        // landing.
        using var court = new DuelCourt([new(0, 2), new(1, 2)], () => new ScriptedAI(6f, ScriptedAI.Hit));
        court.Round.StartGame();
        // The player's only ball of the point lands long before the slow opponent throws.
        var mine = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => court.Sequence.BallsForDead.Contains(mine), 1200);
        // The player's lane is finished but the opponent's is not, so the point has to stay at 1
        // and the player has to stand without a ball.
        Assert.True(court.Round.PlayerLane.CompletedLastShot);
        Assert.False(court.Round.EnemyLane.CompletedLastShot);
        Assert.Equal(1, court.Round.CurrentPoint);
        Assert.False(court.Player.Ball.Alive());
        // Taken now because the opponent's Ball refers to a new ball once the point has changed.
        var theirs = court.Enemy.Ball!;
        court.Host.RunUntil(() => court.EnemySequence.BallsForDead.Contains(theirs), 1200);
        Assert.Equal(2, court.Round.CurrentPoint);
        // New balls in both hands show that the second point was dealt as well as counted.
        Assert.True(court.Player.Ball.Alive() && court.Enemy.Ball.Alive());
    }

    [Fact]
    public void A_goal_scores_once_per_flight_for_the_balls_owner_on_its_own_text()
    {
        // The opponent is scripted to miss, so the goals counted come from the direct trigger
        // calls below and not from the flight.
        using var court = new DuelCourt([new(0, 4, 1.5f)], () => new ScriptedAI(0.2f, ScriptedAI.Miss));
        court.Round.StartGame();
        var theirs = court.Enemy.Ball!;
        // The ball has to be in its active state before the goal zone is triggered by hand, as it
        // would be in a real flight.
        court.Host.RunUntil(() => theirs.activeState, 600);
        var collider = theirs.GetComponent<Arcshot.Engine.Physics.SphereCollider>()!;
        // Two entries of one ball during one flight: the first scores 10 × 1.5 = 15, the second
        // must add neither a hit nor points.
        court.Basket.goalZone!.OnTriggerEnter(collider);
        court.Basket.goalZone.OnTriggerEnter(collider);

        Assert.Equal(1, court.EnemySequence.StatisticRound.Hits);
        Assert.Equal(15, court.EnemySequence.StatisticRound.ScorePoints);
        Assert.Equal(0, court.Sequence.StatisticRound.Hits);
        Assert.Equal("15", court.Scores.enemyScoreValue!.Text);
        Assert.Equal("0", court.Scores.playerScoreValue!.Text);
        Assert.Equal("+15", court.Basket.ScoreTextController!.GetText(1));
        // Only the scorer's text is made visible; the player's text stays fully transparent.
        Assert.Equal(1f, court.Basket.ScoreTextController.textsMeshPro[1].Alpha);
        Assert.Equal(0f, court.Basket.ScoreTextController.textsMeshPro[0].Alpha);
    }

    [Fact]
    public void The_players_twist_bends_the_players_thrown_ball_and_its_offer_ends_when_that_ball_lands()
    {
        using var court = new DuelCourt([new(0, 4)], () => new ScriptedAI(0.2f, ScriptedAI.Miss));
        court.Round.StartGame();
        // The twist offer must be on screen straight after the throw, before the ball is in its
        // active state.
        var mine = court.Throw(0.8f, 0.1f);
        Assert.True(court.Twist.GameObject.ActiveSelf);
        court.Host.RunUntil(() => mine.activeState, 200);
        // Vector3 is a value type, so this stays the velocity before the twist while the body's
        // own velocity changes.
        var before = mine.Rigidbody!.Velocity;
        court.PressTwist();
        Assert.True(court.Round.IsTwistDown);
        Assert.Same(mine, court.Arena.CameraController!.ballTransform);
        court.ReleaseTwist(new Vector2(0.5f, 0f));
        Assert.True(court.Sequence.IsTwistShot);
        Assert.False(court.EnemySequence.IsTwistShot);
        var after = mine.Rigidbody.Velocity;
        // Measures the turn as seen from above: both velocities are reduced to X and Z, brought to
        // length 1, and the arccosine of their dot product is turned into degrees. A dot product
        // of 0.9962, for example, gives about 5°. Speed and climb play no part.
        float turned = MathF.Acos(Vector2.Dot(Vector2.Normalize(new(before.X, before.Z)), Vector2.Normalize(new(after.X, after.Z)))) * 180f / MathF.PI;
        // 5° about the ball's own up axis, which leans with the rising flight: a little more across the floor.
        Assert.InRange(turned, 4f, 12f);

        // A fresh offer for the same throw ends with that ball's landing, not with the opponent's.
        court.Twist.Enabled = true;
        // The opponent goes on throwing during this wait, so its landings have a chance to end the
        // offer wrongly.
        court.Host.RunUntil(() => court.Sequence.BallsForDead.Contains(mine), 1200);
        Assert.False(court.Twist.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_opponent_twists_only_its_own_balls_when_its_behaviour_says_so()
    {
        // The vector is the twist. A scripted decision carrying one makes the opponent bend its
        // own ball without any input from the player.
        var twist = new ScriptedAI.Decision(0.5f, 0.3f, new Vector2(-0.3f, 0f));
        using var court = new DuelCourt([new(0, 3)], () => new ScriptedAI(0.2f, twist));
        court.Round.StartGame();
        var theirs = court.Enemy.Ball!;
        court.Host.RunUntil(() => theirs.activeState, 600);
        Assert.True(court.EnemySequence.IsTwistShot);
        // Each side has its own twist flag; one shared between them would set the player's here
        // too.
        Assert.False(court.Sequence.IsTwistShot);
        Assert.True(theirs.trailTemp.Alive());
        // The goal is triggered by hand, so the reduced score can be checked without depending on
        // where the bent ball flies.
        court.Basket.goalZone!.OnTriggerEnter(theirs.GetComponent<Arcshot.Engine.Physics.SphereCollider>()!);
        // 10 × 0.8.
        Assert.Equal(8, court.EnemySequence.StatisticRound.ScorePoints);
    }

    [Fact]
    public void A_second_start_clears_the_court_resets_both_statistics_and_a_second_close_does_nothing()
    {
        using var court = new DuelCourt([new(0, 2)], () => new ScriptedAI(0.3f, ScriptedAI.Hit));
        court.Round.StartGame();
        var first = court.PlayRound(Clean);
        // Copied into a list before the restart, so the set checked afterwards is exactly the
        // first round's balls.
        var lying = court.Launches.Select(l => l.Ball).ToList();
        court.Round.StartGame();
        // One tick passes between the restart and the check that the old balls are gone.
        court.Host.Tick();
        Assert.All(lying, b => Assert.False(b.Alive()));
        Assert.Equal(default, court.Sequence.StatisticRound);
        Assert.Equal(default, court.EnemySequence.StatisticRound);
        // The opponent factory runs once per start, so the second round gets a fresh script
        // instead of one partly used up.
        Assert.Equal(2, court.Opponents.Count);
        Assert.Equal(1, court.Round.CurrentPoint);
        var second = court.PlayRound(Clean);
        Assert.Equal(1, second[0].Shots);
        Assert.Equal(1, first[1].Shots);

        court.Round.CloseGame();
        // The second call must leave no trace: the closing line is counted once in the log,
        // although CloseGame ran twice.
        court.Round.CloseGame();
        court.Host.Tick();
        Assert.Equal(1, court.CountLines("Close MultiGame"));
        Assert.False(court.Player.Alive() || court.Enemy.Alive() || court.Round.BallStand.Alive());
    }

    [Fact]
    public void A_point_with_more_balls_than_the_stands_authored_slots_lays_each_in_a_slot_of_its_own()
    {
        using var court = new DuelCourt([new(0, 8)], () => new ScriptedAI(0.3f, ScriptedAI.Miss));
        court.Round.StartGame();
        var stand = court.Round.BallStand;
        // Two handed out, six left lying on the stand, no two in the same place.
        Assert.Equal(6, stand.balls.Count);
        // The list of slots has to reach at least the number of balls, including those that went
        // straight to the hands.
        Assert.True(stand.pointBalls.Count >= 8);
        var lying = stand.balls.Select(b => b.Transform.LocalPosition).ToList();
        Assert.Equal(lying.Count, lying.Distinct().Count());
        // The first two slots belonged to the balls handed out, so the six on the stand fill slots
        // 2 to 7 in order.
        Assert.Equal(stand.pointBalls.Skip(2).Take(6), lying);
        var result = court.PlayRound(Clean);
        Assert.Equal(8, result[0].Shots + result[1].Shots);
    }

    [Fact]
    public void A_pause_during_the_waits_holds_the_players_meter_and_the_opponents_throw_until_it_ends()
    {
        using var court = new DuelCourt([new(0, 4)], () => new ScriptedAI(0.3f, ScriptedAI.Hit));
        court.Round.StartGame();
        // Both balls are in the hands after a second: both waits have begun.
        court.Host.RunFor(1.1f);
        Assert.True(court.Sequence.CurrentBall is not null && court.EnemySequence.CurrentBall is not null);
        court.Round.PauseOn();
        // Far longer than the opponent's wait of 0.3, so without the pause it would have thrown by
        // now and the player's meter would be running.
        court.Host.RunFor(4f);
        Assert.False(court.Accuracy.IsActive || court.Player.Aiming);
        Assert.Equal(0, court.EnemySequence.StatisticRound.Shots);
        Assert.Equal(0, court.Sequence.StatisticRound.Shots);

        court.Round.PauseOff();
        // The limit of 3 is deliberately tight: both sides must carry on almost at once after the
        // pause, not begin their waits afresh.
        court.Host.RunUntil(() => court.Accuracy.IsActive && court.Player.Aiming, 3);
        court.Host.RunUntil(() => court.EnemySequence.StatisticRound.Shots == 1, 3);
    }

    [Fact]
    public void A_battles_shooters_show_their_bracket_names_and_are_the_rounds_players()
    {
        // Names given to the court replace the "player" and "enemy" seen on the labels otherwise.
        using var court = new DuelCourt([new(0, 2)], () => new ScriptedAI(0.3f), names: ("Ann", "Rival Bob"));
        court.Round.StartGame();
        var labels = court.Round.GetPlayers().Select(p => p.GetComponentInChildren<NameLabel>(true)!).ToArray();
        Assert.Equal(["Ann", "Rival Bob"], labels.Select(l => l.Text));
        // GetPlayers keeps the order player, then opponent, so the names and the IDs 0 and 5 line
        // up by position.
        Assert.Equal([0, 5], court.Round.GetPlayers().Select(p => p.ID));
        Assert.Contains(court.Enemy.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterial, CharacterContent.EnemySkins);
        var result = court.PlayRound(Clean);
        Assert.Equal(1, result[0].Shots);
        Assert.Equal(1, result[1].Shots);
    }
}
