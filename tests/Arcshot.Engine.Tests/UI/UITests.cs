/*
 * Drives the UI layer on a headless host and checks layout, pointer hits, clicks and group effects
 * through what a caller can observe. Tests that need a scene make the host first, because canvases
 * and objects are then created without being handed one, and build a small tree with the two
 * helpers. Pointer tests set Input and then call Tick, since a press or release is acted on in a
 * frame. Pointer positions are screen pixels from the bottom left, so (640, 360) is the canvas
 * centre at 1280×720.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

public class UITests
{
    /// <summary>
    /// Both anchors are the same point and the pivot is the centre, so pos is the offset of the
    /// element's centre from that anchor and size is its full extent in canvas units.
    /// </summary>
    static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), pos, size);
        return rect;
    }

    /// <summary>
    /// The Image is what a hit test returns and the Button takes the click, so both sit on one
    /// object. It reaches 100 units to either side of pos, which the overlap in the click test
    /// relies on.
    /// </summary>
    static Button ButtonAt(Transform parent, string name, Vector2 pos)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), pos, new Vector2(200, 80));
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(960, 540, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Canvas_scales_reference_units_to_pixels_with_origin_bottom_left(int w, int h, float scale)
    {
        using var host = new HeadlessHost();
        host.Platform.ScreenSize = (w, h);
        var canvas = Canvas.Create("ui", new Vector2(1280, 720));
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // Anchored to the top-right corner, 20 units in from each side.
        var corner = Element("corner", canvas.Transform, Vector2.One, new Vector2(-60, -30), new Vector2(80, 40));
        // Edges in units from the corner: right -60 + 40 = -20, top -30 + 20 = -10, left -60 - 40
        // = -100. At 960×540 the right edge is therefore 960 - 20 × 0.75 = 945 pixels.
        var (min, max) = corner.ScreenRect;
        Assert.Equal(w - 20 * scale, max.X, 2);
        Assert.Equal(h - 10 * scale, max.Y, 2);
        Assert.Equal(w - 100 * scale, min.X, 2);
        var stretched = Element("full", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The insets are canvas units too, so at scale 0.75 the lower-left corner lies at 7.5
        // pixels.
        stretched.Stretch(10, 10, 10, 10);
        Assert.Equal(new Vector2(10 * scale, 10 * scale), stretched.ScreenRect.Min);
    }

    [Fact]
    public void Window_resize_lays_the_tree_out_again_and_portrait_keeps_elements_inside()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("ui", new Vector2(1280, 720));
        var bottom = Element("bar", canvas.Transform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(400, 100));
        host.Tick();
        // Only the size is set; the next tick has to notice it. The bar spans 0 to 100 units in
        // height, so it touches the bottom edge exactly, and its half-width anchor puts its centre
        // at 720 / 2 = 360.
        host.Platform.ScreenSize = (720, 1280);
        host.Tick();
        var (min, max) = bottom.ScreenRect;
        Assert.True(min.X >= 0 && max.X <= 720 && min.Y >= 0 && max.Y <= 1280, $"{min} {max}");
        Assert.Equal(360f, (min.X + max.X) / 2, 2);
    }

    [Fact]
    public void Click_goes_to_the_top_element_and_a_release_off_it_is_no_click()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("ui", new Vector2(1280, 720));
        var under = ButtonAt(canvas.Transform, "under", Vector2.Zero);
        var over = ButtonAt(canvas.Transform, "over", new Vector2(50, 0));
        int underClicks = 0, overClicks = 0;
        under.OnClick += () => underClicks++;
        over.OnClick += () => overClicks++;
        host.Tick();

        // under spans x 540 to 740 and over 590 to 790. over was added later to the same parent,
        // so it is on top.
        host.Input.PointerPosition = new Vector2(640 + 20, 360); // where both overlap
        host.Input.PressPointer();
        host.Tick();
        Assert.True(over.IsPressed);
        host.Input.ReleasePointer();
        host.Tick();
        Assert.Equal((0, 1), (underClicks, overClicks));

        // Press on it, slide off, release: the release reaches it (it is no longer pressed), no click.
        host.Input.PressPointer();
        host.Tick();
        // This point is outside both buttons. The press stays with over until the release, so
        // IsPressed holds while the pointer is elsewhere.
        host.Input.PointerPosition = new Vector2(10, 10);
        host.Tick();
        Assert.True(over.IsPressed);
        host.Input.ReleasePointer();
        host.Tick();
        Assert.False(over.IsPressed);
        Assert.Equal(1, overClicks);
    }

    [Fact]
    public void Canvas_groups_and_sorting_order_decide_what_the_pointer_hits()
    {
        using var host = new HeadlessHost();
        var back = Canvas.Create("back", new Vector2(1280, 720), sortingOrder: 0);
        var front = Canvas.Create("front", new Vector2(1280, 720), sortingOrder: 5);
        var low = ButtonAt(back.Transform, "low", Vector2.Zero);
        var high = ButtonAt(front.Transform, "high", Vector2.Zero);
        var ui = UISystem.For(host.Engine);
        var centre = new Vector2(640, 360);
        // No tick has run, so HitTest has to work from a current layout by itself. Both buttons
        // cover the centre and the higher sorting order wins.
        Assert.Same(high.GetComponent<Image>(), ui.HitTest(centre));

        var group = front.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas but also covers the button below it, so the hit falls
        // through to the canvas behind.
        group.BlocksRaycasts = false;
        Assert.Same(low.GetComponent<Image>(), ui.HitTest(centre));

        var lowGroup = back.GameObject.AddComponent<CanvasGroup>();
        lowGroup.Interactable = false;
        Assert.False(low.IsInteractable);
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_rest_of_that_click_is_skipped()
    {
        using var host = new HeadlessHost();
        var messages = new List<Diagnostics.LogMessage>();
        host.Engine.Log.MessageReceived += messages.Add;
        var canvas = Canvas.Create("ui", new Vector2(1280, 720));
        var button = ButtonAt(canvas.Transform, "shop", Vector2.Zero);
        var calls = new List<string>();
        button.OnClick += () => calls.Add("first");
        // The exception must not come out of Tick, or the test would end there. All three handlers
        // stay subscribed, so the second click adds one more "first" and stops at the same place.
        button.OnClick += () => throw new NotImplementedException("shop is not available");
        button.OnClick += () => calls.Add("third");
        host.Input.PointerPosition = new Vector2(640, 360);
        host.Input.PressPointer();
        host.Tick();
        host.Input.ReleasePointer();
        host.Tick();
        Assert.Equal(new[] { "first" }, calls);
        Assert.Contains(messages, m => m.Kind == Diagnostics.LogKind.Exception && m.Text.Contains("shop is not available"));
        // The next click works again.
        host.Input.PressPointer();
        host.Tick();
        host.Input.ReleasePointer();
        host.Tick();
        Assert.Equal(new[] { "first", "first" }, calls);
    }

    /// <summary>
    /// NaN is a case of its own: Math.Clamp would hand it back unchanged, but 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Effective_alpha_multiplies_canvas_groups()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("ui", new Vector2(1280, 720));
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var text = Element("t", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<UIText>();
        text.Alpha = 0.5f;
        Assert.Equal(0.25f, text.EffectiveAlpha, 4);
    }
}
