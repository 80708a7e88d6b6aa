namespace Arcshot.Engine.Platform;

/// <summary>What the machine offers the game besides drawing and input.</summary>
public interface IPlatformServices
{
    /// <summary>The system's language as an English name ("English", "German", …).</summary>
    string SystemLanguage { get; }

    /// <summary>The window's size in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Opens an absolute https address in the user's browser; false when it was refused or failed.</summary>
    bool OpenUrl(string url);

    /// <summary>Saves the next drawn frame as a PNG file; false where there is nothing to capture.</summary>
    bool CaptureScreenshot(string path);

    string ClipboardText { get; set; }
}

/// <summary>A machine with no window: tests and headless runs. It remembers what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public string SystemLanguage { get; set; } = "English";
    public (int Width, int Height) ScreenSize { get; set; } = (1280, 720);
    public List<string> OpenedUrls { get; } = new();
    public List<string> Screenshots { get; } = new();
    public string ClipboardText { get; set; } = "";

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public bool CaptureScreenshot(string path)
    {
        Screenshots.Add(path);
        return false;
    }
}
