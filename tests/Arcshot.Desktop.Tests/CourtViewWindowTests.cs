namespace Arcshot.Desktop.Tests;

/// <summary>
/// The court as the program draws it, in a real hidden window: the trajectory preview's line behind a
/// ball in flight, and a goal's points floating over the basket in a shooter's view.
/// </summary>
public class CourtViewWindowTests
{
    static Png View(string view, int frames)
    {
        var dir = GameProcess.TempDir("court-" + view);
        try
        {
            var shot = Path.Combine(dir, "view.png");
            var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--mute", "--data-dir", Path.Combine(dir, "data"), "--view", view, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot });
            Assert.True(r.ExitCode == 0, r.StdErr);
            return Png.Load(shot);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The preview line runs from white to sky blue: light pixels with more blue than red that nothing else on the court has.
    static bool PreviewBlue((byte R, byte G, byte B) p) => p.B > 200 && p.G > 170 && p.R < p.B - 40;

    // The player's score is gold with a dark outline (darker while it fades over its outline).
    static bool IsGold((byte R, byte G, byte B) p) => p.R > 140 && p.R - p.G > 15 && p.G - p.B > 60;

    [WindowFact]
    public void The_preview_line_shows_behind_a_ball_in_flight_and_not_in_the_home_view()
    {
        var flight = View("flight", 260);
        var home = View("home", 260);
        // Below the header, whose energy gauge is of a like blue.
        int top = flight.Height / 7;
        int inFlight = flight.Count(0, top, flight.Width, flight.Height, PreviewBlue);
        int atHome = home.Count(0, top, home.Width, home.Height, PreviewBlue);
        Assert.True(inFlight > 150, $"{inFlight} preview pixels in flight");
        Assert.True(atHome < inFlight / 10, $"{atHome} preview-coloured pixels at home against {inFlight} in flight");
    }

    [WindowFact]
    public void A_goals_points_float_over_the_basket()
    {
        // The same pose while the points float up and after they have faded: the crowd behind has gold too.
        var floating = View("shooter", 150);
        var faded = View("shooter", 260);
        int Gold(Png p) => p.Count(p.Width / 3, p.Height / 7, p.Width * 2 / 3, p.Height * 2 / 3, IsGold);
        int during = Gold(floating), after = Gold(faded);
        Assert.True(during > after + 300, $"{during} gold pixels while the score floats, {after} after it faded");
    }
}
