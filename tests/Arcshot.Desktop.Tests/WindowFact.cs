namespace Arcshot.Desktop.Tests;

/// <summary>
/// A test that opens a real (hidden) window. Without a display it is skipped with a reason — except
/// under CI, where a missing display is a failure of the set-up, not a reason to skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!display && !ci) Skip = "no display is reachable (set DISPLAY, or run under xvfb-run)";
    }
}
