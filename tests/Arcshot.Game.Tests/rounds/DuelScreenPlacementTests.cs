/*
 * Checks the duel screen's layout by projecting the court's objects through the main camera and
 * comparing the resulting rectangles in window pixels. For each training spot and window shape a
 * duel is started and run until the player is aiming, which is when the rating picture is
 * measured. The still objects are compared first, then a throw from each side is followed on
 * screen. The projection and overlap helpers come from RoundScreenPlacementTests through the
 * static using.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script;
using Script.Assets.Court;
using static Arcshot.Game.Tests.rounds.RoundScreenPlacementTests;
using Camera = Arcshot.Engine.Rendering.Camera;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// The rating picture in a duel, where a second shooter stands on the court: from every point, in a
/// wide and a tall window, it keeps off the basket, the arena's scoreboard, both shooters and both
/// balls' flights; so does the duel's score group.
/// </summary>
public class DuelScreenPlacementTests
{
    /// <summary>
    /// Pairs each training spot with a wide and a tall window, so a spot added to the layout is
    /// covered without a change here.
    /// </summary>
    public static TheoryData<int, int, int> SpotsAndWindows()
    {
        var data = new TheoryData<int, int, int>();
        for (int spot = 0; spot < CourtLayout.TrainingSpots.Count; spot++)
        {
            data.Add(spot, 1280, 720);
            data.Add(spot, 720, 1280);
        }
        return data;
    }

    /// <summary>
    /// Only mesh and skinned mesh renderers count towards the box, so other kinds of renderer under
    /// the shooter do not enlarge it.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Shooter(Camera camera, Player shooter) =>
        ScreenBox(camera, shooter.GameObject.GetComponentsInChildren<Renderer>().Where(r => r is MeshRenderer or SkinnedMeshRenderer).Select(r => r.Bounds));

    [Theory]
    [MemberData(nameof(SpotsAndWindows))]
    public void The_rating_picture_keeps_off_the_basket_the_scoreboard_both_shooters_and_both_flights(int spot, int width, int height)
    {
        using var court = new DuelCourt([new DuelCourt.Spot(spot, 4)], () => new ScriptedAI(0.6f, ScriptedAI.Hit));
        // The window size is set and ticked through before the round starts, so the measurements
        // belong to this window.
        court.Host.Platform.ScreenSize = (width, height);
        court.Host.Tick();
        court.Round.StartGame();
        court.Host.RunUntil(() => court.Player.Aiming && court.Accuracy.IsActive, 1200);
        var camera = Camera.Main!;
        var rating = RatingArea(court.Ui.ImageHolder!);
        Assert.True(rating.Min.X >= 0 && rating.Max.X <= width && rating.Min.Y >= 0 && rating.Max.Y <= height, $"rating picture {rating} off the {width}x{height} window");
        // Inactive renderers are included, and the basket is picked out by the names of its parts;
        // renaming one of them would drop it from the box.
        var basket = ScreenBox(camera, court.Arena.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Name is "Board" or "BoardFrame" or "Ring" or "Net").Select(r => r.Bounds));
        Assert.False(Overlap(basket, rating), $"rating picture {rating} over the basket {basket}");
        var face = OnWindow(ScoreboardFace(court.Host.Engine, camera), width, height);
        Assert.False(Overlap(face, rating), $"rating picture {rating} over the scoreboard {face}");
        var scores = ((Arcshot.Engine.UI.RectTransform)court.Ui.TournamentGroup!.Transform).ScreenRect;
        Assert.True(court.Ui.TournamentGroup.GameObject.ActiveInHierarchy);
        Assert.False(Overlap(face, scores), $"duel's score group {scores} over the scoreboard {face}");
        Assert.False(Overlap(basket, scores), $"duel's score group {scores} over the basket {basket}");
        Assert.False(Overlap(scores, rating), $"duel's score group {scores} under the rating picture {rating}");
        foreach (var shooter in new[] { court.Player, court.Enemy })
        {
            var box = Shooter(camera, shooter);
            Assert.False(Overlap(box, rating), $"rating picture {rating} over {shooter.Name} at {box}");
            Assert.False(Overlap(box, scores), $"duel's score group {scores} over {shooter.Name} at {box}");
        }

        // Both shooters' throws, followed frame by frame until both have landed.
        court.Throw(0f, 0.1f);
        var balls = court.Launches.Select(l => l.Ball).ToList();
        // The opponent throws after its own wait, so the run continues until its ball is among the
        // launches.
        court.Host.RunUntil(() => court.Launches.Any(l => l.Shooter == court.Enemy), 600);
        // Crossings are collected rather than asserted one at a time, so the failure message can
        // show the first three positions.
        var crossed = new List<(string, Vector2)>();
        for (int frame = 0; frame < 300; frame++)
        {
            court.Host.Tick();
            foreach (var (shooter, _, ball) in court.Launches)
            {
                // A ball that is gone or has landed no longer counts as a flight; where it lies
                // afterwards does not matter to this test.
                if (!ball.IsAlive || court.Sequence.BallsForDead.Contains(ball) || court.EnemySequence.BallsForDead.Contains(ball)) continue;
                // Z is the depth in front of the camera. A point behind it can still project to
                // coordinates inside the window, so only positive depths are tested.
                var s = camera.WorldToScreenPoint(ball.Transform.Position);
                if (s.Z > 0 && (Inside(new Vector2(s.X, s.Y), rating) || Inside(new Vector2(s.X, s.Y), scores))) crossed.Add((shooter.Name, new Vector2(s.X, s.Y)));
            }
        }
        // Keeps the empty list of crossings from passing when the opponent's ball was never in
        // play.
        Assert.Contains(court.Launches, l => l.Shooter == court.Enemy);
        Assert.True(crossed.Count == 0, $"a ball flew under the rating picture {rating} or the score group {scores} at {string.Join(", ", crossed.Take(3))}");
    }
}
