/*
 * Checks the round screen's layout by measuring rectangles in window pixels: pieces of the screen
 * directly, and court objects by projecting their world boxes through the main camera. Small
 * helpers compute and compare the rectangles, and the tests build a court at a given window size,
 * start a round where one is needed and wait until the player is aiming before they measure. Two
 * tests also throw a ball and project its centre after each tick, collecting the points that fall
 * under a piece of the screen.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Script;
using Script.Assets.Court;
using Script.UI;
using Camera = Arcshot.Engine.Rendering.Camera;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// Where the round screen's pieces fall on the court as the shooter's camera sees it, from every
/// training point, in a wide and a tall window: the rating picture (and the "twist" banner it shows)
/// keeps off the basket, the far wall's scoreboard and the ball's flight, so do the score group and the counters, the shoot button steps aside while the twist is held,
/// and the counters tell the ball and the point.
/// </summary>
public class RoundScreenPlacementTests
{
    /// <summary>
    /// Gives each training spot a landscape and a portrait case, so a spot added to the court
    /// layout is covered without touching the tests.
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
    /// Builds a court whose only spot is the one under test, so the first throw is taken from
    /// there. The callback sets the window size and then ticks, so that a frame has run at the new
    /// size before a test measures anything.
    /// </summary>
    static TrainingCourt CourtAt(int spot, int width, int height) =>
        new(spots: [CourtLayout.TrainingPositions()[spot].position], beforeRound: c =>
        {
            c.Host.Platform.ScreenSize = (width, height);
            c.Host.Tick();
        });

    /// <summary>The screen rectangle around the projections of some world boxes.</summary>
    internal static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, IEnumerable<Bounds> boxes)
    {
        // The limits start inverted, so the first corner sets both of them. An empty list leaves
        // them inverted, and Overlap answers false for such a rectangle, so a caller that filters
        // meshes by name depends on the filter finding some.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in boxes)
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on X, Y and Z, so 0 to 7 visit all eight
                // corners. For i = 5 (binary 101) the corner is at +X, -Y, +Z.
                var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var s = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        return (min, max);
    }

    /// <summary>The rating picture at full size, grown to hold it through its shake (up to 20° either way).</summary>
    internal static (Vector2 Min, Vector2 Max) RatingArea(ImageHolder holder)
    {
        var t = (RectTransform)holder.Transform;
        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        // The picture rests at zero scale until a rating is shown and may be tilted in a shake, so
        // it is measured at full size and upright. Both values are put back before the method
        // returns, with no tick between, so no frame sees the change.
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        var (min, max) = t.ScreenRect;
        t.LocalScale = scale;
        t.LocalRotation = rotation;
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        float a = 20f * MathF.PI / 180f;
        // Half sizes of the upright box around the picture turned by a. Halves of 100 and 50 grow
        // to about 111 and 81 at 20°. The box also holds every smaller tilt as long as neither
        // side is more than about 2.7 times the other, because up to that ratio both sums keep
        // growing as far as 20°.
        var grown = new Vector2(half.X * MathF.Cos(a) + half.Y * MathF.Sin(a), half.X * MathF.Sin(a) + half.Y * MathF.Cos(a));
        return (centre - grown, centre + grown);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap and
    /// pieces may sit flush against each other.
    /// </summary>
    internal static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Strict like Overlap: a point exactly on the border counts as outside.
    /// </summary>
    internal static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max) r) =>
        p.X > r.Min.X && p.X < r.Max.X && p.Y > r.Min.Y && p.Y < r.Max.Y;

    /// <summary>The screen rectangle of the arena scoreboard's face, where its names and scores show.</summary>
    internal static (Vector2 Min, Vector2 Max) ScoreboardFace(Arcshot.Engine.Engine engine, Camera camera)
    {
        var board = engine.FindObjectOfType<Scoreboard>()!;
        // Single fails the test when the board has no mesh of this name or more than one, so the
        // result is never taken from the wrong mesh.
        var face = board.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Face");
        return ScreenBox(camera, [face.Bounds]);
    }

    /// <summary>The part of a screen rectangle inside the window (empty when it lies wholly outside).</summary>
    internal static (Vector2 Min, Vector2 Max) OnWindow((Vector2 Min, Vector2 Max) r, int width, int height) =>
        (Vector2.Max(r.Min, Vector2.Zero), Vector2.Min(r.Max, new Vector2(width, height)));

    /// <summary>
    /// Every text the round screen can show, in a training round and in a duel, once laid out for the
    /// window: none is drawn below 16 px, the chips' captions and the meters' labels included.
    /// </summary>
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 720, 1280)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 720, 1280)]
    public void The_round_screens_texts_are_drawn_at_16_px_or_more(bool duel, int width, int height)
    {
        // Both branches fill these three, so one check serves both kinds of round. The courts have
        // different types, hence the plain IDisposable, which the using below disposes.
        IDisposable owner;
        Arcshot.Engine.Hosting.HeadlessHost host;
        RoundUIController ui;
        if (duel)
        {
            var court = new DuelCourt([new DuelCourt.Spot(0, 4)], () => new ScriptedAI(0.6f, ScriptedAI.Hit));
            (owner, host, ui) = (court, court.Host, court.Ui);
            host.Platform.ScreenSize = (width, height);
            host.Tick();
            court.Round.StartGame();
            // Waits for the player's own aim with the accuracy meter up, so that the duel is
            // measured in the same state as the training round.
            host.RunUntil(() => court.Player.Aiming && court.Accuracy.IsActive, 1200);
        }
        else
        {
            var court = CourtAt(0, width, height);
            (owner, host, ui) = (court, court.Host, court.Ui);
            court.Round.StartGame();
            court.UntilAiming();
        }
        using (owner)
        {
            // The world scale turns a font size into drawn pixels: size 32 at scale 0.5 counts as
            // 16. Inactive objects are searched too, so texts hidden at this moment are held to
            // the rule, while empty ones are skipped. The limit of 15.95 leaves room for rounding
            // in the scale.
            var small = ui.GameObject.GetComponentsInChildren<UIText>(includeInactive: true)
                .Where(t => t.Text.Length > 0 && t.FontSize * t.Rect.LossyScale.Y < 15.95f)
                .Select(t => $"'{t.Text}' at {t.FontSize * t.Rect.LossyScale.Y:0.0} px").ToList();
            Assert.True(small.Count == 0, $"at {width}x{height}: " + string.Join(", ", small));
        }
    }

    [Theory]
    [MemberData(nameof(SpotsAndWindows))]
    public void The_score_group_and_the_counters_keep_off_the_scoreboard_the_basket_and_the_balls_flight(int spot, int width, int height)
    {
        using var court = CourtAt(spot, width, height);
        court.Round.StartGame();
        court.UntilAiming();
        var camera = Camera.Main!;
        var group = (RectTransform)court.Ui.SoloGroup!.Transform;
        // The group must really be on show, or keeping clear of it would prove nothing.
        Assert.True(group.GameObject.ActiveInHierarchy);
        var scores = group.ScreenRect;
        var counters = ((RectTransform)court.Ui.Counter!.Transform).ScreenRect;
        // The face can reach past the window's edge, so only its visible part is compared. If it
        // lies wholly outside, the clipped rectangle comes out inverted and overlaps nothing on
        // the window.
        var face = OnWindow(ScoreboardFace(court.Host.Engine, camera), width, height);
        Assert.False(Overlap(face, scores), $"score group {scores} over the scoreboard {face}");
        Assert.False(Overlap(face, counters), $"counters {counters} over the scoreboard {face}");
        var basket = ScreenBox(camera, court.Arena.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Name is "Board" or "BoardFrame" or "Ring" or "Net").Select(r => r.Bounds));
        Assert.False(Overlap(basket, scores), $"score group {scores} over the basket {basket}");

        var ball = court.Throw(0f, -0.2f);
        var crossed = new List<Vector2>();
        // Follows the ball until it joins the landed ones, is destroyed or 240 ticks have passed,
        // whichever comes first.
        for (int frame = 0; frame < 240 && !court.Sequence.BallsForDead.Contains(ball) && ball.IsAlive; frame++)
        {
            court.Host.Tick();
            var s = camera.WorldToScreenPoint(ball.Transform.Position);
            // Only points in front of the camera count. A point behind it still gets an X and a Y,
            // which could fall inside a rectangle without the ball being visible there.
            if (s.Z > 0 && (Inside(new Vector2(s.X, s.Y), scores) || Inside(new Vector2(s.X, s.Y), counters))) crossed.Add(new Vector2(s.X, s.Y));
        }
        Assert.True(crossed.Count == 0, $"the ball flew under the score group or the counters at {string.Join(", ", crossed.Take(3))}");
    }

    [Theory]
    [MemberData(nameof(SpotsAndWindows))]
    public void The_rating_picture_keeps_off_the_basket_the_scoreboard_and_the_balls_flight(int spot, int width, int height)
    {
        using var court = CourtAt(spot, width, height);
        court.Round.StartGame();
        court.UntilAiming();
        var camera = Camera.Main!;
        var basketParts = court.Arena.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Name is "Board" or "BoardFrame" or "Ring" or "Net")
            .Select(r => r.Bounds)
            .ToList();
        // Pins the four named meshes, so that a renamed or missing one fails here instead of
        // quietly shrinking the basket's box and loosening the check below.
        Assert.Equal(4, basketParts.Count);
        var basket = ScreenBox(camera, basketParts);
        var rating = RatingArea(court.Ui.ImageHolder!);
        Assert.True(rating.Min.X >= 0 && rating.Max.X <= width && rating.Min.Y >= 0 && rating.Max.Y <= height, $"rating picture {rating} off the {width}x{height} window");
        Assert.False(Overlap(basket, rating), $"rating picture {rating} over the basket {basket}");
        var board = court.Host.Engine.FindObjectOfType<Scoreboard>()!;
        // All of the scoreboard's meshes count here, not the face alone, so the picture must also
        // clear whatever surrounds the names and scores.
        var scoreboard = ScreenBox(camera, board.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds));
        Assert.False(Overlap(scoreboard, rating), $"rating picture {rating} over the scoreboard {scoreboard}");
        var twist = ((RectTransform)court.Twist.Transform).ScreenRect;
        Assert.False(Overlap(basket, twist), $"twist control {twist} over the basket {basket}");

        // A throw rated well, followed frame by frame from the hands to its landing.
        var ball = court.Throw(0f, -0.2f);
        var crossed = new List<Vector2>();
        var start = ball.Transform.Position;
        // Tracks the peak of the flight. A ball that never rose past the ring would leave the list
        // of crossings empty for the wrong reason, so the height is asserted first.
        float highest = start.Y;
        for (int frame = 0; frame < 240 && !court.Sequence.BallsForDead.Contains(ball); frame++)
        {
            court.Host.Tick();
            // The tick just run may have destroyed the ball, so this is checked before its
            // position is read.
            if (!ball.IsAlive) break;
            highest = MathF.Max(highest, ball.Transform.Position.Y);
            var s = camera.WorldToScreenPoint(ball.Transform.Position);
            if (s.Z > 0 && Inside(new Vector2(s.X, s.Y), rating)) crossed.Add(new Vector2(s.X, s.Y));
        }
        Assert.True(highest > 3.5f, $"the ball rose only to {highest}"); // it flew up to the ring and over
        Assert.True(crossed.Count == 0, $"the ball flew under the rating picture {rating} at {string.Join(", ", crossed.Take(3))}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_shoot_button_steps_aside_while_the_twist_is_held_and_the_meters_panel_shows_under_a_meter(int width, int height)
    {
        using var court = CourtAt(0, width, height);
        court.Round.StartGame();
        court.UntilAiming();
        // The face is watched rather than the button, since it is the face's object that is
        // switched off while the twist is held.
        var face = court.Ui.MainButton!.face!.GameObject;
        var back = court.Ui.MeterBack!;
        Assert.True(face.ActiveInHierarchy);
        Assert.True(back.ActiveInHierarchy); // the accuracy meter runs
        court.Throw(0f, -0.2f);
        court.Host.Tick();
        Assert.False(back.ActiveInHierarchy); // no meter in flight

        // The test switches the twist on itself instead of depending on how the throw was rated,
        // and lets a frame pass before pressing it.
        court.Twist.Enabled = true;
        court.Host.Tick();
        court.PressTwist();
        Assert.True(court.Twist.IsHeld);
        Assert.False(face.ActiveInHierarchy);
        court.ReleaseTwist(new Vector2(0.1f, 0f));
        Assert.False(court.Twist.IsHeld);
        Assert.True(face.ActiveInHierarchy);
    }

    [Fact]
    public void The_counters_tell_the_ball_of_the_point_and_the_point_of_the_round()
    {
        using var court = new TrainingCourt();
        var counter = court.Ui.Counter!;
        court.Round.StartGame();
        court.UntilAiming();
        Assert.True(counter.GameObject.ActiveInHierarchy);
        Assert.Equal(("1/6", "1/4"), (counter.ballValue!.Text, counter.spotValue!.Text));
        // Five throws take the ball number from 2 to 6 while the spot stays at 1. Each wait for
        // the next aim gives the round time to hand over a new ball before the text is read.
        for (int ball = 2; ball <= 6; ball++)
        {
            court.Throw(0f, -0.2f);
            court.UntilAiming();
            Assert.Equal((ball + "/6", "1/4"), (counter.ballValue.Text, counter.spotValue.Text));
        }
        // The sixth ball uses up the point, so the ball number goes back to 1 and the spot moves
        // on to 2.
        court.UntilLanded(court.Throw(0f, -0.2f));
        court.UntilAiming();
        Assert.Equal(("1/6", "2/4"), (counter.ballValue.Text, counter.spotValue.Text));

        // A round that tells no counters (the duel's) hides them.
        court.Ui.SetCurrentUi(court.Ui.TournamentGroup!);
        // ActiveSelf reads the counters' own switch, so a hidden parent could not make this pass.
        Assert.False(counter.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(720, 1280)]
    public void Each_piece_of_the_round_screen_has_its_own_place_on_the_window(int width, int height)
    {
        using var court = CourtAt(0, width, height);
        var ui = court.Ui;
        // No round is started: only rectangles are read, so pieces are checked against each other
        // whether or not a round would be showing them now.
        ui.Visibility = true;
        court.Host.Tick();
        var pieces = new (string Name, RectTransform Rect)[]
        {
            ("score group", (RectTransform)ui.SoloGroup!.Transform),
            ("duel group", (RectTransform)ui.TournamentGroup!.Transform),
            ("counters", (RectTransform)ui.Counter!.Transform),
            ("meters", (RectTransform)ui.MeterBack!.Transform),
            ("main button", (RectTransform)ui.MainButton!.Transform),
            ("twist control", (RectTransform)ui.TwistButton!.Transform),
        };
        // Kept out of the list because its own rectangle is shrunk to nothing at rest; the list is
        // compared with the grown area instead.
        var rating = RatingArea(ui.ImageHolder!);
        // The pause button lives on the game's own canvas, over the round screen's top-right corner.
        var pause = (RectTransform)EngineObject.Instantiate(Resources.Load(Script.Templates.Popups.GameUiContent.Template)!)
            .GetComponent<GameUIScene>()!.pause!.Transform;
        court.Host.Tick();
        // Appended at the end so that indices 0 and 1 remain the two score groups, on which the
        // skip in the pair loop depends.
        pieces = [.. pieces, ("pause button", pause)];
        foreach (var (name, rect) in pieces)
        {
            var r = rect.ScreenRect;
            Assert.True(r.Min.X >= 0 && r.Max.X <= width && r.Min.Y >= 0 && r.Max.Y <= height, $"{name} {r} off the {width}x{height} window");
            Assert.False(Overlap(r, rating), $"{name} {r} under the rating picture {rating}");
        }
        // Starting j after i compares each pair once and no piece with itself. Seven pieces make
        // 21 pairs, of which 20 are checked after the skip.
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
            {
                if (i == 0 && j == 1) continue; // the two score groups share a place: one round shows one
                var a = pieces[i].Rect.ScreenRect;
                var b = pieces[j].Rect.ScreenRect;
                Assert.False(Overlap(a, b), $"{pieces[i].Name} {a} over {pieces[j].Name} {b}");
            }
    }
}
