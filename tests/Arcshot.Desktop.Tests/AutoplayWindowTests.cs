using System.Text.Json;
using Script.Utils;

namespace Arcshot.Desktop.Tests;

/// <summary>The self-playing bot through one training round and one tournament in a real hidden window, photographed at its moments.</summary>
public class AutoplayWindowTests
{
    static readonly string[] TournamentNames = { "Short Cup", "Short Open" };

    static bool Orange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 90 and < 160 && p.B < 70;

    [WindowFact]
    public void The_bot_plays_a_round_and_a_tournament_from_home_to_the_result_and_each_moment_is_photographed()
    {
        // The shipped content with a short tournament list: two players, a battle of two round wins
        // (so that a round's result comes between the duels) and two balls a round, so that the bot
        // walks the whole way in a few duels instead of the shipped tournaments' dozens.
        using var content = new ContentCopy("arcshot-autoplay-");
        var tournaments = Path.Combine(content.Root, "Config", "Tournaments");
        foreach (var file in Directory.GetFiles(tournaments)) File.Delete(file);
        foreach (var name in TournamentNames)
            File.WriteAllText(Path.Combine(tournaments, name.Replace(' ', '_').ToLowerInvariant() + ".json"), $$"""
                {
                  "Name": "{{name}}", "Price": 100, "EnergyValue": 10, "CountPlayer": 2, "NumberWinsInBattle": 2,
                  "PointConfigs": [ { "position": "Config/Positions/near_left_30", "balls": ["Config/Balls/ball_0", "Config/Balls/ball_1"], "kScore": 1.0 } ]
                }
                """);
        var dir = Path.GetDirectoryName(content.Root)!;
        // A player with the coins and the balls for them.
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        using (var store = Arcshot.Engine.Storage.SqliteSettingsStore.Open(Path.Combine(dir, "data", "settings.db")))
        {
            store.SetInt("MONEY", 1000);
            store.SetInt("CURRENT_POINTS", 300);
            store.SetInt("CURRENT_OPEN_BALL", 2);
        }
        const int w = 640, h = 360;
        var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--uncapped", "--mute", "--size", $"{w}x{h}",
            "--data-dir", Path.Combine(dir, "data"), "--autoplay-shots", dir, "--frames", "90000" },
            new Dictionary<string, string?> { [Script.Config.ContentCheck.ContentDirVariable] = content.Root }, timeoutSeconds: 900);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var shots = Script.Showcase.AutoplayBot.ShotNames.ToDictionary(n => n, n => Png.Load(Path.Combine(dir, n + ".png")));
        foreach (var (name, png) in shots)
        {
            Assert.True((png.Width, png.Height) == (w, h), name);
            Assert.True(png.BrightnessSpread() > 5, name + " is blank");
        }
        // Orange where the main buttons are: home's training button (left half), the round's shoot
        // button (bottom-right corner) in flight, the result's next button (right half, low).
        (string Shot, int X0, int Y0, int X1, int Y1, int Least)[] orange =
        {
            ("01-home", 100, 100, 320, 210, 2000),
            ("02-carousel", 240, 250, 400, 320, 1500),
            ("03-flight", 500, 240, 640, 360, 1500),
            ("05-result", 320, 240, 520, 310, 1500),
        };
        foreach (var (shot, x0, y0, x1, y1, least) in orange)
        {
            int n = shots[shot].Count(x0, y0, x1, y1, Orange);
            Assert.True(n >= least, $"{shot}: {n} orange pixels");
        }
        // The shoot button steps aside while the twist is held.
        int held = shots["04-twist"].Count(500, 240, 640, 360, Orange);
        Assert.True(held < 500, $"04-twist: {held} orange pixels where the shoot button was");
        // The way it went, as the game's events tell it: a training round ended, then one of the
        // short tournaments was entered, had a round's result between its duels, and ended.
        var events = File.ReadLines(Path.Combine(dir, "data", "events.jsonl"))
            .Select(l => JsonSerializer.Deserialize<JsonElement>(l))
            .Select(e => (Name: e.GetProperty("name").GetString(), Properties: e.TryGetProperty("properties", out var p) ? p : default))
            .ToList();
        int trained = events.FindIndex(e => e.Name == AnalyticsEvents.TrainingResult);
        int entered = events.FindIndex(e => e.Name == AnalyticsEvents.StartTournament);
        Assert.True(trained >= 0 && entered > trained, string.Join(", ", events.Select(e => e.Name)));
        var tournament = events[entered].Properties.GetProperty(AnalyticsKeys.Name).GetString();
        Assert.Contains(tournament, TournamentNames);
        string? Of(string name) => events.Skip(entered).Where(e => e.Name == name)
            .Select(e => e.Properties.GetProperty(AnalyticsKeys.NameTournament).GetString()).FirstOrDefault();
        Assert.Equal(tournament, Of(AnalyticsEvents.RoundResultBattleTournament));
        Assert.Equal(tournament, Of(AnalyticsEvents.TournamentResult));
        var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "arcshot.log"));
        Assert.DoesNotContain("EXCEPTION", log, StringComparison.OrdinalIgnoreCase);
    }
}
