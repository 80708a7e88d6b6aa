/*
 * Checks how a window's placement travels from one launch to the next, and which file a screenshot
 * goes to. WindowState.Save and Load move a placement through a settings store, and
 * WindowState.Decide turns the stored one, the command-line choices and the monitors into what to
 * open. Those tests are plain calls with no window. The last test runs the real program three
 * times on one data folder, so each run reads what the run before it left there.
 */
using Arcshot.Engine.Storage;

namespace Arcshot.Desktop.Tests;

/// <summary>The window's place between launches: what is stored, what the next launch opens, and the screenshot key's file.</summary>
public class WindowStateTests
{
    /// <summary>
    /// Side by side, the two areas span x from 0 to 3200. The second is 1024 high against the
    /// first's 1080.
    /// </summary>
    static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    /// <summary>
    /// Each row holds the case's name, the stored placement, whether a size and full screen were
    /// asked for, and the expected result. A null position means that no place is asked for. The
    /// position rows turn on how much stays reachable: x = -780 with a width of 800 leaves 20
    /// pixels and is dropped, x = 3100 leaves 100 before the edge at 3200 and is kept, and x = 3400
    /// lies past both monitors. A dropped place still keeps the stored size.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, bool, bool, WindowPlacement> Launches => new()
    {
        { "first launch: the defaults", null, false, false, new(1280, 720, null, null, false) },
        { "remembered, on the first monitor", new(1000, 600, 100, 50, false), false, false, new(1000, 600, 100, 50, false) },
        { "remembered on the second monitor", new(800, 600, 2100, 200, true), false, false, new(800, 600, 2100, 200, true) },
        { "--size wins, windowed, no remembered place", new(800, 600, 2100, 200, true), true, false, new(1280, 720, null, null, false) },
        { "--fullscreen fills the screen over a remembered window", new(800, 600, 100, 100, false), false, true, new(800, 600, 100, 100, true) },
        { "a monitor unplugged since: the place is dropped", new(800, 600, 3400, 100, false), false, false, new(800, 600, null, null, false) },
        { "only a sliver left on screen", new(800, 600, -780, 100, false), false, false, new(800, 600, null, null, false) },
        { "the title bar above the screen", new(800, 600, 100, -300, false), false, false, new(800, 600, null, null, false) },
        { "mostly off the right edge but grabbable", new(800, 600, 3100, 100, false), false, false, new(800, 600, 3100, 100, false) },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_next_launch_opens_where_the_last_one_ended_unless_told_otherwise(string why, WindowPlacement? stored, bool sizeGiven, bool fullscreenGiven, WindowPlacement expected)
    {
        var decided = WindowState.Decide(stored, 1280, 720, sizeGiven, fullscreenGiven, TwoMonitors);
        // Compared by hand rather than with Assert.Equal, so that a failure names the row and
        // shows what was decided.
        Assert.True(expected == decided, $"{why}: {decided}");
    }

    /// <summary>
    /// Columns are the content scale, the monitor's size and the expected window. At scale 2 the
    /// default 1280x720 becomes 2560x1440, which fits on 3840x2160. On 1920x1080 it does not, so
    /// nine tenths of the screen is used: 1728x972. NaN counts as no scaling.
    /// </summary>
    [Theory]
    [InlineData(2f, 3840, 2160, 2560, 1440)]   // a 4K screen drawn at 200 %: twice the default
    [InlineData(1.5f, 2560, 1440, 1920, 1080)]
    [InlineData(2f, 1920, 1080, 1728, 972)]    // a small screen at 200 %: within the screen less a tenth
    [InlineData(1f, 3840, 2160, 1280, 720)]
    [InlineData(float.NaN, 3840, 2160, 1280, 720)]
    public void A_first_launch_grows_the_default_window_with_the_monitors_content_scale(float contentScale, int mw, int mh, int w, int h)
    {
        var monitor = new[] { new MonitorArea(0, 0, mw, mh) };
        Assert.Equal(new WindowPlacement(w, h, null, null, false), WindowState.Decide(null, 1280, 720, false, false, monitor, contentScale));
        // A remembered or a given size is kept as it is.
        Assert.Equal(new WindowPlacement(1000, 600, 10, 10, false), WindowState.Decide(new(1000, 600, 10, 10, false), 1280, 720, false, false, monitor, contentScale));
        // With a size given on the command line the scale is left out, even where it is 2.
        Assert.Equal(new WindowPlacement(1280, 720, null, null, false), WindowState.Decide(null, 1280, 720, true, false, monitor, contentScale));
    }

    [Fact]
    public void A_place_stored_is_read_back_and_an_older_or_foreign_store_gives_none()
    {
        var store = new MemorySettingsStore();
        Assert.Null(WindowState.Load(store)); // a store from before the window was remembered
        WindowState.Save(store, new WindowPlacement(1100, 700, -5, 40, true));
        Assert.Equal(new WindowPlacement(1100, 700, -5, 40, true), WindowState.Load(store));
        // The second save must replace every value of the first, including the flag going from
        // true back to false.
        WindowState.Save(store, new WindowPlacement(900, 500, 10, 20, false));
        Assert.Equal(new WindowPlacement(900, 500, 10, 20, false), WindowState.Load(store));

        // Values no window can have are not used: the launch falls back to its defaults.
        foreach (var (w, h) in new[] { (0, 500), (900, 100), (100000, 500) })
        {
            // The position from the last save is still in the store, so the size alone makes Load
            // give null: a zero width, a height of 100, a width of 100000.
            store.SetInt(WindowState.WINDOW_WIDTH, w);
            store.SetInt(WindowState.WINDOW_HEIGHT, h);
            Assert.Null(WindowState.Load(store));
        }
        store.SetString(WindowState.WINDOW_WIDTH, "wide");
        // The height is made valid again, which leaves the text under the width's key as the
        // reason for null.
        store.SetInt(WindowState.WINDOW_HEIGHT, 500);
        Assert.Null(WindowState.Load(store));
    }

    [Fact]
    public void Screenshots_get_a_new_name_each_and_fall_back_to_the_data_folder_when_the_pictures_folder_cannot_be_made()
    {
        var dir = GameProcess.TempDir("shots");
        try
        {
            var now = new DateTime(2026, 12, 25, 11, 40, 2);
            var pictures = Path.Combine(dir, "Pictures", "Arcshot");
            var fallback = Path.Combine(dir, "data", "screenshots");
            var first = WindowControl.ScreenshotPath(pictures, fallback, now);
            Assert.Equal(Path.Combine(pictures, "arcshot-2026-12-25_11-40-02.png"), first);
            Assert.True(Directory.Exists(pictures));
            // The name is built from the time to the second, so a second shot at the same moment
            // collides once this file exists and gets the suffix -2.
            File.WriteAllText(first, "");
            Assert.Equal(Path.Combine(pictures, "arcshot-2026-12-25_11-40-02-2.png"), WindowControl.ScreenshotPath(pictures, fallback, now));

            // A file where the pictures folder should be.
            var blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            // A folder cannot be made beneath a plain file, so creating the pictures folder fails
            // here whatever rights the test runs with.
            var path = WindowControl.ScreenshotPath(Path.Combine(blocked, "Arcshot"), fallback, now);
            Assert.Equal(fallback, Path.GetDirectoryName(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void A_resized_window_comes_back_at_its_size_and_size_on_the_command_line_wins()
    {
        var dir = GameProcess.TempDir("window");
        try
        {
            var data = Path.Combine(dir, "data");
            // All three runs share the data folder, which is what carries the size over. With
            // nothing in more, no size is given and the stored one applies.
            string[] Args(string shot, params string[] more) =>
                new[] { "--hidden", "--fixed-frame-time", "--data-dir", data, "--frames", "20", "--screenshot", shot }.Concat(more).ToArray();
            var r = GameProcess.Run(Args(Path.Combine(dir, "a.png"), "--size", "900x600"));
            Assert.True(r.ExitCode == 0, r.StdErr);
            var shot = Path.Combine(dir, "b.png");
            r = GameProcess.Run(Args(shot));
            Assert.True(r.ExitCode == 0, r.StdErr);
            var png = Png.Load(shot);
            // The screenshot's dimensions stand for the window's size, as the window itself is
            // hidden and in another process.
            Assert.Equal((900, 600), (png.Width, png.Height));
            shot = Path.Combine(dir, "c.png");
            r = GameProcess.Run(Args(shot, "--size", "1024x640"));
            Assert.True(r.ExitCode == 0, r.StdErr);
            png = Png.Load(shot);
            Assert.Equal((1024, 640), (png.Width, png.Height));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
