using System.Diagnostics;

namespace Arcshot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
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
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Arcshot: {problem}");
            return 3;
        }
        var paths = DesktopPaths.Resolve(options.DataDir);
        // The self-playing mode plays through a scripted input in place of the window's devices.
        var input = options.Autoplay ? new Arcshot.Engine.Input.ScriptedInput() : null;
        return new DesktopHost(options, paths, (engine, o) => GameEntry.Install(engine, o, input), input).Run(sinceStart);
    }
}

/// <summary>raylib crashes when it opens a window with no display: say so first instead.</summary>
public static class DisplayCheck
{
    public static string? Problem(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "no display is reachable (neither DISPLAY nor WAYLAND_DISPLAY is set). Run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/Arcshot";
    }
}
