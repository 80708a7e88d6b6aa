/*
 * Checks the rules for balls, shooting points and tournaments against the shipped content and
 * against small content trees written for one test. The shipped records are held to rules of
 * order, cost and difficulty. The faulty trees must make the load throw a ContentException with an
 * exact message. ContentFolder writes such a tree to a temporary directory and deletes it on
 * disposal.
 */
using Arcshot.Engine.Content;
using Script.SObject;

namespace Arcshot.Game.Tests.Core;

public class ConfigTests
{
    static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Builds a new library on each call, so the tests share no library.
    /// </summary>
    static BallConfig[] ShippedBalls() => new RecordLibrary(ShippedContent).LoadAll<BallConfig>(Config.Path.CONFIG_BALLS);

    [Fact]
    public void The_shipped_ball_set_loads_in_rank_order_with_a_look_for_every_ball()
    {
        var balls = ShippedBalls();

        Assert.True(balls.Length >= BallSetRules.MinimumBalls);
        // Comparing with 0, 1, 2 and so on proves three things at once: the numbers have no gap,
        // no duplicate, and the array is in their order. A ball's index is therefore its Num.
        Assert.Equal(Enumerable.Range(0, balls.Length), balls.Select(b => b.Num));
        Assert.All(balls, b => Assert.False(string.IsNullOrWhiteSpace(b.Name)));
        Assert.All(balls, b => Assert.StartsWith(Config.Path.SPRITES, b.Sprite!.Path));
        Assert.Equal(balls.Length, balls.Select(b => b.Name).Distinct().Count());
        Assert.Equal(balls.Length, balls.Select(b => b.Material!.Color).Distinct().Count());
    }

    [Fact]
    public void Each_later_ball_is_worth_more_and_harder_to_aim()
    {
        var balls = ShippedBalls();
        for (int i = 1; i < balls.Length; i++)
        {
            var (before, ball) = (balls[i - 1], balls[i]);
            Assert.True(ball.Points > before.Points, $"{ball.Name} scores no more than {before.Name}");
            // Neither factor may fall and their sum must rise, so at least one grows. Going from
            // (1.2, 1.0) to (1.2, 1.1) passes, while (1.3, 0.9) fails because power fell.
            Assert.True(ball.KAccuracyError >= before.KAccuracyError && ball.KPowerError >= before.KPowerError
                        && ball.KAccuracyError + ball.KPowerError > before.KAccuracyError + before.KPowerError,
                $"{ball.Name}'s meters run no faster than {before.Name}'s");
        }
        Assert.All(balls, b => Assert.True(b.KAccuracyError >= 1f && b.KPowerError >= 1f, $"{b.Name} slows a meter down"));
    }

    [Fact]
    public void Balls_open_to_a_new_player_cost_nothing_and_each_later_ball_costs_more()
    {
        // A new player starts with balls 0 and 1 open. Points asked for a ball already open would be
        // counted before progress towards the next ball begins, and the result popup would start its
        // bar below zero.
        const int openToANewPlayer = 1;
        var balls = ShippedBalls();
        for (int i = 0; i < balls.Length; i++)
        {
            // Balls 0 and 1 must both cost 0. From ball 2 on the cost rises strictly, which for
            // ball 2 means any amount above zero.
            if (i <= openToANewPlayer) Assert.Equal(0, balls[i].PointsForOpen);
            else Assert.True(balls[i].PointsForOpen > balls[i - 1].PointsForOpen, $"{balls[i].Name} costs no more than the ball before it");
        }
    }

    /// <summary>
    /// Each product ends in exactly one half, where the rounding mode decides: 4.5 gives 4, 7.5
    /// gives 8, 2.5 gives 2, 3.5 gives 4 and 22.5 gives 22. Rounding halves up would give 5, 3 and
    /// 23 for the first, third and last.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 4)]
    [InlineData(3, 2.5f, 8)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(15, 1.5f, 22)]
    public void A_ball_scores_its_points_times_the_multiplier_rounded_half_to_even(int points, float kScore, int score) =>
        Assert.Equal(score, BallScore.For(points, kScore));

    [Fact]
    public void A_point_authored_without_a_multiplier_scores_balls_at_their_plain_points()
    {
        // The records refer to each other by path without the extension. The ball is the shipped
        // one, so its points are real values, while the point leaves out kScore on purpose.
        using var content = new ContentFolder(
            ("Config/Positions/p1.json", """{ "position": { "x": 0, "y": 0, "z": 6.5 } }"""),
            ("Config/Points/a.json", """{ "position": "Config/Positions/p1", "balls": ["Config/Balls/ball_3"] }"""),
            ("Config/Balls/ball_3.json", File.ReadAllText(Path.Combine(ShippedContent, "Config/Balls/ball_3.json"))),
            ("Material/Ball/ball_3.json", """{ "Color": "#E3B341" }"""));

        var point = new RecordLibrary(content.Root).Load<PointConfig>("Config/Points/a");

        // The default of 1 must hold for a record made in code and for one read from JSON. A
        // default of 0 would make each ball at such a point score nothing.
        Assert.Equal(1f, new PointConfig().kScore);
        Assert.Equal(1f, point.kScore);
        var ball = Assert.Single(point.balls);
        Assert.Equal(ball.Points, BallScore.For(ball.Points, point.kScore));
    }

    /// <summary>
    /// In this raw string the doubled braces insert a value and the single ones are plain JSON.
    /// </summary>
    static string Ball(int num, string extra = "") =>
        $$"""{ "Num": {{num}}, "Name": "B{{num}}", "Points": 1, "PointsForOpen": 0, "KAccuracyError": 1, "KPowerError": 1{{extra}} }""";

    /// <summary>
    /// Files are named by their place in the list, not by the ball's number: the list 0, 1, 2, 3,
    /// 5, 6 puts number 6 in b5.json, and the expected messages rely on that.
    /// </summary>
    static (string, string)[] BallSet(params int[] nums) =>
        nums.Select((num, i) => ($"Config/Balls/b{i}.json", Ball(num))).ToArray();

    /// <summary>
    /// Each row holds a label, the files to write, the load that must fail and the full message. In
    /// the row with a gap, six balls allow 0 to 5, so the message is about the 6 and not the
    /// missing 4. In the row with a number twice, the later file is blamed and the earlier one
    /// named. A bracket not given is reported as 0.
    /// </summary>
    public static TheoryData<string, (string, string)[], Func<RecordLibrary, object>, string> Faults => new()
    {
        { "five balls", BallSet(0, 1, 2, 3, 4), l => l.LoadAll<BallConfig>(Config.Path.CONFIG_BALLS),
            "content/Config/Balls/: the ball set needs at least 6 balls, found 5" },
        { "a gap in the numbers", BallSet(0, 1, 2, 3, 5, 6), l => l.LoadAll<BallConfig>(Config.Path.CONFIG_BALLS),
            "content/Config/Balls/b5.json: field 'Num': must be from 0 to 5, one number per ball of the 6 in the set, found 6" },
        { "a number twice", BallSet(0, 1, 2, 2, 3, 4), l => l.LoadAll<BallConfig>(Config.Path.CONFIG_BALLS),
            "content/Config/Balls/b3.json: field 'Num': 2 is also the Num of content/Config/Balls/b2.json: the balls must be numbered 0 to 5, each once (missing: 5)" },
        { "a ball without a meter factor", [("Config/Balls/b0.json", """{ "Num": 0, "Name": "B", "Points": 1, "PointsForOpen": 0, "KAccuracyError": 1 }""")],
            l => l.Load<BallConfig>("Config/Balls/b0"), "content/Config/Balls/b0.json: field 'KPowerError': missing" },
        { "points as text", [("Config/Balls/b0.json", Ball(0).Replace("\"Points\": 1", "\"Points\": \"ten\""))],
            l => l.Load<BallConfig>("Config/Balls/b0"), "content/Config/Balls/b0.json: field 'Points': expected an integer, found \"ten\"" },
        { "a bracket of six", [("Config/Tournaments/t.json", """{ "Name": "Cup", "CountPlayer": 6 }""")], l => l.Load<TournamentConfig>("Config/Tournaments/t"),
            "content/Config/Tournaments/t.json: field 'CountPlayer': must be a power of two and at least 2, found 6" },
        { "a bracket of one", [("Config/Tournaments/t.json", """{ "Name": "Cup", "CountPlayer": 1 }""")], l => l.Load<TournamentConfig>("Config/Tournaments/t"),
            "content/Config/Tournaments/t.json: field 'CountPlayer': must be a power of two and at least 2, found 1" },
        { "a bracket not given", [("Config/Tournaments/t.json", """{ "Name": "Cup" }""")], l => l.Load<TournamentConfig>("Config/Tournaments/t"),
            "content/Config/Tournaments/t.json: field 'CountPlayer': must be a power of two and at least 2, found 0" },
        { "an inline point without a position", [("Config/Tournaments/t.json", """{ "CountPlayer": 8, "PointConfigs": [{ "kScore": 2 }] }""")],
            l => l.Load<TournamentConfig>("Config/Tournaments/t"),
            "content/Config/Tournaments/t.json: field 'PointConfigs[0].position': missing: every shooting point needs a position" },
        { "a point with a null position", [("Config/Points/a.json", """{ "position": null }""")], l => l.Load<PointConfig>("Config/Points/a"),
            "content/Config/Points/a.json: field 'position': missing: every shooting point needs a position" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_that_breaks_a_rule_stops_with_a_message_naming_file_and_field(
        string fault, (string, string)[] files, Func<RecordLibrary, object> load, string message)
    {
        using var content = new ContentFolder(files);
        // The load runs inside the lambda, where Throws can catch it. Throws accepts exactly
        // ContentException, so another exception type fails the test too.
        var error = Assert.Throws<ContentException>(() => load(new RecordLibrary(content.Root)));
        // The texts are compared in full, and the label is printed on a mismatch to show which row
        // failed.
        Assert.True(message == error.Message, $"{fault}:\n expected {message}\n   actual {error.Message}");
    }

    /// <summary>
    /// A content tree on disk that lives as long as its owner's using block. The random name keeps
    /// tests that run at the same time out of each other's files.
    /// </summary>
    sealed class ContentFolder : IDisposable
    {
        readonly string parent = Path.Combine(Path.GetTempPath(), "arcshot-config-" + Guid.NewGuid().ToString("N"));

        public ContentFolder(params (string Path, string Json)[] files)
        {
            Root = Path.Combine(parent, "content");
            foreach (var (path, json) in files)
            {
                var full = Path.Combine(Root, path);
                // WriteAllText does not create directories, so the nested ones must exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, json);
            }
            // Makes the root exist even when no files were given, and does nothing if it is
            // already there.
            Directory.CreateDirectory(Root);
        }

        public string Root { get; }
        /// <summary>
        /// Deletes the parent, not just Root, so that no empty directory stays behind in the
        /// temporary path.
        /// </summary>
        public void Dispose() => Directory.Delete(parent, recursive: true);
    }
}
