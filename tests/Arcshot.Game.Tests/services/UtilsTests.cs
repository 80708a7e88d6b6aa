/*
 * Pins the results of the small static helpers for number text, throw ratings, shuffling,
 * placement and JSON, together with the component that writes round layouts to disk. The pure
 * helpers are called directly with values on and around their bounds. Tests that need random
 * numbers, game objects or a content folder first make a HeadlessHost, and dispose of it at the
 * end.
 */
using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script.SObject;
using Script.Utils;

namespace Arcshot.Game.Tests.services;

public class UtilsTests
{
    /// <summary>
    /// The upper end of each range still belongs to it: 10000 stays plain and 10001 becomes 10.001
    /// K, while 1000000 is still K and 1000001 is M, its last digit lost in rounding to three
    /// places. Negative numbers are only grouped, however large, as -20000 shows.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234, "1,234")]
    [InlineData(10000, "10,000")]
    [InlineData(10001, "10.001 K")]
    [InlineData(15000, "15.000 K")]
    [InlineData(1000000, "1,000.000 K")]
    [InlineData(1000001, "1.000 M")]
    [InlineData(2500000, "2.500 M")]
    [InlineData(-20000, "-20,000")]
    public void Counter_text_by_range(int value, string expected)
    {
        // The separators follow the current culture, so it is fixed for the call and put back even
        // when the assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try { Assert.Equal(expected, StringUtils.FormatterCounterByRange(value)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Power is judged by its distance from 0.1, so 0 is off by 0.1 and 0.35 by 0.25. A value
    /// exactly on a bound gets the worse rating. The sign of the accuracy does not count: 0.3 and
    /// -0.3 are both "twist".
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, "cool")]
    [InlineData(0.05f, 0.15f, "cool")]
    [InlineData(0f, 0f, "not_bad")]      // exactly on the first bound
    [InlineData(0.2f, 0.1f, "not_bad")]
    [InlineData(0.1f, 0.3f, "not_bad")]
    [InlineData(0.3f, 0.1f, "twist")]
    [InlineData(-0.3f, 0.1f, "twist")]
    [InlineData(0f, 0.35f, "twist")]     // power error 0.25 over the ideal: on the second bound
    public void Throw_rating(float accuracy, float power, string rating) =>
        Assert.Equal(rating, ScaleInterpreter.Interpretation(accuracy, power));

    [Fact]
    public void Shuffle_keeps_the_elements_and_follows_the_seed()
    {
        // Each run has a host of its own, and the seed reaches the shuffle only through it, so two
        // runs with seed 3 must agree.
        List<int> Run(int seed)
        {
            using var host = new HeadlessHost(seed);
            var list = Enumerable.Range(0, 19).ToList();
            ListUtils.Shuffle(list);
            var empty = new List<int>();
            ListUtils.Shuffle(empty);
            var one = new List<int> { 7 };
            ListUtils.Shuffle(one);
            Assert.Empty(empty);
            Assert.Equal(new[] { 7 }, one);
            return list;
        }
        var a = Run(3);
        Assert.Equal(Enumerable.Range(0, 19), a.Order());
        Assert.Equal(a, Run(3));
        Assert.NotEqual(Enumerable.Range(0, 19), a);
        var names = ListUtils.GetDefaultPlayerNames();
        Assert.Equal(19, names.Count);
        Assert.Equal("Quill", names[0]);
        // Emptying the returned list must not reach the next caller, who still gets 19 names.
        names.Clear();
        Assert.Equal(19, ListUtils.GetDefaultPlayerNames().Count);
    }

    [Theory]
    [InlineData(90f, 3f, 3f, 0f)]
    [InlineData(90f, -3f, -3f, 0f)]
    [InlineData(0f, 2f, 0f, 2f)]
    [InlineData(-90f, 1f, -1f, 0f)]
    public void Point_relative_to_a_target_ahead(float yaw, float distance, float x, float z)
    {
        // The target lies 10 ahead along Z, so a yaw of 90 turns the direction to +X and distance
        // 3 gives (3, 1, 0). A negative distance goes the opposite way. The height stays that of
        // the first point, although the target is 4 higher.
        var p = TransformUtils.CalculatePointRelativeToTarget(new Vector3(0, 1, 0), new Vector3(0, 5, 10), distance, yaw);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void Placing_a_transform_faces_it_and_moves_it_along_its_new_forward()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("stand").Transform;
        // Facing the target means +Z; the yaw of 90 turns that to +X, so the stand moves from X 2
        // to 3.5.
        TransformUtils.ToPointRelativeToTarget(t, new Vector3(2, 0, 0), new Vector3(2, 3, 10), 1.5f, 90f);
        Assert.Equal(3.5f, t.Position.X, 3);
        Assert.Equal(0f, t.Position.Z, 3);
        Assert.Equal(90f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void Round_layout_generator_appends_json_inside_the_content_folder_and_refuses_paths()
    {
        var root = Path.Combine(Path.GetTempPath(), "arcshot-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(contentRoot: root);
            var gen = new GameObject("gen").AddComponent<GenerateRoundConfig>();
            gen.time = 30;
            gen.pointConfigs.Add(new PointPositionConfig { position = new Vector3(1, 0, 2) });
            Assert.Equal("Assets/Resources/Config/defaultRoundConfig.txt", gen.AuthoringPath());
            gen.Generate();
            gen.Generate();
            var text = File.ReadAllText(Path.Combine(root, "Config", "defaultRoundConfig.txt"));
            // Splitting at the key gives one piece more than there are keys, so two appended
            // layouts make three pieces.
            Assert.Equal(2, text.Split("\"time\"").Length - 1);
            Assert.Contains("\"position\"", text);

            foreach (var bad in new[] { "../escape", "a/b", "..", "c:\\x" })
            {
                gen.nameConfig = bad;
                // A name that could lead out of the folder has no disk path, and Generate must
                // then return without throwing.
                Assert.Null(gen.DiskPath());
                gen.Generate();
            }
            Assert.False(File.Exists(Path.Combine(root, "escape.txt")));
            gen.nameConfig = "season1";
            gen.Generate();
            Assert.True(File.Exists(Path.Combine(root, "Config", "season1.txt")));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Json_round_trip_and_wrong_text_gives_none()
    {
        // These numbers have exact float forms, so the round trip can be compared without a
        // tolerance.
        var config = new RoundConfig { time = 12.5f, points = { new PointPositionConfig { position = new Vector3(1, 2, 3) } } };
        var back = JsonUtils.FromJson<RoundConfig>(JsonUtils.ToJson(config))!;
        Assert.Equal(12.5f, back.time);
        Assert.Equal(new Vector3(1, 2, 3), back.points[0].position);
        Assert.Null(JsonUtils.FromJson<RoundConfig>("not json"));
    }
}
