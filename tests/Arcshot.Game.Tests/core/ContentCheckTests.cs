/*
 * Runs the game's installer and its content check against a temporary copy of the shipped content,
 * so that a row can damage real files without touching the originals. Each row of Broken carries a
 * delegate that damages the copy and the file, field and problem expected back; the theory applies
 * it, installs on a headless host and compares the exception's parts. The remaining tests cover
 * the undamaged copy, a fault that is kept after the file is mended, and the choice of the content
 * folder. The damage has to be done before the first check of a folder, because a fault once found
 * is given again.
 */
using System.Text.RegularExpressions;
using Arcshot.Engine.Content;
using Arcshot.Engine.Hosting;
using Script;
using Script.Config;

using static Arcshot.TestSupport.ContentCopy;

namespace Arcshot.Game.Tests.Core;

/// <summary>
/// The start-up check over a copy of the shipped content with one file broken: the game's install
/// stops with one message naming the file and the field, before any scene opens.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts from its own
    /// fresh copy and no damage carries over to the next one.
    /// </summary>
    readonly ContentCopy copy = new("arcshot-check-");
    string root => copy.Root;

    /// <summary>
    /// xUnit calls this after each test case, when the host declared with using inside the test has
    /// already been disposed, so the copy outlasts the engine that reads it.
    /// </summary>
    public void Dispose() => copy.Dispose();


    /// <summary>
    /// These paths are relative to the content folder and use forward slashes, the form in which
    /// the check names files. The folder constants keep their trailing slash: a file name can be
    /// appended directly, and the folder itself can be the expected name, as in the row with five
    /// balls.
    /// </summary>
    const string Balls = "Config/Balls/";
    const string Materials = "Material/Ball/";
    /// <summary>
    /// Lies at the top of the content folder, so the name expected in the exception is
    /// content/app-settings.json.
    /// </summary>
    const string Settings = "app-settings.json";
    const string Economy = "Config/Economy/economy.json";
    const string Training = "Config/Training/training.json";

    /// <summary>How the copy is broken, then the file and field the message must name (null: the file itself) and a part of its problem.</summary>
    public static TheoryData<string, Action<string>, string, string?, string> Broken => new()
    {
        { "invalid JSON in a ball", Edit(Balls + "ball_2.json", @"""Points"": \d+", @"""Points"": "), Balls + "ball_2.json", "Points", "not valid JSON" },
        { "an empty ball file", Write(Balls + "ball_0.json", ""), Balls + "ball_0.json", null, "the file is empty" },
        { "a ball without a meter factor", Edit(Balls + "ball_3.json", @"""KPowerError"": [\d.]+,?", ""), Balls + "ball_3.json", "KPowerError", "missing" },
        { "points as text", Edit(Balls + "ball_4.json", @"""Points"": \d+", @"""Points"": ""forty"""), Balls + "ball_4.json", "Points", "expected an integer" },
        { "a ball file missing: five balls", Delete(Balls + "ball_5.json"), Balls, null, "at least 6 balls, found 5" },
        { "a Num beyond the set", Edit(Balls + "ball_1.json", @"""Num"": 1", @"""Num"": 9"), Balls + "ball_1.json", "Num", "must be from 0 to 5" },
        { "a negative Num", Edit(Balls + "ball_4.json", @"""Num"": 4", @"""Num"": -1"), Balls + "ball_4.json", "Num", "must be from 0 to 5" },
        { "a Num of another ball", Edit(Balls + "ball_1.json", @"""Num"": 1", @"""Num"": 5"), Balls + "ball_1.json", "Num", "5 is also the Num of content/Config/Balls/ball_5.json" },
        { "a Num of an earlier ball", Edit(Balls + "ball_3.json", @"""Num"": 3", @"""Num"": 2"), Balls + "ball_3.json", "Num", "missing: 3" },
        { "an empty name", Edit(Balls + "ball_2.json", @"""Name"": ""\w+""", @"""Name"": ""  """), Balls + "ball_2.json", "Name", "must not be empty" },
        { "a name of 33 characters", Edit(Balls + "ball_2.json", @"""Name"": ""\w+""", $@"""Name"": ""{new string('x', 33)}"""), Balls + "ball_2.json", "Name", "at most 32 characters, found 33" },
        { "a name of a million characters", Edit(Balls + "ball_5.json", @"""Name"": ""\w+""", $@"""Name"": ""{new string('x', 1_000_000)}"""), Balls + "ball_5.json", "Name", "found 1000000" },
        { "no points", Edit(Balls + "ball_0.json", @"""Points"": \d+", @"""Points"": 0"), Balls + "ball_0.json", "Points", "must be from 1 to 1000, found 0" },
        { "points beyond the range", Edit(Balls + "ball_0.json", @"""Points"": \d+", @"""Points"": 2000000000"), Balls + "ball_0.json", "Points", "must be from 1 to 1000" },
        { "a negative unlock threshold", Edit(Balls + "ball_3.json", @"""PointsForOpen"": \d+", @"""PointsForOpen"": -600"), Balls + "ball_3.json", "PointsForOpen", "must be from 0 to 1000000" },
        { "an unlock threshold beyond the range", Edit(Balls + "ball_3.json", @"""PointsForOpen"": \d+", @"""PointsForOpen"": 2147483647"), Balls + "ball_3.json", "PointsForOpen", "must be from 0 to 1000000" },
        { "an accuracy factor of zero", Edit(Balls + "ball_1.json", @"""KAccuracyError"": [\d.]+", @"""KAccuracyError"": 0"), Balls + "ball_1.json", "KAccuracyError", "must be above 0 and at most 10, found 0" },
        { "a negative power factor", Edit(Balls + "ball_1.json", @"""KPowerError"": [\d.]+", @"""KPowerError"": -1.5"), Balls + "ball_1.json", "KPowerError", "found -1.5" },
        { "a power factor beyond the bound", Edit(Balls + "ball_1.json", @"""KPowerError"": [\d.]+", @"""KPowerError"": 1e9"), Balls + "ball_1.json", "KPowerError", "at most 10" },
        { "a picture that is not there", Edit(Balls + "ball_2.json", @"Sprite/Balls/ball_2", "Sprite/Balls/ball_9"), Balls + "ball_2.json", "Sprite", "no picture at 'Sprite/Balls/ball_9'" },
        { "a seventh ball naming a card past the set", Write(Balls + "ball_6.json", """
            { "Num": 6, "Name": "Comet", "Points": 60, "PointsForOpen": 2000, "KAccuracyError": 2, "KPowerError": 2,
              "Sprite": "Sprite/Balls/ball_7", "Material": "Material/Ball/ball_5" }
            """), Balls + "ball_6.json", "Sprite", "no picture at 'Sprite/Balls/ball_7'" },
        { "a look that is no pattern", Edit(Balls + "ball_2.json", @"""Look"": ""\w+""", @"""Look"": ""Plaid"""), Balls + "ball_2.json", "Look", "must be one of Street, Classic, Pro, Gold, Fire, Galaxy, found 'Plaid'" },
        { "a look in lower case", Edit(Balls + "ball_4.json", @"""Look"": ""\w+""", @"""Look"": ""fire"""), Balls + "ball_4.json", "Look", "found 'fire'" },
        { "training: no positions", Write(Training, """{ "Positions": [] }"""), Training, "Positions", "needs at least one shooting position" },
        { "training: a position that is not there", Edit(Training, "Config/Positions/mid_left_40", "Config/Positions/centre"), Training, "Positions[4]", "no record at 'Config/Positions/centre'" },
        { "economy: the file missing", Delete(Economy), Economy, null, "not found" },
        { "economy: no training cost", Edit(Economy, @"""EnergyCostTraining"": \d+,", ""), Economy, "EnergyCostTraining", "missing" },
        { "economy: a free training", Edit(Economy, @"""EnergyCostTraining"": \d+", @"""EnergyCostTraining"": 0"), Economy, "EnergyCostTraining", "must be from 1 to the EnergyMax of 105, found 0" },
        { "economy: a training beyond the cap", Edit(Economy, @"""EnergyCostTraining"": \d+", @"""EnergyCostTraining"": 106"), Economy, "EnergyCostTraining", "found 106" },
        { "economy: a cost as text", Edit(Economy, @"""EnergyCostTraining"": \d+", @"""EnergyCostTraining"": ""15"""), Economy, "EnergyCostTraining", "expected an integer" },
        { "economy: no cap", Edit(Economy, @"""EnergyMax"": \d+", @"""EnergyMax"": 0"), Economy, "EnergyMax", "must be from 1 to 100000, found 0" },
        { "economy: energy that never comes back", Edit(Economy, @"""EnergyRecoverySeconds"": \d+", @"""EnergyRecoverySeconds"": 0"), Economy, "EnergyRecoverySeconds", "must be from 1 to 86400, found 0" },
        { "economy: a negative reward", Edit(Economy, @"""DailyRewardCoins"": \d+", @"""DailyRewardCoins"": -300"), Economy, "DailyRewardCoins", "must be from 0 to 1000000, found -300" },
        { "economy: a reward at once", Edit(Economy, @"""DailyRewardWaitSeconds"": \d+", @"""DailyRewardWaitSeconds"": 0"), Economy, "DailyRewardWaitSeconds", "must be from 1 to 604800, found 0" },
        { "a material that is not there", Edit(Balls + "ball_2.json", @"Material/Ball/ball_2", "Material/Ball/none"), Balls + "ball_2.json", "Material", "no record at 'Material/Ball/none'" },
        { "a material file missing", Delete(Materials + "ball_1.json"), Balls + "ball_1.json", "Material", "no record at 'Material/Ball/ball_1'" },
        { "a texture that is not there", Edit(Materials + "ball_3.json", @"Texture/Balls/ball_3", "Texture/Balls/none"), Materials + "ball_3.json", "Texture", "no texture at 'Texture/Balls/none'" },
        { "a colour by name", Edit(Materials + "ball_4.json", @"""#[0-9A-Fa-f]{6}""", @"""orange"""), Materials + "ball_4.json", "Color", "expected a colour" },
        { "a material no ball names, broken", Write(Materials + "spare.json", """{ "Glossiness": "high" }"""), Materials + "spare.json", "Glossiness", "expected a number" },
        { "settings: invalid JSON", Write(Settings, """{ "analyticsApiKey": """), Settings, null, "not valid JSON" },
        { "settings: an empty file", Write(Settings, "\n"), Settings, null, "the file is empty" },
        { "settings: the file missing", Delete(Settings), Settings, null, "the file is missing" },
        { "settings: an address of the wrong type", Edit(Settings, @"""privacyPolicyUrl"": ""[^""]*""", @"""privacyPolicyUrl"": 443"), Settings, "privacyPolicyUrl", "expected a text value" },
        { "settings: an option not true or false", Edit(Settings, @"""disableCity"": true", @"""disableCity"": ""yes"""), Settings, "trackingOptions.disableCity", "expected true or false" },
    };

    /// <summary>
    /// Runs once per row of Broken. The rows are built in a static property, before any copy
    /// exists, so they hold delegates that receive the root here. The fault text takes no part in
    /// the checks; it only labels a failing row in the assertion messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_content_file_stops_the_install_naming_the_file_and_the_field(
        string fault, Action<string> breakContent, string file, string? field, string problem)
    {
        // The damage comes before the host and the install, so that the first check of this folder
        // already meets it.
        breakContent(root);
        using var host = new HeadlessHost(contentRoot: root);

        // Assert.Throws accepts exactly ContentException, so a raw JSON or I/O exception escaping
        // from the install fails the row too.
        var e = Assert.Throws<ContentException>(() => GameInstaller.Install(host.Engine, new LaunchInfo()));

        // The pair is compared as a whole, so a row with a null field also fails when the
        // exception names one. For the missing sixth ball the expected pair is
        // content/Config/Balls/ and null.
        Assert.True(("content/" + file, field) == (e.File, e.Field), $"{fault}: {e.Message}");
        // Only a part of the problem is matched, case-sensitively, so the rest of the wording can
        // change without breaking the row.
        Assert.Contains(problem, e.Problem);
        // Keeps a message from quoting bad content at length. The row with a name of 1,000,000
        // characters would break this limit if the value itself were printed instead of its
        // length.
        Assert.True(e.Message.Length < 300, $"{fault}: a message of {e.Message.Length} characters");
        // One frame is run before looking for the scene, as in the passing test below; without it,
        // the scene's absence might only mean that no frame had run yet.
        host.Tick();
        Assert.Null(host.Engine.Scenes.GetSceneByName(GameInstaller.BootScene));
    }

    /// <summary>
    /// The counterpart to the broken rows: the same copy, host and install with nothing damaged,
    /// which shows that the rows fail because of their edits and not because of the copying.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes_and_the_boot_scene_opens()
    {
        using var host = new HeadlessHost(contentRoot: root);

        GameInstaller.Install(host.Engine, new LaunchInfo());
        host.Tick();

        Assert.NotNull(host.Engine.Scenes.GetSceneByName(GameInstaller.BootScene));
        // Compares order as well as content: the balls must come back as Num 0, 1, 2, 3, 4, 5,
        // with no gap, repeat or extra entry.
        Assert.Equal(Enumerable.Range(0, 6), ContentCheck.Of(root).Balls.Select(b => b.Num));
    }

    /// <summary>
    /// Checks the same folder twice with the file mended in between, so that a second reading would
    /// be noticed.
    /// </summary>
    [Fact]
    public void The_check_is_made_once_and_its_fault_given_again()
    {
        // Write returns a delegate, as the rows of Broken need, so here it is invoked at once with
        // the root. A lone opening brace is not valid JSON.
        Write(Balls + "ball_2.json", "{")(root);

        var first = Assert.Throws<ContentException>(() => ContentCheck.Of(root));
        // Puts the shipped text back, so a check that read the files again would find nothing
        // wrong and throw nothing.
        Write(Balls + "ball_2.json", File.ReadAllText(Path.Combine(ContentCopy.Shipped, Balls, "ball_2.json")))(root);

        // Assert.Same compares references: a new exception with an identical message would not
        // pass, only the one kept from the first call.
        Assert.Same(first, Assert.Throws<ContentException>(() => ContentCheck.Of(root)));
    }

    [Theory]
    [InlineData("", "content")]
    [InlineData("/tmp/elsewhere/content", "/tmp/elsewhere/content")]
    public void The_content_folder_is_the_program_s_unless_the_variable_names_another(string variable, string expected)
    {
        // The lookup is passed in as a function, so the test need not change the environment of
        // the process, which other tests share. It answers only to ContentDirVariable; asking for
        // any other name gives null.
        var folder = ContentCheck.DefaultRoot(name => name == ContentCheck.ContentDirVariable ? variable : null);

        // A rooted expectation must come back unchanged, while a relative one stands for a folder
        // beside the program: content becomes the base directory joined with content.
        Assert.Equal(Path.IsPathRooted(expected) ? expected : Path.Combine(AppContext.BaseDirectory, expected), folder);
    }
}
