using System.Diagnostics;
using System.Globalization;
using Arcshot.Engine.Platform;
using Raylib_cs;

namespace Arcshot.Desktop;

/// <summary>The desktop's services: the window's size, the browser, screenshots, the clipboard, the system language.</summary>
internal sealed class DesktopPlatform : IPlatformServices
{
    readonly string picturesDir;
    readonly Action<string> log;

    public DesktopPlatform(string picturesDir, Action<string> log)
    {
        this.picturesDir = picturesDir;
        this.log = log;
    }

    /// <summary>A screenshot asked for by the game: taken at the end of the next drawn frame.</summary>
    public string? PendingScreenshot { get; set; }

    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public (int Width, int Height) ScreenSize => (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>The culture's language as its English name, e.g. "German" for de-AT.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !Equals(c.Parent, c)) c = c.Parent;
        var name = c.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0) name = name[..paren];
        return string.IsNullOrWhiteSpace(name) || culture.Equals(CultureInfo.InvariantCulture) ? "English" : name;
    }

    /// <summary>Only an absolute https address is opened, by the platform's opener with the address as one argument.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsSafeWebAddress(url))
        {
            log($"DesktopPlatform >> OpenUrl [refused: not an absolute https address]");
            return false;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"DesktopPlatform >> OpenUrl [no opener: {e.Message}]");
            return false;
        }
    }

    public static bool IsSafeWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host)
        && url.IndexOfAny(new[] { '\n', '\r', '\0', ' ', '"' }) < 0;

    /// <summary>Saves the next frame; a bare file name goes into the pictures folder.</summary>
    public bool CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        PendingScreenshot = Path.IsPathRooted(path) ? path : Path.Combine(picturesDir, Path.GetFileName(path));
        return true;
    }
}
