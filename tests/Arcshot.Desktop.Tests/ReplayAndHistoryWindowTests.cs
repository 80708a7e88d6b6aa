using System.Globalization;
using Arcshot.Engine.Storage;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The instant replay and the history as the program draws them in a real hidden window: a replay in
/// progress with its path, twist ring and overlay; the history popup's charts over a thousand rounds,
/// in landscape and portrait; and the history written out as CSV without a window.
/// </summary>
public class ReplayAndHistoryWindowTests
{
    static Png Shot(string dir, string name, string view, int frames, int w = 1280, int h = 720)
    {
        var shot = Path.Combine(dir, name + ".png");
        var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--mute", "--size", $"{w}x{h}", "--data-dir", Path.Combine(dir, "data-" + name),
            "--view", view, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot });
        Assert.True(r.ExitCode == 0, r.StdErr);
        return Png.Load(shot);
    }

    // The path's bright end and the twist's ring: a warm yellow the court and crowd hardly have.
    static bool PathYellow((byte R, byte G, byte B) p) => p.R > 220 && p.G > 170 && p.B < 150 && p.R - p.B > 100;

    [WindowFact]
    public void A_replay_in_progress_shows_the_recorded_path_the_twist_and_the_way_back()
    {
        var dir = GameProcess.TempDir("replay");
        try
        {
            // Before the demo's shot, and during its replay (after the twist's moment).
            var before = Shot(dir, "before", "replay", 100);
            var during = Shot(dir, "during", "replay", 330);
            int top = during.Height / 7;
            int yellowBefore = before.Count(0, top, before.Width, before.Height, PathYellow);
            int yellowDuring = during.Count(0, top, during.Width, during.Height, PathYellow);
            Assert.True(yellowDuring > 6000 && yellowDuring > yellowBefore * 2, $"{yellowDuring} path pixels in the replay, {yellowBefore} before it");
            // The way back: the secondary button at the bottom middle, over the court.
            var button = during[during.Width / 2 - 150, during.Height - 62];
            Assert.True(Math.Abs(button.R - 0x2A) < 16 && Math.Abs(button.G - 0x3B) < 16 && Math.Abs(button.B - 0x61) < 16, $"the back button's face is {button}");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static void SeedHistory(string dataDir, int rounds)
    {
        Directory.CreateDirectory(dataDir);
        using var store = SqliteSettingsStore.Open(Path.Combine(dataDir, "settings.db"));
        var day = new DateTime(2026, 9, 1, 18, 0, 0);
        store.WriteTogether(() =>
        {
            for (int i = 0; i < rounds; i++)
                store.AppendHistory(new HistoryEntry
                {
                    Time = day.AddHours(2 * i), Kind = HistoryKinds.Training, Ball = 1 + i * 5 / rounds, Score = 100 + i / 4, Shots = 24,
                    Goals = 8 + i * 14 / rounds, Accuracy = (8 + i * 14 / rounds) / 24f,
                });
            store.AppendHistory(new HistoryEntry { Time = day, Kind = HistoryKinds.BallUnlocked, Ball = 2 });
        });
    }

    // The accuracy line (the game's energy blue) and the best ball's bar (orange).
    static bool LineBlue((byte R, byte G, byte B) p) => p.B > 220 && p.G > 180 && p.R < 120;
    static bool BarOrange((byte R, byte G, byte B) p) => p.R > 230 && p.G is > 90 and < 150 && p.B < 60;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_history_popup_draws_its_charts_over_a_thousand_rounds(int w, int h)
    {
        var dir = GameProcess.TempDir("history");
        try
        {
            SeedHistory(Path.Combine(dir, "data-history"), 1000);
            var png = Shot(dir, "history", "history", 200, w, h);
            // The accuracy chart on the left half, the ball chart on the right, both under the header.
            int top = png.Height / 7;
            int blue = png.Count(0, top, png.Width / 2, png.Height, LineBlue);
            int orange = png.Count(png.Width / 2, top, png.Width, png.Height, BarOrange);
            Assert.True(blue > 300, $"{blue} pixels of the accuracy line");
            Assert.True(orange > 400, $"{orange} pixels of the best ball's bar");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Export_history_writes_the_csv_and_exits_without_a_window()
    {
        var dir = GameProcess.TempDir("export");
        try
        {
            var data = Path.Combine(dir, "data");
            SeedHistory(data, 3);
            var csv = Path.Combine(dir, "out", "history.csv");
            var r = GameProcess.Run(new[] { "--data-dir", data, "--export-history", csv }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.StdErr);
            var lines = File.ReadAllLines(csv);
            Assert.Equal(Script.History.HistoryCsv.Header, lines[0]);
            Assert.Equal(5, lines.Length);
            Assert.StartsWith("2026-09-01T18:00:00,training,,1,100,24,8,0,", lines[1]);
            Assert.StartsWith("2026-09-01T18:00:00,ball-unlocked,,2,", lines[4]);
            Assert.False(File.Exists(csv + ".part"));

            // With the game running on the folder, the export is refused as a second copy is.
            using var claim = Arcshot.Desktop.DataFolderClaim.Take(Arcshot.Desktop.DesktopPaths.Resolve(data));
            var refused = GameProcess.Run(new[] { "--data-dir", data, "--export-history", csv });
            Assert.Equal(5, refused.ExitCode);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
