using Arcshot.Engine.Rendering;

namespace Script.Templates.Ui;

/// <summary>The game's colours: a night-court blue with orange accents.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#0F1626");
    public static readonly Color NightLight = Color.FromHex("#1C2A45");
    public static readonly Color Panel = Color.FromHex("#18233BEE");
    public static readonly Color PanelEdge = Color.FromHex("#2C3E66");
    public static readonly Color Orange = Color.FromHex("#FF7A1A");
    public static readonly Color OrangeDark = Color.FromHex("#C2530A");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Energy = Color.FromHex("#4DD8FF");
    public static readonly Color Experience = Color.FromHex("#9B7BFF");
    public static readonly Color Text = Color.FromHex("#F4F6FB");
    public static readonly Color TextDim = Color.FromHex("#A9B4CC");
    public static readonly Color Shadow = Color.FromHex("#00000099");
    public static readonly Color Track = Color.FromHex("#0B111D");

    /// <summary>A popup's card: opaque, a shade lighter than the night.</summary>
    public static readonly Color Card = Color.FromHex("#203056");
    /// <summary>The card's inner areas (rows, fields).</summary>
    public static readonly Color Inset = Color.FromHex("#111A2C");
    /// <summary>Soft shadows under cards and buttons.</summary>
    public static readonly Color DropShadow = Color.FromHex("#00000080");
    /// <summary>
    /// The colour-safe palette: a blue and a vermilion instead of the green and red, and a pale
    /// yellow for the meters' middle zones, which stay apart for red-green colour blindness. Pictures
    /// and popups drawn after a change take it; <see cref="ColourCues"/> redraws what is already made.
    /// </summary>
    public static bool ColourSafe { get; set; }

    static readonly Color win = Color.FromHex("#4CD964"), safeWin = Color.FromHex("#2F8CFF");
    static readonly Color lose = Color.FromHex("#FF4D5E"), safeLose = Color.FromHex("#E8601C");
    static readonly Color loseDark = Color.FromHex("#B8293A"), safeLoseDark = Color.FromHex("#9C3A0C");
    static readonly Color fair = Color.FromHex("#FFC93C"), safeFair = Color.FromHex("#F7EB8A");

    public static Color Win => ColourSafe ? safeWin : win;
    public static Color Lose => ColourSafe ? safeLose : lose;
    public static Color LoseDark => ColourSafe ? safeLoseDark : loseDark;
    /// <summary>The meters' "not bad" zones, between <see cref="Win"/> and <see cref="Lose"/>.</summary>
    public static Color Fair => ColourSafe ? safeFair : fair;
    public static readonly Color Secondary = Color.FromHex("#2A3B61");
    public static readonly Color SecondaryDark = Color.FromHex("#17223A");
    /// <summary>The darkening behind popups (its alpha is driven by the host).</summary>
    public static readonly Color Darkening = Color.FromHex("#05080F00");
}
