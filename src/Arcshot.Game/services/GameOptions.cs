using Arcshot.Engine.Storage;

namespace Model;

/// <summary>The player's comfort options kept in the settings store (the volumes belong to the audio managers).</summary>
public static class GameOptions
{
    /// <summary>Settings key: leaving the window during a round pauses it (int 1 or 0; 1 when absent).</summary>
    public const string PAUSE_ON_FOCUS_LOSS = "PAUSE_ON_FOCUS_LOSS";

    public static bool PauseOnFocusLoss
    {
        get => Settings.GetInt(PAUSE_ON_FOCUS_LOSS, 1) != 0;
        set => Settings.SetInt(PAUSE_ON_FOCUS_LOSS, value ? 1 : 0);
    }

    /// <summary>Settings key: the colour-safe palette for red-green colour blindness (int 1 or 0; 0 when absent).</summary>
    public const string SAFE_COLOURS = "SAFE_COLOURS";

    public static bool SafeColours
    {
        get => Settings.GetInt(SAFE_COLOURS, 0) != 0;
        set => Settings.SetInt(SAFE_COLOURS, value ? 1 : 0);
    }
}
