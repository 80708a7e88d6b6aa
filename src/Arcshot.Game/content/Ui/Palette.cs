/*
 * Holds shared UI colours as static read-only fields, each parsed from a hex string once when the
 * type is initialised, so an exception from one parse would make the whole class unusable.
 */
using Arcshot.Engine.Rendering;

namespace Script.Content.Ui;

/// <summary>The game's colours: a night-court blue with orange accents.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#0F1626");
    public static readonly Color NightLight = Color.FromHex("#1C2A45");
    /// <summary>
    /// Has a fourth hex pair, which the six-digit colours lack; keep it when changing the tint.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#18233BEE");
    public static readonly Color PanelEdge = Color.FromHex("#2C3E66");
    public static readonly Color Orange = Color.FromHex("#FF7A1A");
    public static readonly Color OrangeDark = Color.FromHex("#C2530A");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Energy = Color.FromHex("#4DD8FF");
    public static readonly Color Experience = Color.FromHex("#9B7BFF");
    public static readonly Color Text = Color.FromHex("#F4F6FB");
    public static readonly Color TextDim = Color.FromHex("#A9B4CC");
    /// <summary>
    /// Four pairs again, as in Panel.
    /// </summary>
    public static readonly Color Shadow = Color.FromHex("#00000099");
    public static readonly Color Track = Color.FromHex("#0B111D");
}
