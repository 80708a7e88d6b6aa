using System.Globalization;

namespace Arcshot.Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    public bool Help { get; init; }
    /// <summary>Print the version and the commit it was built from, then exit.</summary>
    public bool Version { get; init; }
    /// <summary>Write the game's icon as PNG files of several sizes into this folder, then exit (release builds).</summary>
    public string? Icons { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    /// <summary>The UI scale in percent for this launch (75..200); the stored one is kept.</summary>
    public int? UiScale { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Quit cleanly after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last drawn frame here as a PNG.</summary>
    public string? Screenshot { get; init; }
    /// <summary>The reminder that opened the game.</summary>
    public int? NotificationId { get; init; }
    /// <summary>Open the window hidden (tests): it still renders and takes screenshots.</summary>
    public bool Hidden { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The size came from <c>--size</c>: it wins over the size remembered from the last launch.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Draw as fast as possible instead of at the game's frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Write per-frame timings to this file (benchmarks).</summary>
    public string? FrameTimes { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With the bot: photograph one round's moments into this folder, then quit (tests).</summary>
    public string? AutoplayShots { get; init; }
    /// <summary>Every frame advances the game by exactly 1/60 s, whatever the real time (reproducible runs for tests).</summary>
    public bool FixedFrameTime { get; init; }
    /// <summary>Run the UI look-book instead of the game, writing a screenshot of each state into this folder (tests).</summary>
    public string? UiDemo { get; init; }
    /// <summary>Open every popup of the game scene in turn, writing a screenshot of each into this folder, then quit (tests).</summary>
    public string? PopupShots { get; init; }
    /// <summary>Write the player's history as CSV to this file and exit, without a window.</summary>
    public string? ExportHistory { get; init; }
    /// <summary>A demonstration view of the court once the game scene is up: home, shooter or flight (screenshots).</summary>
    public string? View { get; init; }
    /// <summary>Whether the window is multisampled: as the graphics device suits (default), always or never.</summary>
    public Rendering.MsaaMode Msaa { get; init; } = Rendering.MsaaMode.Auto;

    public const string Usage = """
        Arcshot — a basketball shooting game.

        Usage: Arcshot [options]

          --help                 show this text and exit
          --version              show the version and the commit it was built from
          --icons DIR            write the game's icon as PNG files into DIR and exit
          --data-dir DIR         keep the settings, analytics events and logs in DIR
                                 (default: the XDG data and state folders)
          --seed N               seed the game's random numbers with N
          --mute                 start with the sound off (the stored settings are kept)
          --fullscreen           run in full screen
          --ui-scale N           UI scale in percent, 75 to 200, for this launch
                                 (the stored setting is kept)
          --frames N             quit cleanly after N frames
          --screenshot PATH      save the last frame as a PNG at PATH
          --notification-id N    the reminder notification that opened the game
          --size WxH             window size in pixels (default 1280x720)
          --hidden               open the window hidden (for tests; it still draws)
          --uncapped             do not cap the frame rate (for benchmarks)
          --msaa auto|on|off     4x antialiasing: auto (default) leaves it off on a
                                 software renderer, where it costs a third of a frame
          --autoplay             let a bot click through the popups and play training
                                 rounds, and after every two a tournament it can pay
                                 for (demos, soak runs, benchmarks)
          --autoplay-shots DIR   the bot plays one round and one tournament, saves
                                 pictures of home, the carousel, a throw in flight,
                                 the twist held, the result, the tournament list, the
                                 bracket, a duel, a round's result, a battle's result
                                 and the tournament's result in DIR, then quits
          --frame-times PATH     write each frame's work time in milliseconds, the
                                 bytes it allocated, the objects it made and the mode
                                 (menu, training, duel) to PATH
          --fixed-frame-time     advance the game exactly 1/60 s per frame (reproducible runs)
          --ui-demo DIR          show the UI look-book (popups opened and closed) and
                                 save a screenshot of each state in DIR, then quit
          --popup-shots DIR      open every popup of the game scene in turn over the
                                 court, save a screenshot of each in DIR, then quit
          --view NAME            show the court as a demonstration: home, shooter, flight or court;
                                 replay (a twisted shot replayed) or history (the history popup)
          --export-history PATH  write the history of rounds, tournaments and unlocked
                                 balls as CSV to PATH and exit (no window)
        """;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message a user can act on.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // A path given as an empty text would silently mean "here" or "the default": refuse it.
            string PathValue()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{a} needs a path, not an empty text");
                return v;
            }
            int Number(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{v}'");
                return n;
            }
            o = a switch
            {
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                "--icons" => o with { Icons = PathValue() },
                "--data-dir" => o with { DataDir = PathValue() },
                "--seed" => o with { Seed = Number(int.MinValue) },
                "--mute" => o with { Mute = true },
                "--fullscreen" => o with { Fullscreen = true },
                "--ui-scale" => o with { UiScale = UiScaleValue(Number(int.MinValue)) },
                "--frames" => o with { Frames = Number(1) },
                "--screenshot" => o with { Screenshot = PathValue() },
                "--view" => o with { View = ViewName(Value()) },
                "--notification-id" => o with { NotificationId = Number(int.MinValue) },
                "--hidden" => o with { Hidden = true },
                "--uncapped" => o with { Uncapped = true },
                "--frame-times" => o with { FrameTimes = PathValue() },
                "--autoplay" => o with { Autoplay = true },
                "--autoplay-shots" => o with { Autoplay = true, AutoplayShots = PathValue() },
                "--fixed-frame-time" => o with { FixedFrameTime = true },
                "--ui-demo" => o with { UiDemo = PathValue() },
                "--popup-shots" => o with { PopupShots = PathValue() },
                "--export-history" => o with { ExportHistory = PathValue() },
                "--size" => ParseSize(o, Value()),
                "--msaa" => o with { Msaa = MsaaName(Value()) },
                _ => throw new ArgumentException($"unknown option '{a}' (try --help)"),
            };
        }
        return o;
    }

    static int UiScaleValue(int percent) =>
        percent is >= 75 and <= 200 ? percent : throw new ArgumentException($"--ui-scale needs a percentage from 75 to 200, not '{percent}'");

    static string ViewName(string v) =>
        v is "home" or "shooter" or "flight" or "court" or "replay" or "history" ? v : throw new ArgumentException($"--view needs home, shooter, flight, court, replay or history, not '{v}'");

    static Rendering.MsaaMode MsaaName(string v) => v switch
    {
        "auto" => Rendering.MsaaMode.Auto,
        "on" => Rendering.MsaaMode.On,
        "off" => Rendering.MsaaMode.Off,
        _ => throw new ArgumentException($"--msaa needs auto, on or off, not '{v}'"),
    };

    static DesktopOptions ParseSize(DesktopOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240 && w <= 8192 && h <= 8192)
            return o with { Width = w, Height = h, SizeGiven = true };
        throw new ArgumentException($"--size needs WIDTHxHEIGHT (at least 320x240), not '{v}'");
    }
}
