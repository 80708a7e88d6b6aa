namespace Arcshot.Engine.Platform;

/// <summary>The running app: quitting, frame rate, focus, language, web addresses.</summary>
public static class Application
{
    static Engine E => Engine.Current;

    /// <summary>Asks the app to end at the end of this frame; focus-loss and destruction callbacks run first.</summary>
    public static void Quit() => E.RequestQuit();

    /// <summary>The frame rate the game asks the window for (60 by default).</summary>
    public static int TargetFrameRate
    {
        get => E.TargetFrameRate;
        set => E.TargetFrameRate = value;
    }

    public static bool IsFocused => E.IsFocused;
    public static string SystemLanguage => E.Platform.SystemLanguage;
    public static bool OpenUrl(string url) => E.Platform.OpenUrl(url);
    public static bool CaptureScreenshot(string path) => E.Platform.CaptureScreenshot(path);
    public static (int Width, int Height) ScreenSize => E.Platform.ScreenSize;
}
