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

    /// <summary>Settings key: the UI scale in percent (int, <see cref="MinUiScale"/>..<see cref="MaxUiScale"/> in steps of <see cref="UiScaleStep"/>; 100 when absent).</summary>
    public const string UI_SCALE = "UI_SCALE";

    public const int MinUiScale = 75, MaxUiScale = 200, UiScaleStep = 25;

    /// <summary>The stored UI scale in percent; a value outside the range reads as its nearest end, one between the steps as the nearest step.</summary>
    public static int UiScalePercent
    {
        get => ClampUiScale(Settings.GetInt(UI_SCALE, 100));
        set => Settings.SetInt(UI_SCALE, ClampUiScale(value));
    }

    /// <summary>A UI scale for this launch only (the command line's), which the stored one does not replace; null: the stored one.</summary>
    public static int? UiScaleOverride { get; set; }

    public static int ClampUiScale(int percent) =>
        Math.Clamp((int)MathF.Round(percent / (float)UiScaleStep) * UiScaleStep, MinUiScale, MaxUiScale);

    /// <summary>Lays the engine's UI out at the launch's UI scale (the command line's, or the stored one).</summary>
    public static void ApplyUiScale(Arcshot.Engine.Engine engine) =>
        Arcshot.Engine.UI.UISystem.For(engine).UiScale = (UiScaleOverride is { } given ? Math.Clamp(given, MinUiScale, MaxUiScale) : UiScalePercent) / 100f;

    /// <summary>Stores the player's UI scale and lays the UI out with it from the next frame (a launch's override gives way to it).</summary>
    public static void SetUiScale(Arcshot.Engine.Engine engine, int percent)
    {
        UiScalePercent = percent;
        UiScaleOverride = null;
        ApplyUiScale(engine);
    }
}
