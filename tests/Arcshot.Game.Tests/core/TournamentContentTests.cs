/*
 * Tests the tournament content from two sides. The theory breaks one thing in a private copy of
 * the content, installs the game on it and checks which file, field and problem the
 * ContentException names. The two facts load the shipped tournaments through ContentCheck and
 * compare them with each other, with a new player's progress and with the court's positions. A
 * content author who changes prices, balls or multipliers has to keep the relations those facts
 * state.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Arcshot.Engine.Content;
using Arcshot.Engine.Hosting;
using Model;
using Script;
using Script.Config;
using Script.Assets.Court;
using Script.SObject;

using static Arcshot.TestSupport.ContentCopy;

namespace Arcshot.Game.Tests.Core;

/// <summary>
/// The tournaments as shipped: a ladder a new player can climb, on the court's own positions; and,
/// over a copy of the content with one tournament broken, the start-up check that stops the install
/// naming the file and the field.
/// </summary>
public sealed class TournamentContentTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, so one row's damage cannot reach the next.
    /// </summary>
    readonly ContentCopy copy = new("arcshot-tournaments-");
    string root => copy.Root;

    public void Dispose() => copy.Dispose();

    /// <summary>
    /// Also the file expected in the message when the fault lies in the folder itself, such as too
    /// few tournaments; the field is null then.
    /// </summary>
    const string Tournaments = "Config/Tournaments/";
    const string Rookie = Tournaments + "1_rookie_cup.json";
    const string City = Tournaments + "3_city_open.json";
    const string Grand = Tournaments + "4_grand_arc.json";

    /// <summary>How a tournament is broken, then the file and field the message must name and a part of its problem.</summary>
    public static TheoryData<string, Action<string>, string, string?, string> Broken => new()
    {
        { "a bracket of six", Edit(City, @"""CountPlayer"": 8", @"""CountPlayer"": 6"), City, "CountPlayer", "must be a power of two and at least 2, found 6" },
        { "a bracket of one", Edit(Rookie, @"""CountPlayer"": 2", @"""CountPlayer"": 1"), Rookie, "CountPlayer", "found 1" },
        { "a bracket bigger than the nicknames", Edit(Grand, @"""CountPlayer"": 16", @"""CountPlayer"": 32"), Grand, "CountPlayer", "at most 19, the number of default nicknames, found 32" },
        { "no round wins needed", Edit(City, @"""NumberWinsInBattle"": \d", @"""NumberWinsInBattle"": 0"), City, "NumberWinsInBattle", "must be at least 1, found 0" },
        { "round wins not given", Edit(Grand, @"""NumberWinsInBattle"": \d,", ""), Grand, "NumberWinsInBattle", "must be at least 1, found 0" },
        { "no shooting points", Edit(Rookie, @"""PointConfigs"": \[[\s\S]*\]", @"""PointConfigs"": []"), Rookie, "PointConfigs", "at least one shooting point" },
        { "a point of one ball", Edit(Rookie, @"\[""Config/Balls/ball_0"", ""Config/Balls/ball_0"", ""Config/Balls/ball_1"", ""Config/Balls/ball_1""\]", @"[""Config/Balls/ball_1""]"), Rookie, "PointConfigs[0].balls", "at least 2 balls, one for each shooter, found 1" },
        { "a point of no balls", Edit(Grand, @"""balls"": \[[^\]]*\]", @"""balls"": []"), Grand, "PointConfigs[0].balls", "found 0" },
        { "a ball that is not there", Edit(City, @"Config/Balls/ball_2", "Config/Balls/ball_9"), City, "PointConfigs[0].balls[0]", "no record at 'Config/Balls/ball_9'" },
        { "a ball held inline", Edit(Rookie, @"""Config/Balls/ball_1""", """{ "Num": 1, "Name": "Classic", "Points": 15, "PointsForOpen": 0, "KAccuracyError": 1.1, "KPowerError": 1.1 }"""),
            Rookie, "PointConfigs[0].balls[2]", "is not a ball of the ball set" },
        { "a material for a ball", Edit(Rookie, @"Config/Balls/ball_0", "Material/Ball/ball_0"), Rookie, "PointConfigs[0].balls[0]", "is a MaterialRecord record, not a BallConfig" },
        { "a position that is not there", Edit(City, @"Config/Positions/near_left_55", "Config/Positions/corner"), City, "PointConfigs[0].position", "no record at 'Config/Positions/corner'" },
        { "a point without a position", Edit(Rookie, @"""position"": ""[^""]*"",", ""), Rookie, "PointConfigs[0].position", "missing" },
        { "a multiplier of zero", Edit(Grand, @"""kScore"": [\d.]+", @"""kScore"": 0"), Grand, "PointConfigs[0].kScore", "must be above 0" },
        { "a negative price", Edit(City, @"""Price"": \d+", @"""Price"": -600"), City, "Price", "must be from 0 to 1000000, found -600" },
        { "an empty name", Edit(City, @"""Name"": ""[^""]*""", @"""Name"": """""), City, "Name", "must not be empty" },
        { "one tournament left", Delete(Tournaments + "2_street_series.json", City, Grand), Tournaments, null, "at least 2 tournaments, found 1" },
        { "no tournaments folder", Delete(Rookie, Tournaments + "2_street_series.json", City, Grand) + (r => Directory.Delete(Path.Combine(r, Tournaments))),
            Tournaments, null, "folder not found" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_tournament_stops_the_install_naming_the_file_and_the_field(
        string fault, Action<string> breakContent, string file, string? field, string problem)
    {
        // The damage has to be done before the install, which is what reads and checks the
        // content.
        breakContent(root);
        using var host = new HeadlessHost(contentRoot: root);

        var e = Assert.Throws<ContentException>(() => GameInstaller.Install(host.Engine, new LaunchInfo()));

        // File and field are compared as a pair, and the fault's name goes into the failure text
        // to tell the rows apart. The exception's path starts with content/, while the constants
        // are relative to the content root.
        Assert.True(("content/" + file, field) == (e.File, e.Field), $"{fault}: {e.Message}");
        Assert.Contains(problem, e.Problem);
        // A scene load left waiting by the failed install would take effect on a tick, so one is
        // run before checking that the boot scene is absent.
        host.Tick();
        Assert.Null(host.Engine.Scenes.GetSceneByName(GameInstaller.BootScene));
    }

    static IReadOnlyList<TournamentConfig> Shipped() => ContentCheck.Run(ContentCopy.Shipped).Tournaments;

    /// <summary>
    /// The highest ball number over all points of the tournament. Max throws on an empty sequence,
    /// but the content check already refuses a tournament without points or a point without balls.
    /// </summary>
    static int HighestBall(TournamentConfig t) => t.PointConfigs.SelectMany(p => p.balls).Max(b => b.Num);

    [Fact]
    public void The_ladder_starts_within_a_new_players_reach_and_climbs_in_size_price_and_balls()
    {
        var tournaments = Shipped();
        // PlayerData needs a running engine. This one has no earlier progress, so the next line
        // reads the ball a new player starts with.
        using var host = new HeadlessHost();
        int newPlayersBall = PlayerData.CurrentOpenBall;

        Assert.True(tournaments.Count >= 4);
        // The first argument is the larger set: each of these four bracket sizes must occur, and
        // other sizes may occur too.
        Assert.Subset(tournaments.Select(t => t.CountPlayer).ToHashSet(), new HashSet<int> { 2, 4, 8, 16 });
        Assert.Contains(tournaments, t => t.Price <= 300 && HighestBall(t) == newPlayersBall);
        Assert.True(tournaments.Max(t => t.Price) >= 1000);
        // Stricter than the sizes above: the distinct win counts must be exactly 1, 2 and 3.
        Assert.Equal(new[] { 1, 2, 3 }, tournaments.Select(t => t.NumberWinsInBattle).Distinct().Order());
        // Price settles the order within one size, so the strict rise checked below also rules out
        // two tournaments of equal size and price.
        var bySize = tournaments.OrderBy(t => t.CountPlayer).ThenBy(t => t.Price).ToList();
        for (int i = 1; i < bySize.Count; i++)
        {
            Assert.True(bySize[i].Price > bySize[i - 1].Price, $"{bySize[i].Name} costs no more than {bySize[i - 1].Name}");
            // Neighbours may share their highest ball; only a step down fails.
            Assert.True(HighestBall(bySize[i]) >= HighestBall(bySize[i - 1]), $"{bySize[i].Name} asks for a lower ball than {bySize[i - 1].Name}");
        }
        // Without this, a ladder with the same highest ball throughout would pass the loop.
        Assert.True(HighestBall(bySize[^1]) > HighestBall(bySize[0]));
    }

    [Fact]
    public void Every_point_stands_on_a_court_position_with_a_multiplier_that_grows_with_the_distance()
    {
        var spots = CourtLayout.TrainingPositions().Select(p => p.position).ToList();
        var points = Shipped().SelectMany(t => t.PointConfigs).ToList();

        // Positions are matched within a thousandth of a unit, since the record's floats need not
        // equal the court's to the last bit.
        Assert.All(points, p => Assert.Contains(spots, s => Vector3.Distance(s, p.position!.position) < 1e-3f));
        Assert.All(points, p => Assert.True(p.balls.Count >= 2));
        // Distance from the origin over X and Z; Y is left out.
        static float Distance(PointConfig p) => new Vector2(p.position!.position.X, p.position.position.Z).Length();
        // Goes over every ordered pair, across tournaments as well, so testing one direction is
        // enough. Points less than a quarter unit apart in distance are not compared: 5.0 against
        // 4.9 is free, while 5.0 against 4.5 needs the larger multiplier.
        foreach (var a in points)
            foreach (var b in points)
                if (Distance(a) > Distance(b) + 0.25f)
                    Assert.True(a.kScore > b.kScore, $"a point {Distance(a):0.0} away weighs {a.kScore}, one {Distance(b):0.0} away {b.kScore}");
    }
}
