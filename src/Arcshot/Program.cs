using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Arcshot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        if (OperatingSystem.IsWindows()) AttachToTerminal();
        IcuCheck.FallBackIfMissing();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Arcshot: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(BuildInfo.Line);
            return 0;
        }
        if (options.Icons is { } iconDir)
        {
            try
            {
                foreach (var file in AppIcon.WriteFiles(iconDir)) Console.WriteLine(file);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Arcshot: {e.Message}");
                return 1;
            }
        }
        if (options.ExportHistory is { } export) return HistoryExport.Run(DesktopPaths.Resolve(options.DataDir), export);
        if (DisplayCheck.Problem(openX: DisplayCheck.Patiently(DisplayCheck.TryOpenX)) is { } problem)
        {
            Console.Error.WriteLine($"Arcshot: {problem}");
            return 3;
        }
        var paths = DesktopPaths.Resolve(options.DataDir);
        // An error that escapes everything (a worker thread's, or one before the frame loop) still leaves a report.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error && CrashReport.Write(paths, error, "unhandled, on thread " + Environment.CurrentManagedThreadId) is { } report)
                Console.Error.WriteLine($"Arcshot: a crash report was saved to {report}");
        };
        // The self-playing mode plays through a scripted input in place of the window's devices.
        var input = options.Autoplay ? new Arcshot.Engine.Input.ScriptedInput() : null;
        return new DesktopHost(options, paths, (engine, o) => GameEntry.Install(engine, o, input), input).Run(sinceStart);
    }

    [DllImport("kernel32.dll")]
    static extern int AttachConsole(int processId);

    /// <summary>
    /// The Windows release is a windowed program (no console of its own): started from a terminal, it
    /// writes its messages (--version, --help, errors) there. Nothing happens when started otherwise.
    /// </summary>
    static void AttachToTerminal()
    {
        const int ParentProcess = -1;
        try { AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

/// <summary>
/// raylib crashes when it opens a window with no display it can reach: say so first instead. Its
/// window library is built for X11 only, so a Wayland session needs XWayland (a DISPLAY) too.
/// </summary>
public static unsafe class DisplayCheck
{
    const string Needed = "Run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/Arcshot";

    /// <param name="env">The environment (the process's own unless a test gives one).</param>
    /// <param name="openX">Tries the X display named; null when it answers, else why not. Unset: the display is taken as reachable.</param>
    public static string? Problem(Func<string, string?>? env = null, Func<string, string?>? openX = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? $"no display is reachable (neither DISPLAY nor WAYLAND_DISPLAY is set). {Needed}"
                : $"no display is reachable: only a Wayland display is set (WAYLAND_DISPLAY={wayland}), and the game's window library draws through X11. " +
                  $"Start it with XWayland's display (DISPLAY=:0, as the desktop sets it), or {char.ToLowerInvariant(Needed[0])}{Needed[1..]}";
        if (openX?.Invoke(display) is { } why)
            return $"no display is reachable: the X display '{display}' (DISPLAY) cannot be opened ({why}). {Needed}";
        return null;
    }

    /// <summary>
    /// Tries the display again for a moment before giving up on it: an X server that is starting, or
    /// busy accepting other clients, can refuse one connection and take the next.
    /// </summary>
    public static Func<string, string?> Patiently(Func<string, string?> openX, int tries = 10, int waitMs = 200) => display =>
    {
        string? why = null;
        for (int i = 0; i < tries; i++)
        {
            if (i > 0) Thread.Sleep(waitMs);
            why = openX(display);
            if (why is null) return null;
        }
        return why;
    };

    /// <summary>Opens and closes a connection to the X display through libX11, as the window library will.</summary>
    public static string? TryOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library libX11.so.6 is missing: install libx11-6";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "libX11.so.6 has no XOpenDisplay";
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
                if (connection == 0) return "no X server answers there";
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
                return null;
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
        finally { NativeLibrary.Free(x11); }
    }
}
