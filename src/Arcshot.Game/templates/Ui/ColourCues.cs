using Arcshot.Engine;
using Model;
using Script.Templates.Popups;
using Script.Templates.Rounds;

namespace Script.Templates.Ui;

/// <summary>Switches the game between its own palette and the colour-safe one.</summary>
public static class ColourCues
{
    /// <summary>
    /// Takes the stored choice before the engine's popups are made; the meters' pictures, drawn once
    /// per process, are repainted if an earlier engine drew them in the other palette.
    /// </summary>
    public static void Load()
    {
        bool safe = GameOptions.SafeColours;
        if (Palette.ColourSafe == safe) return;
        Palette.ColourSafe = safe;
        RoundPictures.Repaint();
    }

    /// <summary>
    /// Stores the choice and applies it at once: the meters' pictures are repainted (on screen too)
    /// and the result popups are built afresh the next time they open.
    /// </summary>
    public static void Apply(Engine engine, bool safe)
    {
        GameOptions.SafeColours = safe;
        if (Palette.ColourSafe == safe) return;
        Palette.ColourSafe = safe;
        RoundPictures.Repaint();
        TrainingPopupsContent.Register(engine.Resources);
        TournamentPopupsContent.Register(engine.Resources);
        PopupCatalogue.RegisterRepainted(engine.Resources);
    }
}
