using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Templates.Ui;
using Script.UI.Charts;
using static Script.Templates.Popups.PopupKit;
using static Script.Templates.Ui.UiFactory;

namespace Script.Templates.Popups;

/// <summary>
/// The history's pictures: the history popup of the home screen, the home screen's button to it,
/// and the training result's chart of the last rounds with its best-shot button.
/// </summary>
public static class HistoryPopupsContent
{
    /// <summary>The history popup's card: within the popups' 540 units of height, two charts over two lists.</summary>
    public static readonly Vector2 CardSize = new(940, 540);
    /// <summary>The card in a tall window: the charts and the lists one under the other, at about a pixel a unit.</summary>
    public static readonly Vector2 TallCardSize = new(TallCardWidth, 1040);
    const float TallPanelWidth = TallCardWidth - 40;
    /// <summary>How much taller the training result's card grows for its chart (to the popups' 540 units), and the chart's strip.</summary>
    public const float ResultCardGrowth = 20f, ResultChartHeight = 124f;
    /// <summary>The result's two panels, made shorter to make room for the chart.</summary>
    public const float ResultPanelHeight = 196f;
    /// <summary>The result's panels' width in a tall window, which the chart's strip takes too.</summary>
    const float TallResultWidth = 600f;

    /// <summary>The home screen's button to the history, at the card's top left.</summary>
    public static Button AddHomeButton(RectTransform card)
    {
        var button = UiStyle.Button(card, "History", "HISTORY", TopLeft, new Vector2(24, -24), new Vector2(170, 56), UiStyle.ButtonKind.Secondary);
        ((RectTransform)button.Transform).Pivot = new Vector2(0f, 1f);
        return button;
    }

    /// <summary>The result's chart of the last rounds between its panels and its buttons, and the best shot's button at the top left.</summary>
    public static void AddToTrainingResult(RectTransform card, SoloResultPopup popup)
    {
        card.SizeDelta += new Vector2(0, ResultCardGrowth);
        MakeRoom(card);
        var strip = Rect("LastRounds", card, UiFactory.Bottom, new Vector2(0, 114), new Vector2(card.SizeDelta.X - 60, ResultChartHeight - 6), new Vector2(0.5f, 0f));
        UiStyle.Inset(strip).RaycastTarget = false;
        Label(strip, "Caption", "LAST ROUNDS", TopLeft, new Vector2(14, -4), new Vector2(220, 24), UiStyle.SmallSize, Palette.TextDim, TextAlign.Left).Rect.Pivot = new Vector2(0, 1);
        Label(strip, "Legend", "bars: score   line: accuracy", TopRight, new Vector2(-14, -4), new Vector2(300, 24), UiStyle.SmallSize, ChartView.LineColor, TextAlign.Right).Rect.Pivot = new Vector2(1, 1);
        var chartRect = Rect("Chart", strip, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(strip.SizeDelta.X - 12, ResultChartHeight - 36), new Vector2(0.5f, 0f));
        // A tall window: the strip under the next ball, above the buttons, as wide as the panels.
        Tall(strip, UiFactory.Bottom, new Vector2(0, 130), new Vector2(TallResultWidth, ResultChartHeight - 6), new Vector2(0.5f, 0f));
        TallSize(chartRect, new Vector2(TallResultWidth - 12, ResultChartHeight - 36));
        var chart = chartRect.GameObject.AddComponent<ChartView>();
        chart.topMargin = 18f;
        chart.bottomMargin = 26f;
        popup.roundsChart = chart;

        var best = UiStyle.Button(card, "BestShot", "BEST SHOT", TopLeft, new Vector2(24, -24), new Vector2(190, 52), UiStyle.ButtonKind.Secondary);
        ((RectTransform)best.Transform).Pivot = new Vector2(0f, 1f);
        best.GameObject.SetActive(false);
        popup.buttonBestShot = best;
    }

    /// <summary>The score and next-ball panels shortened, what they hold moved closer together.</summary>
    static void MakeRoom(RectTransform card)
    {
        void Move(string path, Vector2? position = null, Vector2? size = null)
        {
            if (card.Find(path) is not RectTransform rect) return;
            if (position is { } p) rect.AnchoredPosition = p;
            if (size is { } s) rect.SizeDelta = s;
        }
        foreach (var name in new[] { "Stats", "NextBall" })
            if (card.Find(name) is RectTransform panel) panel.SizeDelta = new Vector2(panel.SizeDelta.X, ResultPanelHeight);
        Move("Stats/ScoreCaption", new Vector2(0, -10));
        Move("Stats/Score", new Vector2(0, -32), new Vector2(320, 70));
        Move("Stats/AccuracyCaption", new Vector2(-88, 66));
        Move("Stats/AverageCaption", new Vector2(88, 66));
        Move("Stats/Accuracy", new Vector2(-88, 18));
        Move("Stats/Average", new Vector2(88, 18));
        Move("NextBall/Caption", new Vector2(0, -10));
        Move("NextBall/Icon", new Vector2(0, 22), new Vector2(72, 72));
        Move("NextBall/Name", new Vector2(0, 50), new Vector2(300, 32));
        Move("NextBall/Progress", new Vector2(0, 12));
    }

    internal static GameObject BuildHistory()
    {
        var frame = UiStyle.Popup<HistoryPopup>("HistoryPopup", "HISTORY", CardSize);
        var card = frame.Card;
        var popup = frame.Popup;
        if (frame.Close is { } close) close.IsCancel = true;
        // A tall window: the card as wide as the window, its four parts stacked.
        TallCard(frame, TallCardSize, lower: 0f);

        ChartView Chart(string name, string caption, float x, float tallY)
        {
            var panel = Rect(name, card, Top, new Vector2(x, -96), new Vector2(440, 236), Top);
            Tall(panel, Top, new Vector2(0, tallY), new Vector2(TallPanelWidth, 254), Top);
            UiStyle.Inset(panel).RaycastTarget = false;
            Label(panel, "Caption", caption, TopLeft, new Vector2(14, -6), new Vector2(400, 26), UiStyle.SmallSize, Palette.TextDim, TextAlign.Left).Rect.Pivot = new Vector2(0, 1);
            var rect = Rect("Chart", panel, new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(428, 194), new Vector2(0.5f, 0f));
            TallSize(rect, new Vector2(TallPanelWidth - 12, 212));
            var chart = rect.GameObject.AddComponent<ChartView>();
            chart.labelSize = UiStyle.SmallSize;
            chart.rightMargin = 20f;
            chart.leftMargin = 62f;
            return chart;
        }
        popup.accuracyChart = Chart("Accuracy", "ACCURACY OVER TIME", -226, -96);
        popup.ballChart = Chart("Balls", "MEAN SCORE BY BALL", 226, -362);

        UIText List(string name, string caption, float x, float tallY, float tallHeight)
        {
            var panel = Rect(name, card, UiFactory.Bottom, new Vector2(x, 24), new Vector2(440, 172), UiFactory.Bottom);
            Tall(panel, Top, new Vector2(0, tallY), new Vector2(TallPanelWidth, tallHeight), Top);
            UiStyle.Inset(panel).RaycastTarget = false;
            Label(panel, "Caption", caption, TopLeft, new Vector2(14, -6), new Vector2(400, 26), UiStyle.SmallSize, Palette.TextDim, TextAlign.Left).Rect.Pivot = new Vector2(0, 1);
            var text = Label(panel, "Text", "", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(412, 124), UiStyle.BodySize - 2, Palette.Text, TextAlign.Left);
            text.Rect.Pivot = new Vector2(0.5f, 0f);
            text.Wrap = true;
            TallSize(text.Rect, new Vector2(TallPanelWidth - 28, tallHeight - 48));
            return text;
        }
        popup.tournamentsText = List("Tournaments", "TOURNAMENTS", -226, -628, 172);
        popup.unlocksText = List("Unlocks", "BALLS UNLOCKED", 226, -812, 204);
        return frame.Root;
    }
}
