/*
 * Opens the look-book scene in a headless host at several window sizes and measures its screen and
 * then three of its popups, one after another. Problems walks the graphics and buttons below a
 * root and returns a line for each fault, so a failing run lists all that it found at once.
 * Content under a RectMask is left out, because a scroll view may rightly hold things beyond the
 * window.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.UI;
using Script;
using Script.Showcase;
using Script.Templates.Ui;

namespace Arcshot.Game.Tests.ui;

/// <summary>The style's screens read at every window the game supports: nothing off-window, no buttons on each other, no text under 14 px, every label fits.</summary>
public class StyleLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 720, 1280 } };

    /// <summary>
    /// Rectangles are compared in screen pixels with half a pixel of tolerance, so rounding in the
    /// layout is not reported.
    /// </summary>
    static List<string> Problems(Transform root, (int W, int H) screen)
    {
        var problems = new List<string>();
        // The walk starts at the parent, so a graphic on the masking object itself is still
        // checked unless another mask lies above it.
        bool Clipped(Transform t)
        {
            for (var p = t.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<RectMask>() is not null) return true;
            return false;
        }
        foreach (var g in root.GameObject.GetComponentsInChildren<Graphic>())
        {
            // && binds tighter than ||, so full transparency excuses only an Image. A transparent
            // text is still measured.
            if (g.Transform.Parent is null || Clipped(g.Transform) || g.Color.A <= 0f && g is Image) continue;
            var (min, max) = g.Rect.ScreenRect;
            if (min.X < -0.5f || min.Y < -0.5f || max.X > screen.W + 0.5f || max.Y > screen.H + 0.5f)
                problems.Add($"{Path(g.Transform)} off-window: {min} {max}");
            if (g is UIText { Text.Length: > 0 } text)
            {
                // The size on screen is the font size times the accumulated vertical scale: a
                // 20-unit font at scale 0.6 gives 12 px and is reported, while exactly 14 px
                // passes.
                float px = text.FontSize * g.Rect.LossyScale.Y;
                if (px < 14f) problems.Add($"{Path(g.Transform)} text {px:0.0} px");
                float width = FixedAdvanceMeasurer.Instance.Width(text.Text, px, text.Bold);
                // Wrapping text is exempt from the width test because it can break onto another
                // line. Other text may exceed its box by up to one pixel.
                if (!text.Wrap && width > max.X - min.X + 1f) problems.Add($"{Path(g.Transform)} '{text.Text}' does not fit: {width:0} > {max.X - min.X:0}");
            }
        }
        var buttons = root.GameObject.GetComponentsInChildren<Button>().Where(b => !Clipped(b.Transform)).ToList();
        // Starting j after i compares each pair once and never a button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a0, a1) = ((RectTransform)buttons[i].Transform).ScreenRect;
                var (b0, b1) = ((RectTransform)buttons[j].Transform).ScreenRect;
                // Two buttons overlap only if they do so on both axes by more than half a pixel.
                // If one ends at x = 100 and the next starts at 99.5, then 99.5 < 99.5 is false
                // and they count as neighbours.
                if (a0.X < b1.X - 0.5f && b0.X < a1.X - 0.5f && a0.Y < b1.Y - 0.5f && b0.Y < a1.Y - 0.5f)
                    problems.Add($"{Path(buttons[i].Transform)} overlaps {Path(buttons[j].Transform)}");
            }
        return problems;
    }

    static string Path(Transform t) => t.Parent is null ? t.Name : Path(t.Parent) + "/" + t.Name;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_look_book_screen_and_each_of_its_popups_fit_the_window(int w, int h)
    {
        using var host = new HeadlessHost();
        // The window size is set before the scene is loaded, so the screen is built for this size
        // rather than resized to it.
        host.Platform.ScreenSize = (w, h);
        GameInstaller.Register(host.Engine);
        UiDemoContent.Register(host.Engine, null);
        host.Engine.Scenes.LoadScene(UiDemoContent.Scene);
        host.Frames(5);
        var screen = host.Engine.FindObjectOfType<BaseScene>()!;
        Assert.Empty(Problems(screen.Transform, (w, h)));

        foreach (var name in new[] { UiDemoContent.SettingsTemplate, UiDemoContent.ListTemplate, UiDemoContent.NoticeTemplate })
        {
            UiDemoPopup? popup = null;
            // The popup arrives through the callback while the host runs the routine, so it can be
            // read only after RunFor.
            screen.StartRoutine(screen.OpenPopupAsync<UiDemoPopup>(name, p => popup = p, true));
            host.RunFor(0.5f);
            Assert.NotNull(popup);
            var problems = Problems(popup!.Transform, (w, h));
            Assert.True(problems.Count == 0, $"{name} at {w}×{h}:\n" + string.Join("\n", problems));
            // Each popup is closed before the next one is opened, so they are measured one at a
            // time.
            popup.Close();
            host.Tick();
        }
    }
}
