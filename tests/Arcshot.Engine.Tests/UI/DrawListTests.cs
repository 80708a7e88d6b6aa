/*
 * Builds small UI trees on a headless fixture, ticks the engine and checks the draw list that
 * comes out: its order, clip pairs, colours and culling. Most tests follow one path: Panel or the
 * fixture creates widgets, Tick lays them out, and Painted turns the commands into a list of names
 * that is compared whole. The scaling test makes a host of its own, and the last test measures
 * allocation instead of content. xUnit makes a new instance for each test case, so the fixture is
 * never shared between them.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

public class DrawListTests : IDisposable
{
    readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Rebuilds the draw list on each call and keeps command order, so comparing the result checks
    /// painting from back to front. Clip commands become brackets, and a command without a graphic
    /// falls back to the name of its kind, which is how a selection or caret appears as "Rect". A
    /// null kind keeps every command.
    /// </summary>
    List<string> Painted(UiDrawKind? kind = null) =>
        ui.Ui.BuildDrawList().Where(c => kind is null || c.Kind == kind).Select(c => c.Kind switch
        {
            UiDrawKind.PushClip => "[",
            UiDrawKind.PopClip => "]",
            _ => c.Graphic?.Name ?? c.Kind.ToString(),
        }).ToList();

    /// <summary>
    /// Only a given sorting number adds a nested Canvas. Zero counts as given, so "middle" gets a
    /// Canvas while "plain", with null, stays an ordinary sibling.
    /// </summary>
    Image Panel(Transform parent, string name, Vector2 pos, int? sorting = null)
    {
        var rect = UiFixture.Rect(name, parent, pos, new Vector2(200, 200));
        if (sorting is { } s) rect.GameObject.AddComponent<Canvas>().SortingOrder = s;
        return rect.GameObject.AddComponent<Image>();
    }

    [Fact]
    public void Nested_canvases_take_their_place_among_siblings_by_sorting_order_for_drawing_and_the_pointer()
    {
        var row = UiFixture.Rect("row", ui.Canvas.Transform, Vector2.Zero, new Vector2(800, 300));
        // Cards as a carousel orders them: the middle one in front (0), the others behind (−1, −2).
        Panel(row, "far", Vector2.Zero, -2);
        Panel(row, "near", Vector2.Zero, -1);
        Panel(row, "middle", Vector2.Zero, 0);
        Panel(row, "plain", new Vector2(300, 0));
        var card = row.Find("near")!;
        // Moves "near" from −1 to −3 after creation, so the expected order shows that a later
        // change is honoured: −3, −2, then 0. "plain" has no number and still follows "middle",
        // which puts it level with 0 in sibling order.
        card.GameObject.GetComponent<Canvas>()!.SortingOrder = -3;
        ui.Host.Tick();
        Assert.Equal(new[] { "near", "far", "middle", "plain" }, Painted());
        // The three cards overlap at the centre, so the hit must be the one drawn last there.
        // "plain" is drawn later still, but it spans 200 to 400 to the right of the centre and is
        // not under the pointer.
        Assert.Equal("middle", ui.Ui.HitTest(UiFixture.At(Vector2.Zero))!.Name);
        // A nested canvas is laid out by its parent, not as a screen of its own.
        Assert.Equal(new Vector2(200, 200), ((RectTransform)card).Size);
        // Nested canvases must not be listed beside the root canvas, so three of them still leave
        // a single entry.
        Assert.Single(ui.Ui.CanvasesInDrawOrder);
    }

    [Fact]
    public void A_disabled_button_fades_with_its_label_and_a_pressed_one_darkens_only_its_face()
    {
        var button = ui.Button(ui.Canvas.Transform, "button", Vector2.Zero);
        button.GetComponent<Image>()!.Color = new Color(1f, 0.5f, 0f);
        var label = UiFixture.Rect("label", button.Transform, Vector2.Zero, new Vector2(100, 40)).GameObject.AddComponent<UIText>();
        label.Text = "OK";
        ui.Host.Tick();
        // Builds a new list on every call, so a change to Interactable shows without a tick in
        // between. First throws if nothing with that name is drawn.
        UiDrawCommand Cmd(string name) => ui.Ui.BuildDrawList().First(c => c.Graphic?.Name == name);

        button.Interactable = false;
        Assert.Equal(button.DisabledAlpha, Cmd("button").Color.A, 3);
        Assert.Equal(button.DisabledAlpha, Cmd("label").Color.A, 3);

        button.Interactable = true;
        ui.Host.Input.PointerPosition = UiFixture.At(Vector2.Zero);
        ui.Host.Input.PressPointer();
        ui.Host.Tick();
        // The tint multiplies the channels of the face: red 1 becomes the tint itself, green 0.5
        // becomes half of it, and blue stays 0. The label has to stay plain white.
        Assert.Equal(new Color(button.PressedTint, 0.5f * button.PressedTint, 0f), Cmd("button").Color);
        Assert.Equal(Color.White, Cmd("label").Color);
        ui.Host.Input.ReleasePointer();
        ui.Host.Tick();
        // Red starts at 1, so a hover tint above 1 would push it out of range and the expected
        // value is capped. Green starts at 0.5 and would need a cap only from a tint above 2.
        Assert.Equal(new Color(MathF.Min(1f, button.HoverTint), 0.5f * button.HoverTint, 0f), Cmd("button").Color); // the pointer still rests on it
    }

    [Fact]
    public void A_mask_wraps_its_children_in_a_clip_and_what_lies_wholly_outside_is_not_drawn()
    {
        var view = UiFixture.Rect("view", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        Panel(view, "inside", Vector2.Zero);
        // Spans 300 to 500 above the centre while the mask ends at 100, so no part of it can show.
        Panel(view, "outside", new Vector2(0, 400));
        // The shadow colour gives this panel a second command, painted before its image. That is
        // why "after" is expected twice and index 3 is the shadow.
        Panel(ui.Canvas.Transform, "after", new Vector2(400, 0)).ShadowColor = new Color(0, 0, 0, 0.5f);
        ui.Host.Tick();
        Assert.Equal(new[] { "[", "inside", "]", "after", "after" }, Painted());
        var clip = ui.Ui.BuildDrawList()[0];
        // The clip is in screen coordinates: the 200 square around the centre (640, 360) runs from
        // 540 to 740 and from 260 to 460.
        Assert.Equal((new Vector2(540, 260), new Vector2(740, 460)), (clip.Min, clip.Max));
        Assert.Equal(UiDrawKind.Shadow, ui.Ui.BuildDrawList()[3].Kind);
    }

    [Fact]
    public void An_edited_field_shows_its_selection_behind_the_text_and_the_caret_in_front()
    {
        var rect = UiFixture.Rect("field", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 60));
        rect.GameObject.AddComponent<Image>();
        var text = UiFixture.Rect("text", rect, Vector2.Zero, new Vector2(380, 40)).GameObject.AddComponent<UIText>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.textComponent = text;
        // The caret has to be in the list whichever frame it is built in, so blinking is turned
        // off.
        field.CaretBlinkRate = 0;
        field.SetTextWithoutNotify("abc");
        // 190 is the right edge of the 380 wide text, so the click starts editing with the caret
        // after "c".
        ui.Click(UiFixture.At(new Vector2(190, 0)));
        Assert.Equal(new[] { "field", "text", "Rect" }, Painted());
        // Selects "c". One "Rect" is expected before and after, so its place tells the two apart:
        // the caret comes after the text, the selection before it.
        ui.Key(Input.Key.Left, Input.Key.LeftShift);
        Assert.Equal(new[] { "field", "Rect", "text" }, Painted());
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1280 and height / 720. For 720×1280 that is
    /// min(0.5625, 1.78) = 0.5625, and for 2560×720 it is min(2, 1) = 1, so the spare width is left
    /// over instead of cropping the height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(960, 540, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(720, 1280, 0.5625f)]
    [InlineData(2560, 720, 1f)]
    public void Expand_keeps_the_whole_reference_box_on_screen(int w, int h, float scale)
    {
        using var host = new HeadlessHost();
        host.Platform.ScreenSize = (w, h);
        var canvas = Canvas.Create("ui", new Vector2(1280, 720));
        canvas.ScaleMode = CanvasScaleMode.Expand;
        // No tick runs in this test, so the scale has to be worked out here, after the screen size
        // and mode are set.
        canvas.Refresh(force: true);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var box = UiFixture.Rect("box", canvas.Transform, Vector2.Zero, new Vector2(1280, 720));
        var (min, max) = box.ScreenRect;
        // The 0.01 margin absorbs float rounding where the box touches the screen edge exactly.
        Assert.True(min.X >= -0.01f && min.Y >= -0.01f && max.X <= w + 0.01f && max.Y <= h + 0.01f, $"{min} {max}");
    }

    [Fact]
    public void A_frame_of_a_few_hundred_widgets_allocates_nothing_once_warm()
    {
        var list = UiFixture.Rect("list", ui.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        list.GameObject.AddComponent<Image>();
        list.GameObject.AddComponent<RectMask>();
        var content = UiFixture.Rect("content", list, Vector2.Zero, new Vector2(600, 100), new Vector2(0.5f, 1));
        content.GameObject.AddComponent<LinearLayout>().Horizontal = false;
        var view = list.GameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.horizontal = false;
        // Eighty rows of 60 need at least 4800 units in a 600 high window, so most of them are
        // there to exercise layout and culling.
        for (int i = 0; i < 80; i++)
        {
            var row = ui.Button(content, $"row{i}", Vector2.Zero, new Vector2(560, 60));
            var t = UiFixture.Rect("t", row.Transform, Vector2.Zero, new Vector2(300, 40)).GameObject.AddComponent<UIText>();
            t.Text = $"Row {i}";
            UiFixture.Rect("icon", row.Transform, new Vector2(200, 0), new Vector2(40, 40)).GameObject.AddComponent<Image>().ShadowColor = Color.Black;
        }
        var field = UiFixture.Rect("field", ui.Canvas.Transform, new Vector2(0, 320), new Vector2(300, 50));
        field.GameObject.AddComponent<Image>();
        field.GameObject.AddComponent<InputField>().textComponent = UiFixture.Rect("ft", field, Vector2.Zero, new Vector2(280, 40)).GameObject.AddComponent<UIText>();
        ui.Host.Input.PointerPosition = UiFixture.At(Vector2.Zero);
        // Warms up before measuring: lists that grow and values computed once should be settled by
        // the time the probe runs.
        ui.Host.Frames(30);
        ui.Ui.BuildDrawList();

        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // Moves the pointer within a few units of the centre, x from 0 to 6 and y from 0
                // to 4, so pointer handling is part of the measured frames.
                ui.Host.Input.PointerPosition = UiFixture.At(new Vector2(i % 7, i % 5));
                ui.Host.Tick();
                ui.Ui.BuildDrawList();
            }
        }));
        // Guards against a zero that only means nothing was drawn. About ten rows fit the window,
        // each with a face, a label, an icon shadow and an icon, so the count passes 25 easily.
        Assert.True(ui.Ui.DrawList.Count > 25); // the rows in view; those scrolled out are culled
    }
}
