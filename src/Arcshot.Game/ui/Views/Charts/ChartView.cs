using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.UI;
using Script.Templates.Ui;
using static Script.Templates.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;
using Image = Arcshot.Engine.UI.Image;

namespace Script.UI.Charts;

/// <summary>
/// A small chart drawn with the game's own UI elements inside its rectangle: axes with their value
/// labels, bars, a line through points (thin turned rectangles and round dots), a highlighted element
/// and a marked best one; with nothing to show, one line saying what will appear there. Plotting
/// replaces what the chart showed before. The figures it drew stay readable for tests
/// (<see cref="Bars"/>, <see cref="LinePoints"/>, <see cref="AxisLabels"/>).
/// </summary>
public sealed class ChartView : Behaviour
{
    /// <summary>Room kept for the value labels left and right of the plot and the labels below it.</summary>
    public float leftMargin = 56f, rightMargin = 56f, bottomMargin = 34f, topMargin = 26f;
    public float labelSize = UiStyle.SmallSize - 2f;

    public static readonly Color AxisColor = Palette.TextDim.WithAlpha(0.6f);
    public static readonly Color GridColor = Palette.TextDim.WithAlpha(0.18f);
    public static readonly Color BarColor = Palette.Secondary;
    public static readonly Color HighlightColor = Palette.Orange;
    public static readonly Color LineColor = Palette.Energy;
    public static readonly Color BestColor = Palette.Gold;

    RectTransform? plot;

    /// <summary>Bars drawn: their value and their height in chart units, left to right.</summary>
    public List<(float Value, float Height)> Bars { get; } = new();
    /// <summary>The line's points in chart units (origin at the plot's bottom-left).</summary>
    public List<Vector2> LinePoints { get; } = new();
    /// <summary>Every axis and category label drawn, in drawing order.</summary>
    public List<string> AxisLabels { get; } = new();
    /// <summary>The text shown instead of a chart when there is nothing to show, or null.</summary>
    public string? EmptyText { get; private set; }
    /// <summary>The bar drawn highlighted and the one marked best, or −1.</summary>
    public int Highlighted { get; private set; } = -1;
    public int MarkedBest { get; private set; } = -1;

    RectTransform Rect => (RectTransform)Transform;
    Vector2 Size => Rect.Size;
    Vector2 PlotSize => new(MathF.Max(10f, Size.X - leftMargin - rightMargin), MathF.Max(10f, Size.Y - bottomMargin - topMargin));

    /// <summary>
    /// Rounds as bars of their score (left axis) with their accuracy as a line (right axis, 0–100 %);
    /// <paramref name="highlight"/> drawn in the highlight colour, <paramref name="best"/> crowned.
    /// </summary>
    public void PlotRounds(IReadOnlyList<(float Accuracy, int Score)> rounds, int highlight, int best, string emptyText)
    {
        Clear();
        if (rounds.Count == 0) { ShowEmpty(emptyText); return; }
        var size = PlotSize;
        int maxScore = 0;
        foreach (var r in rounds) maxScore = Math.Max(maxScore, r.Score);
        float top = NiceCeiling(maxScore);
        Axes(top, v => v.ToString("N0", CultureInfo.CurrentCulture), rightPercent: true);
        float slot = size.X / rounds.Count;
        float width = MathF.Min(48f, slot * 0.62f);
        for (int i = 0; i < rounds.Count; i++)
        {
            float h = top > 0 ? size.Y * rounds[i].Score / top : 0f;
            float x = slot * (i + 0.5f);
            Bar(x, width, h, i == highlight ? HighlightColor : BarColor, rounds[i].Score);
            var p = new Vector2(x, size.Y * Math.Clamp(rounds[i].Accuracy, 0f, 1f));
            LinePoints.Add(p);
        }
        DrawLine();
        Highlighted = highlight;
        MarkedBest = best;
        if (best >= 0 && best < rounds.Count)
        {
            float x = slot * (best + 0.5f), h = Bars[best].Height;
            Label("Best", "BEST", new Vector2(x, h + 4f), new Vector2(80, 22), BestColor, bold: true, pivot: new Vector2(0.5f, 0f));
        }
        // Which round is which: the first and the last.
        CategoryLabel(slot * 0.5f, rounds.Count == 1 ? "this round" : rounds.Count + " rounds ago");
        if (rounds.Count > 1) CategoryLabel(slot * (rounds.Count - 0.5f), highlight == rounds.Count - 1 ? "this round" : "latest");
    }

    /// <summary>Bars with their category labels below and their value above (figures as given).</summary>
    public void PlotBars(IReadOnlyList<(string Label, float Value, string ValueText)> bars, string emptyText)
    {
        Clear();
        if (bars.Count == 0) { ShowEmpty(emptyText); return; }
        var size = PlotSize;
        float max = 0f;
        foreach (var b in bars) max = MathF.Max(max, b.Value);
        float top = NiceCeiling(max);
        Axes(top, v => v.ToString("N0", CultureInfo.CurrentCulture), rightPercent: false);
        float slot = size.X / bars.Count;
        float width = MathF.Min(64f, slot * 0.6f);
        int best = 0;
        for (int i = 1; i < bars.Count; i++) if (bars[i].Value > bars[best].Value) best = i;
        for (int i = 0; i < bars.Count; i++)
        {
            float h = top > 0 ? size.Y * bars[i].Value / top : 0f;
            float x = slot * (i + 0.5f);
            Bar(x, width, h, i == best ? HighlightColor : BarColor, bars[i].Value);
            Label("Value" + i, bars[i].ValueText, new Vector2(x, h + 2f), new Vector2(slot, 22), Palette.Text, bold: true, pivot: new Vector2(0.5f, 0f));
            CategoryLabel(x, bars[i].Label);
        }
        MarkedBest = best;
    }

    /// <summary>A line of shares (0 to 1) over time, the axis in per cent, the first and last dates below.</summary>
    public void PlotShareLine(IReadOnlyList<float> shares, string firstLabel, string lastLabel, string emptyText)
    {
        Clear();
        if (shares.Count == 0) { ShowEmpty(emptyText); return; }
        var size = PlotSize;
        Axes(1f, v => v.ToString("P0", CultureInfo.CurrentCulture), rightPercent: false);
        for (int i = 0; i < shares.Count; i++)
        {
            float x = shares.Count == 1 ? size.X / 2f : size.X * i / (shares.Count - 1);
            LinePoints.Add(new Vector2(x, size.Y * Math.Clamp(shares[i], 0f, 1f)));
        }
        DrawLine();
        CategoryLabel(0f, firstLabel, new Vector2(0f, 1f));
        if (shares.Count > 1) CategoryLabel(size.X, lastLabel, new Vector2(1f, 1f));
    }

    /// <summary>The smallest of 1, 2, 2.5, 5 × 10ⁿ at or above <paramref name="value"/> (at least 1).</summary>
    public static float NiceCeiling(float value)
    {
        if (!(value > 1f)) return 1f;
        float magnitude = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (var step in new[] { 1f, 2f, 2.5f, 5f, 10f })
            if (step * magnitude >= value - 1e-3f) return step * magnitude;
        return 10f * magnitude;
    }

    void Clear()
    {
        if (plot is not null) Destroy(plot.GameObject);
        Bars.Clear();
        LinePoints.Clear();
        AxisLabels.Clear();
        EmptyText = null;
        Highlighted = MarkedBest = -1;
        plot = UiFactory.Rect("Plot", Transform, Vector2.Zero, new Vector2(leftMargin, bottomMargin), PlotSize, Vector2.Zero);
    }

    void ShowEmpty(string text)
    {
        EmptyText = text;
        var rect = UiFactory.Rect("Empty", plot!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size.X - 20, Size.Y - 20));
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(-leftMargin + 10, -bottomMargin + 10), new Vector2(Size.X - 20, Size.Y - 20));
        var t = Text(rect, text, labelSize, Palette.TextDim);
        t.Wrap = true;
    }

    /// <summary>The axes and three grid lines, with value labels on the left (and per cent on the right).</summary>
    void Axes(float top, Func<float, string> format, bool rightPercent)
    {
        var size = PlotSize;
        Box("AxisY", new Vector2(-1f, 0f), new Vector2(2f, size.Y), AxisColor);
        Box("AxisX", new Vector2(0f, -1f), new Vector2(size.X, 2f), AxisColor);
        if (rightPercent) Box("AxisY2", new Vector2(size.X - 1f, 0f), new Vector2(2f, size.Y), AxisColor);
        for (int i = 0; i <= 2; i++)
        {
            float y = size.Y * i / 2f;
            if (i > 0) Box("Grid" + i, new Vector2(0f, y), new Vector2(size.X, 1f), GridColor);
            Label("Left" + i, format(top * i / 2f), new Vector2(-6f, y), new Vector2(leftMargin - 6f, 22), Palette.TextDim, align: TextAlign.Right, pivot: new Vector2(1f, 0.5f));
            if (rightPercent)
                Label("Right" + i, (i / 2f).ToString("P0", CultureInfo.CurrentCulture), new Vector2(size.X + 6f, y), new Vector2(rightMargin - 6f, 22), LineColor, align: TextAlign.Left, pivot: new Vector2(0f, 0.5f));
        }
    }

    void Bar(float x, float width, float height, Color color, float value)
    {
        Bars.Add((value, height));
        var rect = UiFactory.Rect("Bar" + Bars.Count, plot!, Vector2.Zero, new Vector2(x, 0f), new Vector2(width, MathF.Max(2f, height)), new Vector2(0.5f, 0f));
        Image(rect, color, cornerRadius: MathF.Min(6f, width / 4f)).RaycastTarget = false;
    }

    /// <summary>The line through <see cref="LinePoints"/>: a thin turned rectangle per stretch and a dot per point.</summary>
    void DrawLine()
    {
        for (int i = 1; i < LinePoints.Count; i++)
        {
            var a = LinePoints[i - 1];
            var b = LinePoints[i];
            var d = b - a;
            float length = d.Length();
            if (length < 0.5f) continue;
            var mid = (a + b) / 2f;
            var rect = UiFactory.Rect("Line" + i, plot!, Vector2.Zero, mid, new Vector2(length, 3f), new Vector2(0.5f, 0.5f));
            rect.LocalRotation = Rotation.Euler(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            Image(rect, LineColor).RaycastTarget = false;
        }
        for (int i = 0; i < LinePoints.Count; i++)
        {
            var rect = UiFactory.Rect("Dot" + i, plot!, Vector2.Zero, LinePoints[i], new Vector2(9f, 9f), new Vector2(0.5f, 0.5f));
            Image(rect, LineColor, cornerRadius: 4.5f).RaycastTarget = false;
        }
    }

    void Box(string name, Vector2 at, Vector2 size, Color color)
    {
        var rect = UiFactory.Rect(name, plot!, Vector2.Zero, at, size, Vector2.Zero);
        Image(rect, color).RaycastTarget = false;
    }

    void CategoryLabel(float x, string text, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 1f);
        Label("Category", text, new Vector2(x, -6f), new Vector2(MathF.Max(90f, PlotSize.X / 3f), 22), Palette.TextDim,
            align: p.X <= 0f ? TextAlign.Left : p.X >= 1f ? TextAlign.Right : TextAlign.Center, pivot: p);
    }

    void Label(string name, string text, Vector2 at, Vector2 size, Color color, bool bold = false, TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        AxisLabels.Add(text);
        var rect = UiFactory.Rect(name, plot!, Vector2.Zero, at, size, pivot ?? new Vector2(0.5f, 0.5f));
        var t = Text(rect, text, labelSize, color, align, bold);
        t.ShrinkToFit = true;
        t.RaycastTarget = false;
    }
}
