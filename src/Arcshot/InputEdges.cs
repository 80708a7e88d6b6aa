namespace Arcshot.Desktop;

/// <summary>
/// What raylib tells at a poll, made into the presses and releases of the engine's frame. raylib's
/// own edges compare the state at two polls, so a press and release that both fall within one poll
/// show neither; what else it keeps fills them in. Apart from raylib, so it is tested without a window.
/// </summary>
internal static class InputEdges
{
    /// <summary>
    /// A key, from its state at the last poll and at this one and the presses raylib queued in
    /// between (its queue holds the presses only: no repeats, no releases).
    /// </summary>
    public static (bool Pressed, bool Released) FromPressQueue(bool wasDown, bool down, int presses)
    {
        if (presses <= 0) return (false, false);
        // A press needs a release before it when the key was down already, every further press
        // needs one, and so does the last when the key is up now.
        return (true, wasDown || presses > 1 || !down);
    }

    /// <summary>A mouse button, from the presses and releases counted as they came.</summary>
    public static (bool Pressed, bool Released) FromEvents(int presses, int releases) => (presses > 0, releases > 0);
}
