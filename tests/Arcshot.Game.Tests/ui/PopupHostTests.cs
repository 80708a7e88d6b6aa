/*
 * Checks how BaseScene hosts popups: OpenPopup makes one from a registered template, puts it in
 * the container and pushes a flag saying whether it darkens, and closing the popup pops that flag.
 * The darkening panel moves to just under the topmost darkened popup, and it blocks the pointer
 * while the top flags call for it. The constructor registers small templates and builds the host;
 * Open, Children and Flags then turn its state into short strings to compare. Popups arrive a
 * frame after the request and fades take time, so the host is stepped before each look.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script.Templates.Ui;

namespace Arcshot.Game.Tests.ui;

public sealed class TestPopup : Popup
{
    public Button? close;
}

/// <summary>
/// Differs from TestPopup only in its class, which is what the wrong-class case needs.
/// </summary>
public sealed class OtherPopup : Popup { }

public class PopupHostTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly BaseScene scene;
    readonly List<LogMessage> log = new();
    /// <summary>
    /// Filled by the open callback under the names A, B and C. An entry outlives its popup, so a
    /// test can still ask a destroyed one whether it is alive.
    /// </summary>
    readonly Dictionary<string, TestPopup> open = new();

    public PopupHostTests()
    {
        host.Engine.Log.MessageReceived += log.Add;
        StyleIcons.Register(host.Engine.Resources);
        // Three templates standing for a darkened, a second darkened and a plain popup.
        foreach (var type in new[] { PopupType.StartScreen, PopupType.SettingsPanel, PopupType.SoloResultPopup })
            host.Engine.Resources.RegisterTemplate(BaseScene.PopupFolder + type, () =>
            {
                var frame = UiStyle.Popup<TestPopup>(type.ToString(), type.ToString(), new Vector2(500, 400));
                frame.Popup.close = frame.Close;
                return frame.Root;
            });
        host.Engine.Resources.RegisterTemplate(BaseScene.PopupFolder + PopupType.DailyRewardPopup, () => UiStyle.Popup<OtherPopup>("Other", "", new Vector2(300, 300)).Root);
        var canvas = UiStyle.Canvas("ui");
        scene = canvas.GameObject.AddComponent<BaseScene>();
        UiStyle.PopupHost(scene, canvas.Transform);
        host.Tick();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The types here must be among those the constructor registers with a TestPopup.
    /// </summary>
    static readonly Dictionary<string, (PopupType Type, bool Dark)> Popups = new()
    {
        ["A"] = (PopupType.StartScreen, true),
        ["B"] = (PopupType.SettingsPanel, true),
        ["C"] = (PopupType.SoloResultPopup, false),
    };

    Image Darkening => scene.panelCanvasGroup!.GetComponent<Image>()!;

    void Open(string name)
    {
        var (type, dark) = Popups[name];
        // This only requests the popup; the callback stores it on a later frame, hence the two
        // frames before the check.
        scene.OpenPopup<TestPopup>(type, p => open[name] = p, dark);
        host.Frames(2);
        Assert.True(open.ContainsKey(name), $"{name} did not open");
    }

    /// <summary>
    /// Lists the container in sibling order, so the name at the end is the topmost.
    /// </summary>
    string Children() => string.Join(", ", scene.contextForPopup!.Children.Select(c =>
        c == scene.panelCanvasGroup!.Transform ? "panel" : open.First(kv => kv.Value.Transform == c).Key));

    /// <summary>
    /// The stack enumerates from its top, so it is reversed to put the top flag last, as in the
    /// table.
    /// </summary>
    string Flags() => string.Join(", ", scene.DarkenFlags.Reverse().Select(f => f ? "true" : "false"));

    /// <summary>The worked table of the popup host: action, flags (top last), container children, darkening.</summary>
    static readonly (string Action, string Stack, string Children, bool Dark)[] Table =
    {
        ("open A", "true", "panel, A", true),
        ("open B", "true, true", "A, panel, B", true),
        ("close B", "true", "panel, A", true),
        ("open C", "true, false", "panel, A, C", true),
        ("close C", "true", "panel, A", true),
        ("close A", "", "panel", false),
        ("open C", "false", "panel, C", false),
        ("open B", "false, true", "C, panel, B", true),
        ("close B", "false", "C, panel", false),
    };

    /// <summary>
    /// The rows build on each other. With A open, plain C leaves the panel under A: "panel, A, C".
    /// With only C open, B brings the panel between them: "C, panel, B"; closing B leaves the panel
    /// above C, but clear and not blocking.
    /// </summary>
    [Fact]
    public void The_flag_stack_the_panels_place_and_the_darkening_follow_the_worked_table()
    {
        foreach (var (action, stack, children, dark) in Table)
        {
            // The last character of the action is the popup's name: "close B" gives "B".
            var name = action[^1..];
            if (action.StartsWith("open", StringComparison.Ordinal)) Open(name);
            else
            {
                open[name].Close();
                // Picks the "close B" row that has A beneath; the one over plain C has the stack
                // "false" and is not checked mid-frame.
                if (action == "close B" && stack == "true")
                    // Until the frame ends the closing popup is still the last child, above the panel just moved under A.
                    Assert.Equal("panel, A, B", Children());
                // Removed so that the next opening of this name has to fill the entry again.
                open.Remove(name);
            }
            host.RunFor(0.5f);
            Assert.True(stack == Flags(), $"{action}: flags {Flags()}");
            Assert.True(children == Children(), $"{action}: children {Children()}");
            Assert.True(dark == scene.panelCanvasGroup!.BlocksRaycasts, $"{action}: blocking");
            Assert.True(MathF.Abs(Darkening.Alpha - (dark ? 0.8f : 0f)) < 1e-3f, $"{action}: alpha {Darkening.Alpha}");
        }
    }

    [Fact]
    public void A_popup_grows_in_over_a_third_of_a_second_and_can_close_itself_as_soon_as_it_opens()
    {
        TestPopup? seen = null;
        BaseScene? parentAtOpen = null;
        // The parent is captured inside the callback, which proves it was set before the callback
        // ran.
        scene.OpenPopup<TestPopup>(PopupType.StartScreen, p => { seen = p; parentAtOpen = p.parentScene; }, true);
        Assert.Null(seen); // the template loads in the next frame
        host.Tick();
        Assert.Same(scene, parentAtOpen);
        Assert.Same(seen!.GameObject, scene.currentPopup);
        Assert.Equal(Vector3.Zero, seen.Transform.LocalScale);
        host.RunFor(0.15f);
        Assert.InRange(seen.Transform.LocalScale.X, 0.3f, 0.95f);
        // 0.15 and 0.16 make 0.31 seconds, by which time the popup has reached full size.
        host.RunFor(0.16f);
        Assert.Equal(1f, seen.Transform.LocalScale.X, 3);

        // This popup closes in its own open callback. Its flag must go with it, leaving A's flag
        // and A's darkening as they were.
        scene.OpenPopup<TestPopup>(PopupType.SettingsPanel, p => p.Close(), true);
        host.Frames(2);
        Assert.Equal("true", Flags());
        host.RunFor(0.5f);
        Assert.True(scene.panelCanvasGroup!.BlocksRaycasts);
        Assert.Equal(0.8f, Darkening.Alpha, 3);
    }

    [Fact]
    public void Closing_while_the_darkening_still_fades_in_fades_out_from_where_it_got_to()
    {
        Open("A");
        host.RunFor(0.1f);
        float mid = Darkening.Alpha;
        Assert.InRange(mid, 0.2f, 0.75f);
        open["A"].Close();
        host.Tick();
        // Must not exceed the alpha reached so far: a fade starting from the full 0.8 would jump
        // up first. The pointer is released at once, before the fade ends.
        Assert.InRange(Darkening.Alpha, 0.01f, mid);
        Assert.False(scene.panelCanvasGroup!.BlocksRaycasts);
        host.RunFor(0.25f);
        Assert.Equal(0f, Darkening.Alpha, 3);
    }

    [Fact]
    public void ClosePopup_destroys_the_last_popup_without_its_close_event_or_a_flag_and_clears_the_background_in_a_fifth_of_a_second()
    {
        Open("A");
        host.RunFor(0.5f);
        int closes = 0;
        open["A"].OnClose += () => closes++;
        // Unlike the popup's own Close, this raises no OnClose and pops no flag, so "true" remains
        // on the stack with no popup behind it.
        scene.ClosePopup();
        host.RunFor(0.1f);
        Assert.InRange(Darkening.Alpha, 0.05f, 0.75f);
        host.RunFor(0.11f);
        Assert.Equal(0f, Darkening.Alpha, 3);
        Assert.False(open["A"].IsAlive);
        Assert.Equal(0, closes);
        Assert.Equal("true", Flags());
        Assert.Null(scene.currentPopup);
        scene.ClosePopup(); // nothing left: does nothing

        // A popup that closed itself leaves nothing for ClosePopup either. (A's flag is still there, so
        // closing the plain popup finds a darkened one on top and darkens again.)
        Open("C");
        open["C"].Close();
        host.Tick();
        Assert.Null(scene.currentPopup);
        Assert.Equal("true", Flags());
        // currentPopup is null, so this must do nothing; had it acted, it would have cleared the
        // background that the check expects at 0.8.
        scene.ClosePopup();
        host.RunFor(0.5f);
        Assert.Equal(0.8f, Darkening.Alpha, 3);
    }

    public static TheoryData<string, Action<BaseScene>, string> Broken => new()
    {
        { "no template", s => s.OpenPopup<TestPopup>(PopupType.LoadingRoundPopup, null, true), "no popup template at Prefab/Popup/LoadingRoundPopup" },
        { "wrong popup class", s => s.OpenPopup<TestPopup>(PopupType.DailyRewardPopup, null, true), "has no TestPopup" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_template_that_cannot_give_the_popup_is_logged_and_leaves_nothing_dark_or_blocked(string because, Action<BaseScene> openBroken, string message)
    {
        // A plain popup is open first, so the stack holds one "false". A failed opening that left
        // its own "true" behind would show up on top of it.
        Open("C");
        openBroken(scene);
        host.RunFor(0.5f);
        Assert.Contains(log, m => m.Kind == LogKind.Error && m.Text.Contains(message));
        Assert.True(Flags() == "false", because);
        Assert.False(scene.panelCanvasGroup!.BlocksRaycasts);
        Assert.Equal(0f, Darkening.Alpha);
        // The stack still matches the popups: closing the plain one leaves everything clear, and the next popup works.
        open["C"].Close();
        Open("A");
        host.RunFor(0.5f);
        Assert.Equal("true", Flags());
        Assert.Equal(0.8f, Darkening.Alpha, 3);
    }

    [Fact]
    public void Closing_twice_in_one_frame_pops_only_its_own_flag()
    {
        Open("A");
        Open("B");
        open["B"].Close();
        // A second pop would take A's flag, leaving the stack empty and the background clear while
        // A is still open.
        open["B"].Close();
        host.RunFor(0.5f);
        Assert.Equal("true", Flags());
        Assert.True(scene.panelCanvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void The_darkening_takes_the_pointer_from_what_lies_below_and_Esc_closes_the_top_popup_first()
    {
        var below = UiStyle.Button(scene.Transform, "Hud", "HUD", UiFactory.Bottom, new Vector2(0, 20));
        // As first sibling the button lies beneath the popup container, so the darkening can cover
        // it.
        below.Transform.SetAsFirstSibling();
        int hud = 0;
        below.OnClick += () => hud++;
        host.Tick();
        var hudPoint = ((RectTransform)below.Transform).ScreenRect;
        // The centre of the button on screen, read after a tick so that the layout is in place.
        var at = (hudPoint.Min + hudPoint.Max) / 2;
        void Click()
        {
            host.Input.PointerPosition = at;
            host.Input.PressPointer();
            host.Tick();
            host.Input.ReleasePointer();
            host.Tick();
        }

        Open("A");
        Open("B");
        host.RunFor(0.5f);
        Click();
        Assert.Equal(0, hud);

        // Each Escape may close only one popup: B goes first and A has to survive it.
        host.TapKey(Key.Escape);
        Assert.False(open["B"].IsAlive);
        Assert.True(open["A"].IsAlive);
        host.TapKey(Key.Escape);
        Assert.False(open["A"].IsAlive);
        host.RunFor(0.5f);
        // The same click at the same point now reaches the button, so it was the darkening that
        // held it back before.
        Click();
        Assert.Equal(1, hud);
    }
}
