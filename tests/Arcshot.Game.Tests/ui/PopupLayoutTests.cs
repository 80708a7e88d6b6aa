using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Showcase;
using Script.Templates.Popups;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// Every popup of the game scene, as the picture walk opens it, read at a wide and at a tall window:
/// its texts are drawn no smaller than 16 px, after any shrinking to fit their boxes, and lie within
/// the window (or within the scroll view that clips them); in the tall window the card fills most
/// of the width instead of the landscape card shrunk.
/// </summary>
public class PopupLayoutTests
{
    public static TheoryData<int, int, float> Windows => new() { { 720, 1280, 16f }, { 1280, 720, 16f } };

    /// <summary>A sans font's advance, a little wide so that bold capitals are not underestimated.</summary>
    static float TextWidth(string text, float px, bool bold) => text.Length * px * (bold ? 0.66f : 0.6f);

    /// <summary>The pixel size a text is drawn at once it has shrunk (as the renderer does, to half at most) to fit its box.</summary>
    static float DrawnSize(UIText text, float px, Vector2 box)
    {
        if (!text.ShrinkToFit) return px;
        float size = px;
        for (int tries = 0; tries < 6 && size > px * 0.5f; tries++)
        {
            float width = TextWidth(text.Text, size, text.Bold);
            int lines = text.Wrap ? (int)MathF.Ceiling(width * 1.1f / MathF.Max(1f, box.X)) : 1;
            bool fits = (text.Wrap || width <= box.X + 1f) && lines * size * 1.15f <= box.Y + 1f;
            if (fits) break;
            size *= 0.9f;
        }
        return size;
    }

    static RectTransform? Mask(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<RectMask>() is not null) return (RectTransform)p;
        return null;
    }

    static string Path(Transform t) => t.Parent is null ? t.Name : Path(t.Parent) + "/" + t.Name;

    static List<string> Problems(Transform root, (int W, int H) screen, float floor)
    {
        var problems = new List<string>();
        foreach (var text in root.GameObject.GetComponentsInChildren<UIText>())
        {
            if (text.Text.Length == 0 || !text.Enabled || text.Color.A <= 0f) continue;
            var (min, max) = text.Rect.ScreenRect;
            if (Mask(text.Transform) is { } mask)
            {
                // Clipped by a scroll view: only what shows of it counts, and it must show within the window.
                var (mmin, mmax) = mask.ScreenRect;
                if (max.X <= mmin.X || min.X >= mmax.X || max.Y <= mmin.Y || min.Y >= mmax.Y) continue;
                (min, max) = (Vector2.Max(min, mmin), Vector2.Min(max, mmax));
                var full = text.Rect.ScreenRect;
                float shown = DrawnSize(text, text.FontSize * text.Rect.LossyScale.Y, full.Max - full.Min);
                if (shown < floor - 0.05f) problems.Add($"{Path(text.Transform)} '{text.Text}' drawn at {shown:0.0} px");
                if (min.X < -0.5f || max.X > screen.W + 0.5f) problems.Add($"{Path(text.Transform)} '{text.Text}' off the window: {min} {max}");
                continue;
            }
            float px = text.FontSize * text.Rect.LossyScale.Y;
            float drawn = DrawnSize(text, px, max - min);
            if (drawn < floor - 0.05f) problems.Add($"{Path(text.Transform)} '{text.Text}' drawn at {drawn:0.0} px");
            if (min.X < -0.5f || max.X > screen.W + 0.5f || min.Y < -0.5f || max.Y > screen.H + 0.5f)
                problems.Add($"{Path(text.Transform)} '{text.Text}' off the window: {min} {max}");
        }
        return problems;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_popup_reads_at_the_windows_floor_and_a_tall_window_gets_a_full_width_card(int w, int h, float floor)
    {
        foreach (var (name, open) in PopupShowcase.Steps)
        {
            using var ui = new GameUiHarness();
            ui.Host.Platform.ScreenSize = (w, h);
            ui.Host.Tick();
            open(ui.Ui);
            ui.Host.RunFor(3.5f); // the result's next button grows in once its bar has filled
            var container = ui.Ui.contextForPopup!;
            var problems = new List<string>();
            RectTransform? card = null;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var child = container.GetChild(i);
                if (child.GameObject.GetComponent<Popup>() is null) continue;
                problems.AddRange(Problems(child, (w, h), floor));
                card = (RectTransform?)child.Find("Card") ?? card;
            }
            if (ui.Ui.notice is { } notice && notice.GameObject.ActiveInHierarchy) problems.AddRange(Problems(notice.Transform, (w, h), floor));
            Assert.True(problems.Count == 0, $"{name} at {w}×{h}:\n" + string.Join("\n", problems));
            if (h > w && card is not null)
            {
                var (min, max) = card.ScreenRect;
                Assert.True(max.X - min.X >= 0.9f * w && min.X >= 0 && max.X <= w, $"{name}'s card spans {min.X:0}..{max.X:0} of {w} px");
            }
        }
    }

    [Fact]
    public void A_popup_open_while_the_window_turns_tall_takes_the_tall_layout_and_turns_back()
    {
        using var ui = new GameUiHarness();
        ui.Host.Platform.ScreenSize = (1280, 720);
        ui.Ui.ShowStartPopup(15);
        ui.Host.RunFor(0.6f);
        var popup = ui.Host.Engine.FindObjectOfType<StartScreenPopup>()!;
        var training = (RectTransform)popup.trainingButton!.Transform;
        var wide = (training.AnchoredPosition, training.SizeDelta);

        ui.Host.Platform.ScreenSize = (720, 1280);
        ui.Host.Tick();
        var card = (RectTransform)popup.Transform.Find("Card")!;
        Assert.NotEqual(wide, (training.AnchoredPosition, training.SizeDelta));
        Assert.True(card.ScreenRect.Max.X - card.ScreenRect.Min.X > 650, $"card {card.ScreenRect}");

        ui.Host.Platform.ScreenSize = (1280, 720);
        ui.Host.Tick();
        Assert.Equal(wide, (training.AnchoredPosition, training.SizeDelta));
        Assert.Equal(Vector3.One, card.LocalScale);
    }
}
