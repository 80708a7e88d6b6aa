/*
 * Checks the desktop program's start-up decisions by calling its static helpers directly, without
 * opening a window: option parsing, the display check, folder resolution, web address filtering
 * and language naming. Environment lookups and display probes are passed in as delegates, so the
 * results don't hang on the machine's own variables or X server. The tests share no fields, but
 * the collection keeps them from running in parallel with other classes in it. Cases that need
 * Linux return early elsewhere and count as passed.
 */
namespace Arcshot.Desktop.Tests;

[Collection(InProcess.Name)]
public class CommandLineTests
{
    [Fact]
    public void Every_documented_option_is_read()
    {
        // The value after --seed starts with a dash, so the parser must take it as that option's
        // value and not as another option.
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/d", "--seed", "-7", "--mute", "--fullscreen", "--frames", "300",
            "--screenshot", "s.png", "--notification-id", "10001", "--size", "960x540", "--hidden", "--msaa", "off", "--ui-scale", "150" });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Mute && o.Fullscreen && o.Hidden);
        Assert.Equal(300, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(10001, o.NotificationId);
        Assert.Equal((960, 540), (o.Width, o.Height));
        Assert.Equal(Rendering.MsaaMode.Off, o.Msaa);
        Assert.Equal(150, o.UiScale);
        // With no arguments the scale stays null, which keeps "not given" distinct from any chosen
        // percentage.
        Assert.Null(DesktopOptions.Parse([]).UiScale);
        Assert.Equal(Rendering.MsaaMode.Auto, DesktopOptions.Parse([]).Msaa);
        Assert.True(DesktopOptions.Parse(new[] { "--help" }).Help);
        foreach (var option in new[] { "--data-dir", "--seed", "--mute", "--fullscreen", "--frames", "--screenshot", "--notification-id", "--msaa", "--ui-scale" })
            Assert.Contains(option, DesktopOptions.Usage);
    }

    [Theory]
    [InlineData("--frames", "0", "at least 1")]
    [InlineData("--frames", "ten", "whole number")]
    [InlineData("--seed", null, "needs a value")]
    [InlineData("--size", "10x10", "WIDTHxHEIGHT")]
    [InlineData("--bogus", null, "unknown option")]
    [InlineData("--msaa", "8x", "auto, on or off")]
    [InlineData("--ui-scale", "250", "from 75 to 200")]
    [InlineData("--ui-scale", "50", "from 75 to 200")]
    [InlineData("--ui-scale", "1.5", "whole number")]
    public void Bad_arguments_say_what_is_wrong(string option, string? value, string message)
    {
        // A null value passes the option alone, so --seed ends the argument list with nothing left
        // to read.
        var args = value is null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void No_display_is_reported_before_any_window_is_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.NotNull(DisplayCheck.Problem(_ => null));
        // Without a probe argument, a DISPLAY value is enough to pass.
        Assert.Null(DisplayCheck.Problem(n => n == "DISPLAY" ? ":99" : null));
        // The window library draws through X11 only: a Wayland session needs XWayland's DISPLAY as well.
        Assert.Contains("X11", DisplayCheck.Problem(n => n == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        // The second delegate probes the named display: null means it answers, and any text is the
        // reason it doesn't, reported along with the display's name.
        Assert.Null(DisplayCheck.Problem(n => n == "DISPLAY" ? ":0" : "wayland-0", _ => null));
        Assert.Contains("':7'", DisplayCheck.Problem(n => n == "DISPLAY" ? ":7" : null, _ => "no X server answers there"));
    }

    [Theory]
    [InlineData(2, true)]   // refused twice, then answers
    [InlineData(99, false)] // never answers: the reason of the last try
    public void A_display_that_refuses_a_connection_is_tried_again_for_a_moment(int refusals, bool reachable)
    {
        int tries = 0;
        // The counter rises on each probe. With 2 refusals the third call returns null and the
        // retries stop at 3; with 99 all 5 tries are used and the last reason is returned.
        var open = DisplayCheck.Patiently(_ => ++tries <= refusals ? "no X server answers there" : null, tries: 5, waitMs: 1);
        var why = open(":5");
        Assert.Equal(reachable, why is null);
        Assert.Equal(reachable ? refusals + 1 : 5, tries);
    }

    [Fact]
    public void Files_go_to_the_xdg_folders_or_under_the_data_dir()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The relative state path is passed over, so the state folder falls back to .local/state
        // under HOME, while the absolute data path is used.
        var env = new Dictionary<string, string> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg/data", ["XDG_STATE_HOME"] = "relative/ignored" };
        var p = DesktopPaths.Resolve(null, n => env.GetValueOrDefault(n));
        Assert.Equal("/xdg/data/arcshot", p.DataDir);
        Assert.Equal("/home/p/.local/state/arcshot", p.StateDir);
        Assert.Equal("/home/p/Pictures/Arcshot", p.PicturesDir);
        Assert.Equal("/xdg/data/arcshot/settings.db", p.SettingsDatabase);
        // An explicit data folder overrides the XDG variables, and state then goes into its logs
        // subfolder.
        var d = DesktopPaths.Resolve("/tmp/game", n => env.GetValueOrDefault(n));
        Assert.Equal("/tmp/game/logs", d.StateDir);
    }

    /// <summary>
    /// An https scheme alone is not enough: an address with a raw space or an empty host is refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https:///nohost", false)]
    public void Only_absolute_https_addresses_are_opened(string url, bool safe) =>
        Assert.Equal(safe, DesktopPlatform.IsSafeWebAddress(url));

    [Theory]
    [InlineData("de-AT", "German")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("be-BY", "Belarusian")]
    [InlineData("en-US", "English")]
    public void System_language_is_an_english_name(string culture, string name) =>
        Assert.Equal(name, DesktopPlatform.LanguageName(new System.Globalization.CultureInfo(culture)));
}
