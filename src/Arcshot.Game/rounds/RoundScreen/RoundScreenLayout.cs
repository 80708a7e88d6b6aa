using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>
/// Places some of the round screen's pieces for the window's shape. The shot's path runs from the
/// shooter at the bottom up to the basket in the middle: a wide window keeps the stands on the left
/// free for the rating picture, a tall one the band under the top bar; a tall window's bottom row is
/// the meters' and the main button's, so the twist control goes above it.
/// </summary>
public sealed class RoundScreenLayout : Behaviour
{
    /// <summary>Where an element sits: its anchor, its pivot, its offset and its size.</summary>
    public struct Placement
    {
        public Vector2 Anchor, Pivot, Position, Size;
    }

    public RectTransform?[] rects = [];
    public Placement[] landscape = [];
    public Placement[] portrait = [];
    /// <summary>A duel's placements (the opponent shoots left of the player); where one is missing, the round's own.</summary>
    public Placement[] duelLandscape = [];
    public Placement[] duelPortrait = [];
    [NonSerialized] int laidOut = -1;
    [NonSerialized] bool duel;

    /// <summary>Whether the screen serves a duel: set by the round screen when a round chooses its score group.</summary>
    public bool Duel
    {
        get => duel;
        set
        {
            if (duel == value) return;
            duel = value;
            laidOut = -1;
            Apply();
        }
    }

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the pieces out when the window turned from wide to tall or back.</summary>
    public void Apply()
    {
        var (w, h) = Engine.Current.Platform.ScreenSize;
        int tall = h > w ? 1 : 0;
        if (tall == laidOut) return;
        laidOut = tall;
        var placements = tall == 1 ? portrait : landscape;
        var forDuel = tall == 1 ? duelPortrait : duelLandscape;
        for (int i = 0; i < rects.Length && i < placements.Length; i++)
        {
            if (rects[i] is not { } rect) continue;
            var p = duel && i < forDuel.Length ? forDuel[i] : placements[i];
            rect.Set(p.Anchor, p.Anchor, p.Pivot, p.Position, p.Size);
        }
    }
}
