/*
 * Scrolls a list by drag, fling, wheel and scrollbar, and checks where the content ends up. The
 * constructor builds the view, ten button rows and a linked scrollbar that the tests then use.
 * Positions are read through Top in screen coordinates with y pointing up: the view covers y 210
 * to 510, so Top runs from 510 at the start of the list to 1210 at its end. Normalized position
 * and scrollbar value run the other way, from 1 down to 0.
 */
using System.Numerics;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

public class ScrollTests : IDisposable
{
    readonly UiFixture ui = new();
    readonly ScrollRect view;
    readonly RectTransform content;
    readonly Scrollbar bar;
    readonly Button firstRow;
    int rowClicks;

    /// <summary>A 400×300 vertical view over 10 rows of 100 (content 1000 tall: 700 of room), with a scrollbar.</summary>
    public ScrollTests()
    {
        var root = UiFixture.Rect("view", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 300));
        root.GameObject.AddComponent<Image>();
        root.GameObject.AddComponent<RectMask>();
        // Anchored and pivoted at the top, so the content hangs from the view's upper edge and Top
        // starts out equal to it.
        content = UiFixture.Rect("content", root, Vector2.Zero, new Vector2(400, 1000), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.GameObject.AddComponent<LinearLayout>();
        layout.Horizontal = false;
        // No spacing or padding, so ten rows of 100 make exactly the 1000 that the expected
        // numbers rely on.
        layout.Spacing = 0;
        layout.Padding = 0;
        for (int i = 0; i < 10; i++)
        {
            var b = ui.Button(content, $"row{i}", Vector2.Zero, new Vector2(400, 100));
            if (i == 0) firstRow = b;
        }
        firstRow!.OnClick += () => rowClicks++;
        var track = UiFixture.Rect("bar", ui.Canvas.Transform, new Vector2(220, 0), new Vector2(10, 300));
        track.GameObject.AddComponent<Image>();
        var handle = UiFixture.Rect("handle", track, Vector2.Zero, Vector2.Zero);
        handle.GameObject.AddComponent<Image>();
        bar = track.GameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        // Makes 1 the upper end of the track, matching a content that is scrolled to the top.
        bar.Direction = ScrollbarDirection.BottomToTop;
        view = root.GameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.horizontal = false;
        view.verticalScrollbar = bar;
        // Lets layout and scrollbar settle, so that the tests start from a finished view.
        ui.Host.Frames(2);
    }

    public void Dispose() => ui.Dispose();

    float Top => content.ScreenRect.Max.Y; // 510 when the top row is in view
    static readonly Vector2 Centre = UiFixture.At(Vector2.Zero);

    [Fact]
    public void Starts_at_the_top_with_a_handle_as_long_as_the_visible_part()
    {
        Assert.Equal(510f, Top, 2);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(1f, bar.Value, 3);
        // The visible share of the content: 300 / 1000.
        Assert.Equal(0.3f, bar.Size, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_stops_at_the_ends()
    {
        // Without inertia the content stays where the drag leaves it, so the positions can be
        // checked exactly.
        view.inertia = false;
        ui.Drag(Centre, Centre + new Vector2(30, 200));
        Assert.Equal(710f, Top, 1); // only vertically
        // 200 of the 700 units of room are used, so the value falls from 1 to about 0.714.
        Assert.Equal(1f - 200f / 700f, bar.Value, 3);
        ui.Drag(Centre, Centre + new Vector2(0, 2000));
        // The drag asks for 2000, but only 700 of room exists and Top stops at 1210.
        Assert.Equal(510f + 700f, Top, 1);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        ui.Drag(Centre, Centre - new Vector2(0, 5000));
        Assert.Equal(510f, Top, 1);
    }

    [Fact]
    public void A_fling_glides_on_slowing_down_and_stays_within_the_ends()
    {
        // Spread over five frames so that the release leaves a speed behind for the glide.
        ui.Drag(Centre, Centre + new Vector2(0, 150), frames: 5);
        float released = Top;
        Assert.True(view.Velocity.Y > 100f);
        ui.Host.Frames(10);
        float after = Top;
        Assert.True(after > released + 20f, $"{released} → {after}");
        ui.Host.Frames(600);
        // An exact zero: the glide has to come to rest, not just become very slow.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(Top, 510f, 1210f);
        float settled = Top;
        ui.Host.Frames(30);
        // Compared without a tolerance, so even a tiny drift after settling would fail.
        Assert.Equal(settled, Top);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_per_notch()
    {
        ui.Host.Input.PointerPosition = Centre;
        ui.Host.Input.SetScroll(new Vector2(0, -2)); // two notches down: the content moves up
        ui.Host.Tick();
        // A negative wheel value raises Top, by the sensitivity for each of the two notches.
        Assert.Equal(510f + 2 * view.scrollSensitivity, Top, 1);
        // Off the view the wheel does nothing.
        ui.Host.Input.PointerPosition = new Vector2(20, 20);
        ui.Host.Input.SetScroll(new Vector2(0, -2));
        ui.Host.Tick();
        Assert.Equal(510f + 2 * view.scrollSensitivity, Top, 1);
    }

    [Fact]
    public void Moving_the_scrollbar_moves_the_content()
    {
        bar.Value = 0.5f;
        // The scrollbar moves the content at once, without a tick: half of 700 is 350.
        Assert.Equal(510f + 350f, Top, 1);
        // Pressing the track below the handle jumps there: the bottom end.
        ui.Click(UiFixture.At(new Vector2(220, -149)));
        Assert.Equal(0f, bar.Value, 2);
        Assert.Equal(1210f, Top, 1);
    }

    [Fact]
    public void A_row_under_a_still_pointer_is_clicked_but_dragging_over_it_scrolls_instead()
    {
        // Lies in the first row, which covers y 410 to 510.
        var onRow = new Vector2(640, 490);
        ui.Click(onRow);
        Assert.Equal(1, rowClicks);
        view.inertia = false;
        ui.Drag(onRow, onRow + new Vector2(0, 60));
        // The drag began on the same row, but turning into a scroll cancels the click, so the
        // count stays at 1. The row must not be left looking pressed either.
        Assert.Equal(1, rowClicks);
        Assert.False(firstRow.IsPressed);
        Assert.Equal(570f, Top, 1);
    }

    [Fact]
    public void The_mask_hides_rows_outside_the_view_from_the_pointer()
    {
        // Row 4 lies below the view's bottom edge (210): the pointer there hits nothing of the view.
        Assert.Null(ui.Ui.HitTest(new Vector2(640, 150)));
        // Inside the view, on the third row (y 210 to 310).
        Assert.NotNull(ui.Ui.HitTest(new Vector2(640, 250)));
    }
}
