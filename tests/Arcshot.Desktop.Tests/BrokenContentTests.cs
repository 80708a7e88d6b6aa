/*
 * Each case spoils one thing, either a text in one file of a content copy or one environment
 * variable, and runs the game as a separate process on that copy. The case passes only when the
 * process ends with code 4, prints a single refusal line that starts with the expected message,
 * and leaves the same message in its log.
 */
namespace Arcshot.Desktop.Tests;

/// <summary>The program on a broken content folder (ARCSHOT_CONTENT_DIR) or a bad override: exit code 4 and one message naming the culprit.</summary>
public class BrokenContentTests
{
    [WindowTheory]
    [InlineData("Config/Balls/ball_1.json", "\"Num\": 1", "\"Num\": 9", null, null,
        "content/Config/Balls/ball_1.json: field 'Num': must be from 0 to 5")]
    [InlineData("Config/Balls/ball_2.json", "\"Name\": \"Pro\"", "\"Name\": \"\"", null, null,
        "content/Config/Balls/ball_2.json: field 'Name': must not be empty")]
    [InlineData("Material/Ball/ball_3.json", "Texture/Balls/ball_3", "Texture/Balls/gone", null, null,
        "content/Material/Ball/ball_3.json: field 'Texture': no texture at 'Texture/Balls/gone'")]
    [InlineData("Config/Economy/economy.json", "\"EnergyCostTraining\": 15", "\"EnergyCostTraining\": -15", null, null,
        "content/Config/Economy/economy.json: field 'EnergyCostTraining': must be from 1 to the EnergyMax of 105, found -15")]
    [InlineData(null, null, null, "ARCSHOT_PRIVACY_URL", "http://arcshot.example/privacy",
        "environment variable ARCSHOT_PRIVACY_URL: expected an absolute https address")]
    public void The_game_exits_4_naming_the_file_and_the_field(
        string? file, string? find, string? replace, string? variable, string? value, string message)
    {
        using var copy = new ContentCopy("arcshot-broken-content-");
        var dir = Path.GetDirectoryName(copy.Root)!;
        var content = copy.Root;
        if (file is not null)
        {
            var path = Path.Combine(content, file);
            var text = File.ReadAllText(path);
            // A find text that no longer occurs would make Replace do nothing, and the game would
            // then run on unspoilt content; this stops the case before that.
            Assert.Contains(find!, text);
            File.WriteAllText(path, text.Replace(find!, replace));
        }
        var env = new Dictionary<string, string?> { ["ARCSHOT_CONTENT_DIR"] = content };
        // In this case no file is edited, so the variable is the only thing wrong.
        if (variable is not null) env[variable] = value;

        var r = GameProcess.Run(["--hidden", "--data-dir", Path.Combine(dir, "data"), "--frames", "600"], env);

        Assert.True(r.ExitCode == 4, $"exit code {r.ExitCode}\n{r.StdErr}");
        // Other lines on stderr are allowed, but no refusal line, or a second one, fails here.
        var said = Assert.Single(r.StdErr.Split('\n'), line => line.StartsWith("Arcshot cannot start: ", StringComparison.Ordinal));
        // Only the start is compared, so more text or a carriage return left by the split may
        // follow.
        Assert.StartsWith("Arcshot cannot start: " + message, said);
        Assert.Contains(message, File.ReadAllText(Path.Combine(dir, "data", "logs", "arcshot.log")));
    }
}
