using Arcshot.Engine.Storage;
using Raylib_cs;

namespace Arcshot.Desktop;

/// <summary>A window's place: its size, its top-left corner on the desktop (when known) and whether it fills the screen.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's size, position and full-screen state, kept in the settings store between launches.
/// The command line wins: <c>--size</c> opens a window of that size (not full screen) and
/// <c>--fullscreen</c> fills the screen. A remembered position that would put the window off every
/// monitor (a monitor unplugged since) is not used, nor is a stored value that is no window size.
/// </summary>
public static class WindowState
{
    public const string WINDOW_WIDTH = "WINDOW_WIDTH";
    public const string WINDOW_HEIGHT = "WINDOW_HEIGHT";
    public const string WINDOW_X = "WINDOW_X";
    public const string WINDOW_Y = "WINDOW_Y";
    public const string WINDOW_FULLSCREEN = "WINDOW_FULLSCREEN";

    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;
    /// <summary>How much of the window must lie on a monitor for a remembered position to be used.</summary>
    public const int MinVisible = 64;

    /// <summary>What was stored at the last quit; none when no window size was stored (a first launch, an older store).</summary>
    public static WindowPlacement? Load(ISettingsStore store)
    {
        if (store.TypeOf(WINDOW_WIDTH) != StoredType.Int || store.TypeOf(WINDOW_HEIGHT) != StoredType.Int) return null;
        int w = store.GetInt(WINDOW_WIDTH), h = store.GetInt(WINDOW_HEIGHT);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        bool hasPosition = store.TypeOf(WINDOW_X) == StoredType.Int && store.TypeOf(WINDOW_Y) == StoredType.Int;
        return new WindowPlacement(w, h,
            hasPosition ? store.GetInt(WINDOW_X) : null,
            hasPosition ? store.GetInt(WINDOW_Y) : null,
            store.GetInt(WINDOW_FULLSCREEN) != 0);
    }

    public static void Save(ISettingsStore store, WindowPlacement p) => store.WriteTogether(() =>
    {
        store.SetInt(WINDOW_WIDTH, p.Width);
        store.SetInt(WINDOW_HEIGHT, p.Height);
        if (p.X is { } x && p.Y is { } y)
        {
            store.SetInt(WINDOW_X, x);
            store.SetInt(WINDOW_Y, y);
        }
        store.SetInt(WINDOW_FULLSCREEN, p.Fullscreen ? 1 : 0);
    });

    /// <summary>
    /// The window to open: the command line's size and full screen where given, else what was
    /// stored, else the command line's defaults. The remembered position is kept only when the
    /// window would show on some monitor, and never with a size from the command line.
    /// </summary>
    /// <remarks>
    /// A first launch's default size grows with the monitor's content scale (<paramref name="contentScale"/>,
    /// 2 on a screen the system draws at 200 %), within the first monitor less a tenth, so a high-resolution
    /// screen does not open a small window; the UI scales with the window.
    /// </remarks>
    public static WindowPlacement Decide(WindowPlacement? stored, int width, int height, bool sizeGiven, bool fullscreenGiven, IReadOnlyList<MonitorArea> monitors, float contentScale = 1f)
    {
        if (stored is null && !sizeGiven && float.IsFinite(contentScale) && contentScale > 1f)
        {
            float grow = MathF.Min(contentScale, 4f);
            if (monitors.Count > 0 && monitors[0] is { Width: > 0, Height: > 0 } m)
                grow = MathF.Max(1f, MathF.Min(grow, MathF.Min(m.Width * 0.9f / width, m.Height * 0.9f / height)));
            (width, height) = ((int)MathF.Round(width * grow), (int)MathF.Round(height * grow));
        }
        if (stored is not { } s || sizeGiven) return new WindowPlacement(width, height, null, null, fullscreenGiven);
        int? x = s.X, y = s.Y;
        if (x is null || y is null || !OnSomeMonitor(x.Value, y.Value, s.Width, s.Height, monitors)) x = y = null;
        return new WindowPlacement(s.Width, s.Height, x, y, fullscreenGiven || s.Fullscreen);
    }

    /// <summary>
    /// True when a window of this size with its top-left corner here shows enough on one monitor to
    /// be grabbed: at least <see cref="MinVisible"/> pixels each way, with its top edge on that monitor.
    /// </summary>
    public static bool OnSomeMonitor(int x, int y, int width, int height, IReadOnlyList<MonitorArea> monitors)
    {
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            long left = Math.Max(x, m.X), right = Math.Min((long)x + width, (long)m.X + m.Width);
            long top = Math.Max(y, m.Y), bottom = Math.Min((long)y + height, (long)m.Y + m.Height);
            bool topOnIt = y >= m.Y && y < (long)m.Y + m.Height;
            if (topOnIt && right - left >= Math.Min(MinVisible, width) && bottom - top >= Math.Min(MinVisible, height)) return true;
        }
        return false;
    }
}

/// <summary>
/// The window's own keys and its place between launches: F11 switches full screen (borderless) on
/// and off, F12 saves a screenshot into the pictures folder and the game says where. Reads raylib's
/// keyboard directly, so these keys work on every screen and the game never sees them as bindings.
/// </summary>
internal sealed class WindowControl
{
    readonly string picturesDir;
    readonly string fallbackDir;
    /// <summary>Says a line to the player (the game's notice); set once the game runs.</summary>
    public Action<string>? Tell;
    // The windowed size and place, kept while full screen so the next launch comes back to them.
    int windowedWidth, windowedHeight, windowedX, windowedY;
    bool fullscreen;
    string? pendingShot;

    public WindowControl(string picturesDir, string fallbackDir)
    {
        this.picturesDir = picturesDir;
        this.fallbackDir = fallbackDir;
    }

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Puts the open window where <paramref name="p"/> says (its size was given to the window already when it came from the command line).</summary>
    public void Apply(WindowPlacement p)
    {
        if (Raylib.GetScreenWidth() != p.Width || Raylib.GetScreenHeight() != p.Height) Raylib.SetWindowSize(p.Width, p.Height);
        if (p.X is { } x && p.Y is { } y) Raylib.SetWindowPosition(x, y);
        Remember();
        if (p.Fullscreen) ToggleFullscreen();
    }

    void Remember()
    {
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        var pos = Raylib.GetWindowPosition();
        windowedX = (int)pos.X;
        windowedY = (int)pos.Y;
    }

    public void ToggleFullscreen()
    {
        if (!fullscreen) Remember();
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    /// <summary>Where the window is now, for the next launch: the windowed size and place, and whether it fills the screen.</summary>
    public WindowPlacement Current()
    {
        if (!fullscreen) Remember();
        return new WindowPlacement(windowedWidth, windowedHeight, windowedX, windowedY, fullscreen);
    }

    /// <summary>
    /// Before a frame is drawn: F11 and F12. Returns the path a screenshot is to be written to at the
    /// end of this frame, if F12 was pressed and no other screenshot takes this frame.
    /// </summary>
    public string? BeforeFrame(bool frameTaken)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (frameTaken || !Raylib.IsKeyPressed(KeyboardKey.F12)) return null;
        pendingShot = ScreenshotPath(picturesDir, fallbackDir, DateTime.Now);
        return pendingShot;
    }

    /// <summary>After the frame was drawn: says whether the screenshot asked for was saved.</summary>
    public void AfterFrame()
    {
        if (pendingShot is not { } path) return;
        pendingShot = null;
        Tell?.Invoke(File.Exists(path) ? $"Screenshot saved: {Shorten(path)}" : "The screenshot could not be saved (see the log).");
    }

    /// <summary>A path under the home folder written from "~".</summary>
    static string Shorten(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) return path;
        home = home.TrimEnd('/');
        return home.Length > 0 && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    /// <summary>
    /// A new file name in the pictures folder, or in the fallback folder when the pictures folder
    /// cannot be made; the time in the name, and a counter when that name is taken.
    /// </summary>
    public static string ScreenshotPath(string picturesDir, string fallbackDir, DateTime now)
    {
        string dir = picturesDir;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { dir = fallbackDir; }
        string stem = "arcshot-" + now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"{stem}-{i}.png");
        return path;
    }
}
